using System.Text.Json.Nodes;
using Platform.Content;
using Platform.Desktop;
using Platform.Engine;
using Platform.Json;
using Platform.Tasks;
using Platform.UI;

/// <summary>The update check and the content update of the start-up.</summary>
public partial class Enter
{
    public const string UpdateErrorTitle = "更新错误";
    public const string UpdateErrorText = "检查更新错误，请检查手机网络是否正常后再进行重试！";
    public const string UpdateTitle = "更新提示";
    public const string UpdateSizeText = "本次更新资源大小为：";

    private const float FirstRetrySeconds = 1f;
    private const float LongestRetrySeconds = 30f;

    private long _downLoadTotalSize;
    private string[] hotScopes = [];
    private bool checkPending;
    private float downloadRetrySeconds = FirstRetrySeconds;

    private async void StartVersionCheck()
    {
        try
        {
            SetStatus(StatusInit);
            await FrameTasks.Delay(0.2f, DelayClock.Realtime);
            if (!this.IsAlive()) return;
            SetStatus("获取本地版本...");
            FreshVersion();
            CheckUpdate(gameVersion);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void FreshVersion()
    {
        gameVersion = ResManager.GetGameVersion();
        if (versionText != null) versionText.Text = "版本：" + ResManager.GetShowGameVersion();
    }

    // ---- road 1: the check --------------------------------------------------------------------------

    /// <summary>Asks the game server whether the application or its content must be updated.</summary>
    public void CheckUpdate(string version)
    {
        SetStatus("检查服务器版本...");
        StartupTrace.Mark("update check sent");
        var descriptor = new JsonObject
        {
            ["url"] = HGameConfig.serverUrlNew + "/login/checkUpdate",
            ["times"] = 1000000,
            ["isShowLoading"] = false,
            ["version"] = version,
            ["channelId"] = CCD._channelType,
            ["http"] = 1,
            ["mark"] = CCD._serverKey + CCD._bucketKey,
        };
        checkPending = true;
        WatchRepliesWithoutCallback(true);
        NetworkManager.Instance.RequestGameServer(descriptor, (isError, value) => OnCheckReply(version, isError, value), true, true);
    }

    // The request layer answers "UserNotLogin" and "MissUnionData" only with a bus event, never with the
    // callback; during the check either one would leave the start waiting for good, so it counts as a failure.
    private void WatchRepliesWithoutCallback(bool on)
    {
        if (on)
        {
            NotiCenter.AddEventListener<JsonData?>(EventName.BackLoginViewChange, OnCheckRefused);
            NotiCenter.AddEventListener<JsonData?>(EventName.UserExitUnion, OnCheckRefused);
        }
        else
        {
            NotiCenter.RemoveEventListener<JsonData?>(EventName.BackLoginViewChange, OnCheckRefused);
            NotiCenter.RemoveEventListener<JsonData?>(EventName.UserExitUnion, OnCheckRefused);
        }
    }

    private void OnCheckRefused(JsonData? _)
    {
        if (!checkPending) return;
        OnCheckReply(gameVersion, true, null);
    }

    // ---- road 2: the reply ----------------------------------------------------------------------------

    private async void OnCheckReply(string version, bool isError, JsonData? value)
    {
        if (!checkPending || !this.IsAlive()) return;
        checkPending = false;
        WatchRepliesWithoutCallback(false);
        StartupTrace.Mark("update check answered");
        try
        {
            if (isError || value == null)
            {
                ShowTip(UpdateErrorTitle, UpdateErrorText, () => CheckUpdate(version), true);
                return;
            }
            SetStatus("服务器版本对比完毕...");
            var switches = value.GetValue("sdkSwitchChange");
            if (switches is { Kind: JsonKind.Object }) GameManager.OnSDKSwitchChange(switches);
            var orders = value.GetValue("checkUpdateChange");
            var strong = orders.GetValue("strongUpdate");
            var hot = orders.GetValue("hotUpdate");
            var firstInEnter = Prefs.GetInt("FirstInEnter", 0);

            UseContentRoot(hot.GetValueString("url"));
            await SyncAddressables.Init();
            GC.Collect(0);
            await FrameTasks.Delay(0.5f, DelayClock.Realtime);
            if (!this.IsAlive()) return;
            StartupTrace.Mark("content system ready");

            if (strong.GetValueInt("isUpdate") == 1) ShowApplicationUpdate(version, strong.GetValueString("desc"), strong.GetValueString("url"));
            else if (hot.GetValueInt("isUpdate") == 1 || Prefs.GetInt(isHotfixUpdateAppKey, 0) == 1 || firstInEnter == 0)
                UpdateContent(version, hot.GetValueString("desc"));
            else EnterGame();
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Takes the content root the server names. An empty one is ignored (it would leave nothing to check
    /// against), and a root is only taken under the address rule, without exception: a server never points
    /// the content at a folder of this machine. The content it brings is still checked, bundle by bundle and
    /// module by signature. A refused root keeps the old one, and says so in every build.
    /// </summary>
    internal static bool UseContentRoot(string url)
    {
        if (url.Length == 0 || url == CCD.cds_url) return false;
        if (!HGameConfig.IsAllowedAddress(url, out var reason))
        {
            EngineLog.Warning($"The content root \"{url}\" of the update check is refused: {reason}");
            return false;
        }
        CCD.cds_url = url;
        ContentSystem.ContentRoot = url;
        ContentSystem.ReSetHasStartedInitialization();
        return true;
    }

    private void ShowApplicationUpdate(string version, string desc, string url)
    {
        var hasUrl = url.Length > 0;
        ShowTip(UpdateTitle, desc, () =>
        {
            if (hasUrl) SystemBrowser.Open(url);
            else CheckUpdate(version);
        }, !hasUrl);
    }

    /// <summary>The keys whose content is measured and downloaded, in order.</summary>
    internal static string[] BuildScopes(bool useLocalConfig, string hotScopeStr)
    {
        var scopes = new List<string> { Resources_ext };
        if (useLocalConfig) scopes.Add(ServerConfig);
        scopes.AddRange(hotScopeStr.Split(',').Where(s => s.Length > 0));
        return [.. scopes];
    }

    // ---- road 3: the content update -------------------------------------------------------------------

    private async void UpdateContent(string version, string desc)
    {
        hotScopes = BuildScopes(GameManager.isUseLocalConfig, Prefs.GetString(AddressableUpdater.HotScopeStr, ""));
        Prefs.SetInt(isHotfixUpdateAppKey, 1);
        Prefs.Save();
        long? measured = null;
        await _addressableUpdater.CheckUpdate(hotScopes, size => measured = size, SetStatus);
        if (!this.IsAlive()) return;
        StartupTrace.Mark("catalogue checked");
        // A check that failed, or a size that could not be measured, is a failed check: the pending update
        // stays and the player may try again.
        if (measured == null || _addressableUpdater.LastMeasureFailed)
        {
            ShowTip(UpdateErrorTitle, UpdateErrorText, () => CheckUpdate(version), true);
            return;
        }
        _downLoadTotalSize = measured.Value;
        if (_downLoadTotalSize != 0)
        {
            ShowTip(UpdateTitle, SizeDialogText(desc, _downLoadTotalSize), OnUpdateBtn, true);
            return;
        }
        GC.Collect(0);
        try
        {
            await FrameTasks.Delay(1f, DelayClock.Realtime);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (this.IsAlive()) EnterGame();
    }

    internal static string SizeDialogText(string desc, long size) =>
        desc + "\n" + UpdateSizeText + AddressableUpdater.FormatDownloadSpeed(size);

    // ---- road 4: the download ---------------------------------------------------------------------------

    public void OnUpdateBtn() => DownLoadUpdate();

    public async void DownLoadUpdate()
    {
        try
        {
            SetStatus("检查资源中...");
            var total = AddressableUpdater.FormatDownloadSpeed(_downLoadTotalSize);
            await FrameTasks.Delay(0.1f, DelayClock.Realtime);
            if (!this.IsAlive()) return;
            StartupTrace.Mark("download started");
            await _addressableUpdater.DownLoadUpdate(hotScopes,
                p =>
                {
                    var done = (long)(_downLoadTotalSize * p);
                    SetStatus("正在下载更新资源... (" + AddressableUpdater.FormatDownloadSpeed(done) + "/" + total + "))");
                    if (loading != null) loading.Value = p * 100f;
                },
                (speed, _) => { if (versionText != null) versionText.Text = "当前下载速度... " + speed; },
                OnDownloaded,
                OnDownloadFailed);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async void OnDownloaded()
    {
        try
        {
            StartupTrace.Mark("download finished");
            await FrameTasks.Delay(0.1f, DelayClock.Realtime);
            if (!this.IsAlive()) return;
            SetStatus("版本更新完成...");
            ReloadLoginScene();
            SetStatus("正在重进场景，请稍等...");
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Retries never stop, but wait longer each time (1 s doubling to 30 s), so a dead network is not
    // asked ten times a second.
    private async void OnDownloadFailed(string message)
    {
        try
        {
            _addressableUpdater.Resume();
            long size = 0;
            await _addressableUpdater.GetDownLoadSize(hotScopes, s => size = s, null);
            if (!this.IsAlive()) return;
            if (size > 0)
            {
                _downLoadTotalSize = size;
                await FrameTasks.Delay(downloadRetrySeconds, DelayClock.Realtime);
                downloadRetrySeconds = Math.Min(downloadRetrySeconds * 2f, LongestRetrySeconds);
                if (this.IsAlive()) DownLoadUpdate();
                return;
            }
            SetStatus("版本更新完成...");
            ReloadLoginScene();
            SetStatus("正在重进场景，请稍等...");
        }
        catch (OperationCanceledException)
        {
        }
    }

    // ---- the tip dialog ---------------------------------------------------------------------------------

    /// <summary>Title and text of the tip dialog while it is shown, for tests and diagnostics.</summary>
    public (string Title, string Text)? ShownTip =>
        tipView is { Visible: true } ? (tipView.GetChild("title")?.Text ?? "", tipView.GetChild("text")?.Text ?? "") : null;

    /// <summary>Presses the tip dialog's button, as the player would.</summary>
    public void PressTipButton() => tipView?.GetChild("submitBtn")?.FireClick();

    private void ShowTip(string title, string text, Action? action, bool close)
    {
        LogHelper.Log("{0}: {1}", title, text);
        if (tipView == null) return;
        tipView.Visible = true;
        if (tipView.GetChild("title") is { } t) t.Text = title;
        if (tipView.GetChild("text") is { } x) x.Text = text;
        if (tipView.GetChild("submitBtn") is not { } button) return;
        button.OnClick.Clear();
        button.OnClick.Add(() =>
        {
            if (action == null) return;
            tipView.Visible = !close;
            action();
        });
    }
}
