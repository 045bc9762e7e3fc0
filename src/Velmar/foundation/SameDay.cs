/// <summary>Tells whether a stored time lies on the same day as now, with a day that starts at a given second after midnight.</summary>
public class SameDay
{
    public const uint DAY_TOTALSECONDS = 86400;
    private static readonly DateTime Origin = new(1970, 1, 1);

    private uint m_iSeconds;

    public SameDay(DateTime time)
    {
        m_iSeconds = time < Origin ? 0 : (uint)((time - Origin).Ticks / TimeSpan.TicksPerSecond);
    }

    public SameDay(uint iSeconds) => m_iSeconds = iSeconds;

    public uint Seconds => m_iSeconds;

    /// <summary>The first check on a new day returns false and moves the stored time to now; later checks that day return true.</summary>
    public bool CheckSameDay(DateTime now, uint iDemarcation)
    {
        if (now < Origin) return false;
        var t = (uint)((now - Origin).Ticks / TimeSpan.TicksPerSecond);
        var a = unchecked(m_iSeconds - iDemarcation + DAY_TOTALSECONDS) / DAY_TOTALSECONDS;
        var c = unchecked(t - iDemarcation + DAY_TOTALSECONDS) / DAY_TOTALSECONDS;
        if (a < c) m_iSeconds = t;
        return a == c;
    }
}
