/*
 * Converts between times and text: TimeFormat writes a duration, and FormatFromString reads a
 * date, a time or both. The two are not inverses, since three parts are read as a date and not as
 * "hh:mm:ss".
 */
using System.Globalization;

public static partial class UStaticFuncs
{
    /// <summary>A duration as "hh:mm:ss" (hours of 100 and more keep all their digits).</summary>
    public static string TimeFormat(double totalSeconds)
    {
        // The cast drops the fraction, so 9.9 gives "00:00:09".
        if (totalSeconds < 10) return "00:00:0" + ((long)totalSeconds).ToString(CultureInfo.InvariantCulture);
        if (totalSeconds < 60) return "00:00:" + ((long)totalSeconds).ToString(CultureInfo.InvariantCulture);
        var n = (long)totalSeconds;
        var s = n % 60;
        if (n < 3600) return "00:" + (n / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
        // For 3725 this gives 1 hour, 62 % 60 = 2 minutes and 5 seconds: "01:02:05".
        return (n / 3600).ToString("00", CultureInfo.InvariantCulture) + ":" + (n / 60 % 60).ToString("00", CultureInfo.InvariantCulture)
            + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    private static readonly char[] DateSeparators = [':', ' ', '/', '-'];

    /// <summary>Reads "yyyy/mm/dd hh:mm", "yyyy/mm/dd" or "hh:mm" (today); another number of parts gives the smallest date-time.</summary>
    public static DateTime FormatFromString(string str)
    {
        try
        {
            // Separators are interchangeable and runs of them collapse, so only the number of
            // parts selects the format.
            var parts = str.Split(DateSeparators, StringSplitOptions.RemoveEmptyEntries);
            int P(int i) => int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            switch (parts.Length)
            {
                case 2:
                    // The clock is read once, so year, month and day belong to the same date.
                    var today = GameClock.LocalNow.Date;
                    return new DateTime(today.Year, today.Month, today.Day, P(0), P(1), 0);
                case 3:
                    return new DateTime(P(0), P(1), P(2), 0, 0, 0);
                case 5:
                    return new DateTime(P(0), P(1), P(2), P(3), P(4), 0);
                default:
                    return DateTime.MinValue;
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException or NullReferenceException)
        {
            // Null text, non-numbers and out-of-range values such as month 13 all surface as
            // FormatException, with the cause kept inside.
            throw new FormatException("只支持输入\"yyyy/mm/dd hh:mm\"和\"hh:mm\"两种格式的时间。", ex);
        }
    }
}
