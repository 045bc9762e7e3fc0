using Platform.Engine;
using Platform.Json;
using Platform.UI;

namespace Velmar.Tests.gameflow;

/// <summary>The play-time limits and the background rule, on a pinned clock in a pinned zone (UTC+8).</summary>
public sealed class PlayTimeTests : GameServiceFixture
{
    private static readonly TimeZoneInfo China = TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");
    private readonly List<(string Event, string Msg)> raised = new();
    private readonly List<JsonData> payloads = new();
    private DateTime now;

    public PlayTimeTests()
    {
        GameClock.Zone = China;
        At(21, 0);
        GameClock.UtcSource = () => now;
        InstallConfig("""
            {"config": {"fangChenMiTime": "22-8", "fangChenMiLoginTips": "login notice", "backstageTime": 600,
              "fangChenMiTips": {"tip_1": "curfew", "tip_2": "used up", "tip_3": "left {0}"}}}
            """);
        NotiCenter.AddEventListener<JsonData>(EventName.BackLoginViewChange, d => Raise("back", d));
        NotiCenter.AddEventListener<JsonData>(EventName.OpenCommomTipView, d => Raise("tip", d));
        Gm.IsShowAntiAddictionNotice = true;
    }

    private void Raise(string name, JsonData data)
    {
        raised.Add((name, data["msg"]!.AsString()));
        payloads.Add(data);
    }

    // Whole seconds in frames short enough for the frame clock's longest step.
    private void Seconds(int n)
    {
        for (var i = 0; i < n * 4; i++) Player.Step(0.25f);
    }

    // A local (UTC+8) reading of 18 Dec 2026.
    private void At(int hour, int minute) => now = new DateTime(2026, 12, 18, hour, minute, 0, DateTimeKind.Utc).AddHours(-8);

    [Theory]
    [InlineData(17, 22, 0, 1000, "back:curfew")]  // the oldest and the youngest player the limits apply to
    [InlineData(1, 7, 59, 1000, "back:curfew")]
    [InlineData(16, 8, 0, 1000, "")]
    [InlineData(16, 12, 0, 0, "back:used up")]
    [InlineData(16, 22, 0, 0, "back:curfew")]    // the curfew wins over the used-up time
    [InlineData(16, 21, 55, 1000, "tip:left 16分40秒")]
    [InlineData(16, 21, 54, 1000, "")]
    [InlineData(16, 12, 0, 300, "tip:left 5分")]
    [InlineData(18, 23, 0, 0, "")]
    [InlineData(0, 23, 0, 0, "")]
    public void One_check_raises_the_first_limit_due(int age, int hour, int minute, int left, string expected)
    {
        At(hour, minute);
        Gm.SetScreenTimeData(age, left);
        Gm.OnScreenTime();
        Assert.Equal(expected, string.Join("|", raised.Select(r => r.Event + ":" + r.Msg)));
        // Every event is titled; only the tips carry the "do not queue" flag.
        Assert.All(payloads, p => Assert.Equal("健康系统", p["title"]!.AsString()));
        Assert.All(payloads.Where((_, i) => raised[i].Event == "tip"), p => Assert.Equal(0, p["isDequeue"]!.AsInt()));
        Assert.All(payloads.Where((_, i) => raised[i].Event == "back"), p => Assert.False(p.ContainsKey("isDequeue")));
        // Only a minor's time can be used up, and there is no fifth limit.
        Assert.Equal(age is >= 1 and <= 17 && left <= 0, Gm.IsOpenAntiAddiction(2));
        Assert.False(Gm.IsOpenAntiAddiction(5));
    }

    [Fact]
    public void The_warning_comes_once_a_day_and_the_login_notice_once_per_login()
    {
        At(21, 56);
        Gm.SetScreenTimeData(16, 1000);
        Gm.IsShowAntiAddictionNotice = false;
        // The warning comes before the notice, each alone, and neither again.
        Gm.OnScreenTime();
        Assert.Equal([("tip", "left 16分40秒")], raised);
        Gm.OnScreenTime();
        Gm.OnScreenTime();
        Assert.Equal([("tip", "left 16分40秒"), ("tip", "login notice")], raised);

        raised.Clear();
        now = now.AddDays(1);
        Gm.OnScreenTime();
        Assert.Equal([("tip", "left 16分40秒")], raised);
    }

    [Fact]
    public void The_tick_checks_every_third_second_at_300_left_and_every_second_once_time_is_up()
    {
        At(12, 0);
        Gm.SetScreenTimeData(16, 310);
        Utility.StoreLocalData("ScreenTime", "1");
        Gm.OpenOnlineTime();
        Assert.False(Utility.HasLocalData("ScreenTime"));
        var checkedAt = new List<int>();
        NotiCenter.AddEventListener<JsonData>(EventName.OpenCommomTipView, _ => checkedAt.Add(Gm.allowOnlineTime));
        Seconds(15);
        // The only tip is the warning at exactly 300 left; it came once.
        Assert.Equal([300], checkedAt);

        raised.Clear();
        Gm.SetScreenTimeData(16, 0);
        Seconds(3);
        Assert.Equal(3, raised.Count(r => r.Msg == "used up"));

        // Switched off, the next tick finds the flag off and removes itself.
        Utility.StoreLocalData("ScreenTime", "1");
        Gm.OpenAndCloseTimers(false);
        Assert.False(Utility.HasLocalData("ScreenTime"));
        Seconds(2);
        Assert.Equal(3, raised.Count(r => r.Msg == "used up"));
        Assert.Equal(0, UiTimers.Count);
    }

