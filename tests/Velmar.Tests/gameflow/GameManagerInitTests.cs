/*
 * Runs GameManager.Init and checks what is live afterwards: log capture, the delayed ads start,
 * the optional attribution reporter and configuration lookup. Each test prepares static switches,
 * platform values or scene objects first, calls Init, then steps the inherited player until the
 * effects show. As those statics outlive a test, they are reset around each one.
 */
using Platform.Content;
using Platform.Engine;
using Platform.Json;
using Platform.Sdk;
using Velmar.Tests.foundation.diagnostics;
using Velmar.Tests.gameflow.config;

namespace Velmar.Tests.gameflow;

/// <summary>The once-per-process start: what it installs is live afterwards.</summary>
public sealed class GameManagerInitTests : CaptureFixture
{
    /// <summary>
    /// The base constructor has already run here; these resets clear what an earlier test left in
    /// the static classes.
    /// </summary>
    public GameManagerInitTests()
    {
        ATManager.Reset();
        ATSDKConfig.Reset();
        AppLogReporterBehavior.Reset();
    }

    public override void Dispose()
    {
        ATManager.Reset();
        ATSDKConfig.Reset();
        AppLogReporterBehavior.Reset();
        SecretSettings.Reset();
        base.Dispose();
    }

    [Fact]
    public void Init_runs_once_and_afterwards_a_captured_error_reaches_the_bus_and_the_log_file()
    {
        ModeFile("{\"LogHandleType\":1,\"LogEnabled\":true,\"FilterLogType\":3}");
        var root = new SceneObject("RootManager");
        // Added before Init so that the checks below can tell reuse from duplication: Init must
        // keep this very component.
        var existing = root.AddComponent<LogHandlerCenter>();
        GameManager.Init();
        // The second call must add nothing; a repeated set-up would break the single-component
        // checks.
        GameManager.Init();
        Player.Step(0.1f);
        Player.Step(0.1f);

        Assert.Same(existing, Assert.Single(root.GetComponents<LogHandlerCenter>()));
        Assert.Single(root.GetComponents<LogHandlerCenterEditor>());
        Assert.Single(root.GetComponents<ReportBug>());
        var printer = existing.logPrinter!;
        GameManager.isPopClientError = true;
        EngineLog.Error("boom");
        Assert.StartsWith("boom\n", Assert.Single(Forwarded));
        Assert.Contains("boom", File.ReadAllText(printer.fullFileName));
    }

    [Fact]
    public void Init_starts_the_ads_SDK_once_a_second_of_real_time_later()
    {
        AppInfo.Platform = RuntimePlatform.Android;
        ATSDKConfig.Android.AppId = "app";
        SecretSettings.AdsAppKey = "0123456789abcdef0123456789abcdef";
        FrameClock.TimeScale = 0f; // real time runs on while the game stands
        GameManager.Init();
        GameManager.Init();
        Assert.Equal(1, AdsSdk.ApiClients);
        // One 0.9 second frame stays short of the one-second wait. The API client is counted
        // straight after Init, the SDK start only later.
        Player.Step(0.9f);
        Assert.Equal(0, AdsSdk.InitCalls);
        Assert.True(Player.RunUntil(() => AdsSdk.InitCalls > 0, 3));
        // Twenty more frames give a start queued by the second Init time to show up.
        Player.RunFrames(20);
        Assert.Equal(1, AdsSdk.InitCalls);
        Assert.Equal("app", AdsSdk.AppId);
        Assert.NotEmpty(AdsSdk.Channel);
        Assert.NotNull(ATManager._instance.onInit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_starts_the_attribution_reporter_on_the_root_object_only_while_its_switch_is_on(bool open)
    {
        var root = new SceneObject("RootManager");
        GameManager.isOpenAppLogReporter = open;
        GameManager.Init();
        Assert.Equal(open, root.GetComponent<AppLogReporterBehavior>() != null);
    }

    [Fact]
    public void After_Init_shipped_configuration_rows_read_through_the_lazy_table()
    {
        var (bytes, index) = JsonDataExTests.Shipped(JsonData.Parse("""{"battleMonster_1001":{"name":"abc","hp":5}}""")!);
        var assets = new Dictionary<string, TextAsset>
        {
            ["serverconfig/dataconfig"] = new("""["battleMonster"]"""),
            ["serverconfig/battleMonster"] = new(bytes),
            ["serverconfig/battleMonster_Cf"] = new(index),
        };
        // Unknown keys yield null, so just the three assets above can be loaded.
        GameManager.ConfigAssetLoader = k => assets.GetValueOrDefault(k);
        var gm = new SceneObject("gm").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => gm;
        GameManager.isUseLocalConfig = true;
        GameManager.Init();

        var task = gm.CheckConfigJson("m", "", "", (_, _) => { });
        // The task is polled while frames run, with 20 seconds as the limit; the row is read only
        // once it has completed.
        Assert.True(Player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.Equal(5, gm.GetConfigDataById("battleMonster_1001")!["hp"]!.AsInt());
    }
}
