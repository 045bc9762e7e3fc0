using System.Globalization;
using Platform.Engine;
using Platform.Json;
using Platform.UI;

/// <summary>
/// The two time rules: a long absence in the background returns an Android player to login, and the
/// play-time limits for minors (ages 1 to 17) are checked by a 1 s tick of the UI toolkit's timers. The
/// limits only raise events; the script module's views show them. Main thread only.
/// </summary>
public partial class GameManager
{
    private const string AgeScreenTimeKey = "AgeScreenTime";
    private const string ScreenTimeKey = "ScreenTime";
    private const string ConfigTable = "config";
    private const string HealthTitle = "健康系统";

    /// <summary>Seconds in the background after which an Android player goes back to login.</summary>
    internal const float BackgroundLimitSeconds = 1800f;

    private const int WarnSecondsLeft = 300;

    // The last curfew text that did not read, so that it is reported once, not every second.
    private static string? badCurfewText;

    /// <summary>The player's age; the limits apply from 1 to 17.</summary>
    public int mAge { get; private set; }

    /// <summary>The login notice of the limits was shown (the return to login clears it).</summary>
    public bool IsShowAntiAddictionNotice;

    /// <summary>Ticks counted since the object was made.</summary>
    public int onlineTime;

    /// <summary>Play time left today in seconds, counted down by the tick; -1 until the script module sets it.</summary>
    public int allowOnlineTime = -1;

    /// <summary>The tick is on.</summary>
    public bool mIsOpenTimers;

    // Real time since start-up at the last pause.
    private float killTime;