    [Theory]
    [InlineData("0-8", 0, true)]    // within the day: from midnight until 8
    [InlineData("0-8", 8, false)]
    [InlineData("8-8", 8, false)]   // equal hours: no curfew
    [InlineData("22-8", 23, true)]
    [InlineData("oops", 23, false)] // unreadable: no curfew, reported once
    public void Curfew_windows_within_the_day_across_midnight_or_unreadable(string window, int hour, bool curfew)
    {
        InstallConfig("{\"config\": {\"fangChenMiTime\": \"" + window + "\"}}");
        At(hour, 30);
        Gm.SetScreenTimeData(16, 1000);
        Assert.Equal(curfew, Gm.IsOpenAntiAddiction(1));
        Assert.Equal(curfew, Gm.IsOpenAntiAddiction(1));
        Assert.Equal(window == "oops" ? 1 : 0, Logged.Count(l => l.Message.Contains("fangChenMiTime", StringComparison.Ordinal)));
        // This configuration has no tips: the curfew still sends the player back, with an empty message.
        Gm.OnScreenTime();
        Assert.Equal(curfew ? [("back", "")] : [], raised);
    }

    [Fact]
    public void Time_texts_are_whole_minutes_and_seconds()
    {
        var probe = new SceneObject("probe").AddComponent<TimeText>();
        Assert.Equal(["", "59秒", "1分", "1分1秒", "1分10秒", "1分30秒", "5分"],
            new[] { 0, 59, 60, 61, 70, 90, 300 }.Select(probe.Text));
        Assert.Equal(600, Gm.backstageTime);
        Assert.Equal(1800, probe.backstageTime); // no configuration
        Assert.Equal((0, -1, 0), (probe.mAge, probe.allowOnlineTime, probe.onlineTime));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 1801f, true)]
    [InlineData(RuntimePlatform.Android, 1799f, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, 1801f, false)]
    [InlineData(RuntimePlatform.LinuxEditor, 5000f, false)]
    public void A_long_absence_on_Android_returns_to_login(RuntimePlatform platform, float away, bool backToLogin)
    {
        AppInfo.Platform = platform;
        GameManager.isWindows = platform == RuntimePlatform.LinuxEditor;
        Scenes.RegisterBuiltIn("Splash", s => _ = new SceneObject("SplashLogo"));
        var back = 0;
        NotiCenter.AddEventListener(EventName.BackLoginScene, () => back++);
        var logouts = Platform.Sdk.AnalyticsSdk.Logouts;
        Player.Step(1f); // the pause comes after start-up, so the time away is a difference
        Platform.Engine.Player.SetPaused(true);
        Player.Step(away);
        Platform.Engine.Player.SetPaused(false);
        Assert.Equal(backToLogin ? 1 : 0, back);
        // The return keeps the analytics user logged in.
        Assert.Equal(logouts, Platform.Sdk.AnalyticsSdk.Logouts);
    }

    [Fact]
    public void A_pause_stops_the_tick_and_a_resume_only_reports_it()
    {
        var resumed = new List<int>();
        NotiCenter.AddEventListener<int>(EventName.ApplicationPauseChange, resumed.Add);
        // With the tick off there is nothing to report.
        Platform.Engine.Player.SetPaused(true);
        Platform.Engine.Player.SetPaused(false);
        Assert.Empty(resumed);

        Gm.SetScreenTimeData(16, 1000);
        Gm.OpenOnlineTime();
        Platform.Engine.Player.SetPaused(true);
        Assert.Equal(0, UiTimers.Count);
        Platform.Engine.Player.SetPaused(false);
        Assert.Equal([1], resumed);
        Assert.Equal(0, UiTimers.Count);
    }

    [Theory]
    // Every third tick (310, 307, ...), plus the tick at exactly 300 left.
    [InlineData(310, 16, new[] { 310, 307, 304, 301, 300, 298, 295 })]
    // Every third tick while time is left (1 is not checked), then every tick from 0 on.
    [InlineData(5, 7, new[] { 5, 2, 0, -1 })]
    public void The_tick_reaches_a_replaced_check_through_the_virtual_table(int left, int seconds, int[] checkedAt)
    {
        var counting = new SceneObject("counting").AddComponent<CountingChecks>();
        counting.SetScreenTimeData(16, left);
        counting.OpenOnlineTime();
        Seconds(seconds);
        Assert.Equal(checkedAt, counting.CheckedAt);
        Assert.Equal(seconds, counting.onlineTime);

        // Started again, the tick goes on counting from where it was: one tick a second, not from 0.
        counting.OpenOnlineTime();
        Seconds(3);
        Assert.Equal(seconds + 3, counting.onlineTime);
    }

    private sealed class CountingChecks : GameManager
    {
        public readonly List<int> CheckedAt = new();

        public override void OnScreenTime() => CheckedAt.Add(allowOnlineTime);
    }

    private sealed class TimeText : GameManager
    {
        public string Text(int s) => GetTimeStr(s);
    }
}
