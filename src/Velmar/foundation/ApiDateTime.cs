/// <summary>
/// The clock the script module sets in seconds from the game epoch (2018-11-01 00:00 local), with day,
/// two-day and week buckets. All counts are unsigned and wrap as unsigned arithmetic does.
/// </summary>
public static class ApiDateTime
{
    private static readonly DateTime Epoch = new(2018, 11, 1, 0, 0, 0);
    private static readonly DateTime WeekOrigin = new(2016, 1, 4, 3, 0, 0);

    private static DateTime? _Now;
    private static DateTime startTime;
    public static ulong _StartMonday030Seconds;
    private static ulong _weekly_seconds;

    public static DateTime Now
    {
        get
        {
            var local = GameClock.LocalNow;
            if (_Now == null) return local;
            return _Now.Value.AddMilliseconds((long)(local - startTime).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Sets the server time. A count that gives no date-time (negative, or past the calendar's end) leaves
    /// the clock as it was, so the start time and the server time always change together.
    /// </summary>
    public static void SetTime(long secondsFromStart)
    {
        DateTime server;
        try
        {
            server = TimeFromSeconds((ulong)secondsFromStart);
        }
        catch (ArgumentOutOfRangeException)
        {
            LogHelper.LogError("ApiDateTime.SetTime: {0} s from the game epoch is not a date-time; the clock is kept.", secondsFromStart);
            return;
        }
        startTime = GameClock.LocalNow;
        _Now = server;
    }

    public static ulong SecondsFromBegin() => SecondsFromBegin(Now);

    public static ulong SecondsFromBegin(DateTime dateTime) => WholeSeconds(dateTime - Epoch);

    public static ulong SecondsFromBeginUTC() => WholeSeconds(GameClock.UtcNow - Epoch);

    public static DateTime TimeFromSeconds(ulong seconds)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(seconds, (ulong)(DateTime.MaxValue - Epoch).TotalSeconds);
        return Epoch.AddSeconds(seconds);
    }

    public static DateTime TimeFromSeconds(long seconds) => TimeFromSeconds((ulong)seconds);

    public static DateTime TimeFromSeconds(int seconds) => Epoch.AddSeconds(Math.Max(0, seconds));

    public static ulong StartMonday030Seconds()
    {
        if (_StartMonday030Seconds == 0) _StartMonday030Seconds = SecondsFromBegin(WeekOrigin);
        return _StartMonday030Seconds;
    }

    public static ulong weekly_seconds
    {
        get
        {
            if (_weekly_seconds == 0) _weekly_seconds = 604800;
            return _weekly_seconds;
        }
    }

    /// <summary>The number of the current week, weeks starting Monday 03:00.</summary>
    public static int GetWeekArg() => (int)(WholeSeconds(Now - WeekOrigin) / weekly_seconds);

    /// <summary>The epoch count of the current week's Monday 00:00.</summary>
    public static ulong FirstSecondOfWeek()
    {
        var s = SecondsFromBegin();
        if (s < 345600) return 0;
        return (s - 345600) / 604800 * 604800 + 345600;
    }

    public static bool IsSameWeek(ulong iSeconds) => IsSameWeek(iSeconds, SecondsFromBegin());

    public static bool IsSameWeek(ulong iSeconds1, ulong iSeconds2) =>
        (iSeconds1 + 259200) / 604800 == (iSeconds2 + 259200) / 604800;

    public static bool IsSameDay(ulong iSeconds, ulong deltaSeconds = 10800)
    {
        var s = SecondsFromBegin();
        return (s - deltaSeconds) / 86400 == (iSeconds - deltaSeconds) / 86400;
    }

    /// <summary>True when now lies on the day of <paramref name="iSeconds"/> or on the day after it.</summary>
    public static bool IsMoreThanOneDay(ulong iSeconds, ulong deltaSeconds = 10800)
    {
        var today = (SecondsFromBegin() - deltaSeconds) / 86400;
        return today == (iSeconds - deltaSeconds + 86400) / 86400 || today == (iSeconds - deltaSeconds) / 86400;
    }

    public static ulong FirstSecondOfTwoDays() => SecondsFromBegin() / 172800 * 172800;

    public static bool IsSameTwoDays(ulong iSeconds) => iSeconds / 172800 == SecondsFromBegin() / 172800;

    /// <summary>True during the last 300 s of a two-day period.</summary>
    public static bool IsFiveMinuteBeforeOneDay()
    {
        var s = SecondsFromBegin();
        return s / 172800 != (s + 300) / 172800;
    }

    /// <summary>Seconds since local midnight by the device clock.</summary>
    public static int SecondsFromToday() => SecondsFromToday(GameClock.LocalNow);

    public static int SecondsFromToday(DateTime dateTime) => dateTime.Hour * 3600 + dateTime.Minute * 60 + dateTime.Second;

    public static bool IsBetweenTwoDays(ulong iSeconds) => Math.Abs((long)(int)(iSeconds - SecondsFromBegin())) < 172801;

    public static bool IsInContinuousTwoDays(ulong iSeconds) =>
        Math.Abs((long)(int)(iSeconds / 86400 - SecondsFromBegin() / 86400)) == 1;

    // Truncated toward zero; a negative count wraps through a signed 64-bit value.
    private static ulong WholeSeconds(TimeSpan span) => unchecked((ulong)(span.Ticks / TimeSpan.TicksPerSecond));

    internal static void Reset()
    {
        _Now = null;
        startTime = default;
        _StartMonday030Seconds = 0;
        _weekly_seconds = 0;
    }
}