    /// <summary>The row "backstageTime" of the table "config" for the script module; 1800 without it.</summary>
    public int backstageTime
    {
        get
        {
            var row = GetConfigDataByKeyAndId(ConfigTable, "backstageTime");
            return row != null && int.TryParse(row.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 1800;
        }
    }

    protected override void OnAppPause(bool paused)
    {
        CloseApplicationWhenBackgroundTooLong(paused);
        if (!mIsOpenTimers) return;
        // The script module restarts the tick on resume; the host only tells it.
        if (!paused) NotiCenter.DispatchEvent(EventName.ApplicationPauseChange, 1);
        else RemoveAddTime();
    }

    protected virtual void CloseApplicationWhenBackgroundTooLong(bool pause)
    {
        if (isWindows) return;
        var now = FrameClock.RealtimeSinceStartup;
        if (pause)
        {
            killTime = now;
            return;
        }
        if (now - killTime > BackgroundLimitSeconds && Utility.IsAndroid()) BackLoginScene(false);
    }

    /// <summary>Starts the 1 s tick (again).</summary>
    public virtual void OpenOnlineTime()
    {
        OpenAndCloseTimers(true);
        RemoveAddTime();
        UiTimers.Add(1f, 0, OpenAddTimers);
    }

    protected virtual void RemoveAddTime() => UiTimers.Remove(OpenAddTimers);

    protected virtual void OpenAddTimers(object? obj) => PreventAMystery();

    /// <summary>
    /// One second of play: the limits are checked every third second, at the second when exactly 300 s
    /// are left, and every second once the time has run out.
    /// </summary>
    protected virtual void PreventAMystery()
    {
        if (!mIsOpenTimers)
        {
            RemoveAddTime();
            return;
        }
        var check = allowOnlineTime < 1 || allowOnlineTime == WarnSecondsLeft || onlineTime % 3 == 0;
        if (check) OnScreenTime();
        onlineTime++;
        allowOnlineTime--;
    }

    /// <summary>One check of the limits, raising the first due of: curfew, time used up, the warning, the login notice.</summary>
    public virtual void OnScreenTime()
    {
        if (!IsMinor) return;
        var tips = GetConfigDataByKeyAndId(ConfigTable, "fangChenMiTips");
        if (IsOpenAntiAddiction(1))
        {
            SendBackToLogin(TipText(tips, "tip_1"));
            return;
        }
        if (IsOpenAntiAddiction(2))
        {
            SendBackToLogin(TipText(tips, "tip_2"));
            return;
        }
        if (IsOpenAntiAddiction(3))
        {
            Utility.StoreLocalData(AgeScreenTimeKey, DayText(ServerNow()));
            ShowTip(string.Format(CultureInfo.InvariantCulture, TipText(tips, "tip_3"), GetTimeStr(allowOnlineTime)));
            return;
        }
        if (IsOpenAntiAddiction(4))
        {
            IsShowAntiAddictionNotice = true;
            ShowTip(GetConfigDataByKeyAndId(ConfigTable, "fangChenMiLoginTips")?.ToString() ?? "");
        }
    }

    /// <summary>
    /// Whether a limit is due: 1 curfew, 2 time used up, 3 the warning, 4 the login notice; false for
    /// other types and for players who are not minors.
    /// </summary>
    public virtual bool IsOpenAntiAddiction(int type = -1)
    {
        if (!IsMinor) return false;
        var now = ServerNow();
        var notWarnedToday = Utility.ReadLocalData(AgeScreenTimeKey) != DayText(now);
        switch (type)
        {
            case 1:
                return CurfewHours() is var (a, b) && InCurfew(now.Hour, a, b);
            case 2:
                return allowOnlineTime <= 0;
            case 3:
                if (allowOnlineTime <= WarnSecondsLeft) return notWarnedToday;
                return CurfewHours() is var (start, _) && now.Hour == start - 1 && now.Minute > 54 && notWarnedToday;
            case 4:
                return !IsShowAntiAddictionNotice;
            default:
                return false;
        }
    }

    /// <summary>Sets the age and the play time left (the script module's login data).</summary>
    public virtual void SetScreenTimeData(int age = -1, int allowTime = -1)
    {
        mAge = age;
        allowOnlineTime = allowTime;
    }

    /// <summary>Switches the tick on or off; the per-user "ScreenTime" goes either way.</summary>
    public virtual void OpenAndCloseTimers(bool isOpen = true)
    {
        mIsOpenTimers = isOpen;
        Utility.RemoveLocalData(ScreenTimeKey);
    }

    /// <summary>Seconds as minutes and seconds ("1分30秒", "5分", "59秒"); the empty text for 0.</summary>
    protected virtual string GetTimeStr(int s)
    {
        // Whole minutes and the remainder, so that 61 reads 1分1秒 (not a rounded fraction of a minute).
        var minutes = s / 60;
        var seconds = s % 60;
        var text = "";
        if (minutes > 0) text += string.Format(CultureInfo.InvariantCulture, "{0}分", minutes);
        if (seconds > 0) text += string.Format(CultureInfo.InvariantCulture, "{0}秒", seconds);
        return text;
    }

    private bool IsMinor => mAge is >= 1 and <= 17;

    private DateTime ServerNow() => Utility.GetTime(GetNowTime().ToString(CultureInfo.InvariantCulture));

    private static string DayText(DateTime t) => t.Day.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Curfew from hour a to hour b: across midnight when a is after b (22-8), within the day when a is
    /// before b (0-8 is midnight to 8, not every hour), and none when they are equal.
    /// </summary>
    private static bool InCurfew(int hour, int a, int b) =>
        a > b ? hour >= a || hour < b : a < b && hour >= a && hour < b;

    /// <summary>The two hours of "fangChenMiTime" ("22-8"); none, reported once, when the row does not read.</summary>
    private (int Start, int End)? CurfewHours()
    {
        var text = GetConfigDataByKeyAndId(ConfigTable, "fangChenMiTime")?.ToString() ?? "";
        var parts = text.Split('-');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
            return (a, b);
        if (badCurfewText != text)
        {
            badCurfewText = text;
            EngineLog.Warning($"GameManager: the curfew \"fangChenMiTime\" = \"{text}\" is not two hours joined by \"-\"; no curfew applies.");
        }
        return null;
    }

    private static string TipText(JsonData? tips, string key) => tips.GetValueString(key);

    private static void SendBackToLogin(string msg)
    {
        var data = JsonData.NewObject();
        data["msg"] = msg;
        data["title"] = HealthTitle;
        NotiCenter.DispatchEvent(EventName.BackLoginViewChange, data);
    }

    private static void ShowTip(string msg)
    {
        var data = JsonData.NewObject();
        data["msg"] = msg;
        data["title"] = HealthTitle;
        data["isDequeue"] = 0;
        NotiCenter.DispatchEvent(EventName.OpenCommomTipView, data);
    }
}
