using System.Globalization;
using Platform.Engine;

/// <summary>
/// Unix timestamps, spans and their Chinese texts, and the 05:00 game day. Timestamps are counted from
/// the UTC instant, so a daylight-saving change during the run does not shift them; local readings are
/// made only where a date is shown or built.
/// </summary>
public static partial class Utility
{
    private static readonly DateTime UnixOrigin = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The Unix origin as a local clock reading.</summary>
    public static DateTime mStartTime => GameClock.ToLocal(UnixOrigin);

    /// <summary>Milliseconds since the Unix origin by the device clock.</summary>
    public static long ConvertDateTime() => (GameClock.UtcNow - UnixOrigin).Ticks / 10000;

    /// <summary>Whole seconds since the Unix origin by the device clock, truncated to 32 bits.</summary>
    public static int ConvertDateTimeSecond() => unchecked((int)((GameClock.UtcNow - UnixOrigin).Ticks / TimeSpan.TicksPerSecond));

    public static long GetMSecond() => (long)(GameClock.UtcNow - UnixOrigin).TotalMilliseconds;

    public static string GetTimestamp() => GameClock.LocalNow.ToString(CultureInfo.CurrentCulture);

    /// <summary>The local date-time of a Unix-seconds text; a text that is not a whole number fails with the parser's format error.</summary>
    public static DateTime GetTime(string timeStamp) =>
        GameClock.ToLocal(UnixOrigin + new TimeSpan(long.Parse(timeStamp + "0000000", CultureInfo.InvariantCulture)));

    public static TimeSpan GetTimeSpan(string timeStamp) => new(long.Parse(timeStamp + "0000000", CultureInfo.InvariantCulture));

    public static TimeSpan GetTimeSpan(int timeStamp) => GetTimeSpan(timeStamp.ToString(CultureInfo.InvariantCulture));

    public static TimeSpan GetTimeDifference(string tA, string tB) => GetTime(tA) - GetTime(tB);

    public static TimeSpan GetTimeDifference(double bigT, double minT) =>
        GetTimeDifference(bigT.ToString(CultureInfo.InvariantCulture), minT.ToString(CultureInfo.InvariantCulture));

    public static string TimeSpanToString(TimeSpan ts) =>
        ts.Days <= 0 ? ts.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture) : ts.ToString(@"dd\:hh\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>Days, hours, minutes and seconds as "1天2小时", "3分4秒" and the like; a zero span gives "".</summary>
    public static string OutTimeFormat(TimeSpan diffTime, bool isShowMinute = false, bool isDayToHour = false, string hoursStr = "小时")
    {
        var days = diffTime.Days;
        var day = days > 0 && !isDayToHour ? string.Format(CultureInfo.InvariantCulture, "{0}天", days) : "";
        var h = diffTime.Hours + (isDayToHour ? days * 24 : 0);
        var hour = h > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}{1}", h, hoursStr) : "";
        var minute = diffTime.Minutes <= 0 || (!isShowMinute && days > 0) ? "" : string.Format(CultureInfo.InvariantCulture, "{0}分", diffTime.Minutes);
        var second = diffTime.Hours <= 0 && diffTime.Seconds > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}秒", diffTime.Seconds) : "";
        return day + hour + minute + second;
    }

    public static string GetTimeDifferenceStr(string entT, string nowT, string hoursStr = "小时") =>
        OutTimeFormat(GetTimeDifference(entT, nowT), false, false, hoursStr);

    public static string GetTimeDifferenceStr(double entT, double nowT) =>
        GetTimeDifferenceStr(entT.ToString(CultureInfo.InvariantCulture), nowT.ToString(CultureInfo.InvariantCulture));

    /// <summary>Milliseconds from the Unix origin to a local date-time.</summary>
    public static long GetTimestampByTime(DateTime time) => (GameClock.ToUtc(time) - UnixOrigin).Ticks / 10000;

    public static string GetTimeFormat(string timeStamp) => GetTime(timeStamp).ToString("yyyy年MM月dd日", CultureInfo.InvariantCulture);

    public static string GetTimeFormat(int timeStamp) => GetTimeFormat(timeStamp.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Server time: the millisecond timestamp of hour:00 on the current game day (which runs 05:00 to
    /// 05:00), plus <paramref name="addDay"/> whole days, also in milliseconds.
    /// </summary>
    public static long GetTimeByWholeHour(int hour, int addDay = 0)
    {
        var gameDay = GetTime((GameManager.CurrentServerTime() - 18000L).ToString(CultureInfo.InvariantCulture)).Date;
        return GetTimestampByTime(gameDay.AddHours(hour)) + addDay * 86400000L;
    }

    /// <summary>Server time: how far <paramref name="endTime"/> (Unix seconds) lies from now, either way.</summary>
    public static TimeSpan GetTimeSubtract(string endTime) =>
        (GetTime(GameManager.CurrentServerTime().ToString(CultureInfo.InvariantCulture)) - GetTime(endTime)).Duration();

    /// <summary>Server time: the days of <paramref name="month"/> in the current year.</summary>
    public static int GetDaysByMonth(int month) =>
        DateTime.DaysInMonth(GetTime(GameManager.CurrentServerTime().ToString(CultureInfo.InvariantCulture)).Year, month);

    public static float GetNowGameTime(bool isReturnMS = false) => isReturnMS ? FrameClock.Time * 1000f : FrameClock.Time;
}
