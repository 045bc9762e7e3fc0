/// <summary>
/// The device clock as the time helpers read it: the UTC instant and the zone that gives local readings.
/// Tests pin both.
/// </summary>
internal static class GameClock
{
    internal static Func<DateTime> UtcSource = static () => DateTime.UtcNow;

    internal static TimeZoneInfo Zone = TimeZoneInfo.Local;

    internal static DateTime UtcNow => DateTime.SpecifyKind(UtcSource(), DateTimeKind.Utc);

    /// <summary>The local clock reading, without a zone attached (the helpers compute on readings).</summary>
    internal static DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone), DateTimeKind.Unspecified);

    internal static DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone), DateTimeKind.Unspecified);

    internal static DateTime ToUtc(DateTime local)
    {
        var reading = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // A reading inside a skipped hour has no instant; take it with the standard offset.
        if (Zone.IsInvalidTime(reading)) return DateTime.SpecifyKind(reading - Zone.BaseUtcOffset, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeToUtc(reading, Zone);
    }

    internal static void Reset()
    {
        UtcSource = static () => DateTime.UtcNow;
        Zone = TimeZoneInfo.Local;
    }
}
