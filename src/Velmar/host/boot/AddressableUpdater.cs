/*
 * Brings the content up to date in two calls that the caller makes in order. CheckUpdate
 * initialises the content system, merges new catalogues and ends in GetDownLoadSize, which stores
 * the size in allDownloadSize. DownLoadUpdate then fetches the scopes, and SpeedLoop turns the
 * handle's percentage and that stored size into progress and speed. Pause reaches a running
 * download through isPause and the pauses counter, which the download compares with the value it
 * began with.
 */
using System.Globalization;
using Platform.Content;
using Platform.Engine;
using Platform.Tasks;

/// <summary>
/// The worker behind the content update: initialise, check and apply catalogues, measure and download the
/// update scopes with progress and speed, pause and resume. It reports only through callbacks.
/// </summary>
public class AddressableUpdater
{
    /// <summary>
    /// Holds the last measurement that succeeded; a failed one leaves it as it was. SpeedLoop
    /// multiplies it by the percentage, so a download that was never measured shows a speed of 0B.
    /// </summary>
    public long allDownloadSize;
    public long _downLoadedBytes;
    public float percent;
    public bool isPause;
    // Counts the pauses: a download that one caught still knows it when a resume has already cleared the flag.
    private int pauses;
    public ContentHandle? checkHandle;
    public ContentHandle? updateHandle;

    public static string[] sourceDirs = ["Resources_ext", "Resources_ext2"];

    public static HashSet<string> FirstPack = new(StringComparer.Ordinal)
    {
        "commonAtlas",
        "travelMap_1_1", "travelMap_1_2", "travelMap_1_3", "travelMap_1_4",
        "travelMap_2", "travelMap_2_1", "travelMap_2_2", "travelMap_2_3",
        "travelMap_3_1", "travelMap_3_2", "travelMap_3_3", "travelMap_3_4", "travelMap_3_5",
        "travelMap_4", "travelMap_4_1", "travelMap_4_2", "travelMap_4_3", "travelMap_4_4", "travelMap_4_5", "travelMap_4_6",
        "travelMap_5_1_1", "travelMap_5_1_2", "travelMap_5_1_3", "travelMap_5_1_4", "travelMap_5_1_5",
        "travelMap_5_2_1", "travelMap_5_2_2", "travelMap_5_2_3", "travelMap_5_2_4", "travelMap_5_2_5",
        "travelMap_5_3_1", "travelMap_5_3_2", "travelMap_5_3_3", "travelMap_5_3_4", "travelMap_5_3_5",
    };

    public const string UpdateListKey = "updateListKey";
    public const string CatalogsKey = "CatalogsKey";
    public const string HotScopeStr = "HotScopeStr";
    public const int FirstScope = 0;
    public const int SecondScope = 1;

    /// <summary>
    /// onCheckSuccess is called only when the measuring step is reached, or with 0 in the editor. A
    /// failed catalogue check or merge just sends its error to onProgress and returns, so a caller
    /// must read the missing callback as failure, as Enter.UpdateContent does.
    /// </summary>
    public async Task CheckUpdate(IList<string> scopes, Action<long>? onCheckSuccess, Action<string>? onProgress, bool isScope = false)
    {
        onProgress?.Invoke("初始化");
        var init = ContentSystem.InitializeAsync();
        await init;
        init.Release();
        // The editor works on its own sources and never checks catalogues.
        if (AppInfo.IsEditor)
        {
            onCheckSuccess?.Invoke(0);
            return;
        }

        onProgress?.Invoke("检查Catalog");
        var check = ContentSystem.CheckForCatalogUpdates();
        checkHandle = check;
        await check;
        if (check.Status != ContentStatus.Succeeded)
        {
            onProgress?.Invoke(check.Error ?? "");
            ReleaseCheck();
            return;
        }

        onProgress?.Invoke("正在合并Catlog");
        var catalogs = check.Result ?? [];
        if (catalogs.Count > 0)
        {
            var update = ContentSystem.UpdateCatalogs(catalogs);
            updateHandle = update;
            await update;
            var failed = update.Status != ContentStatus.Succeeded;
            if (failed) onProgress?.Invoke(update.Error ?? "");
            update.Release();
            updateHandle = null;
            if (failed)
            {
                ReleaseCheck();
                return;
            }
        }
        // The catalogue list comes from the check's result, so the check is released only after
        // UpdateCatalogs has finished with it.
        ReleaseCheck();
        await GetDownLoadSize(scopes, onCheckSuccess, onProgress);
    }

    private void ReleaseCheck()
    {
        if (checkHandle is { IsValid: true }) checkHandle.Release();
        checkHandle = null;
    }

    /// <summary>
    /// Whether the last measurement failed. The size callback still gets the last measured size, as callers
    /// expect; the start-up reads this to keep a pending update instead of taking the size for 0.
    /// </summary>
    public bool LastMeasureFailed { get; private set; }

    public async Task GetDownLoadSize(IList<string> scopes, Action<long>? onCheckSuccess, Action<string>? onProgress)
    {
        onProgress?.Invoke("正在获取更新大小");
        var size = ContentSystem.GetDownloadSizeAsync(scopes.Cast<object>().ToList());
        await size;
        LastMeasureFailed = size.Status != ContentStatus.Succeeded;
        if (!LastMeasureFailed) allDownloadSize = size.Result;
        else onProgress?.Invoke(size.Error ?? "");
        size.Release();
        // Runs after a failure too: if 5000 was measured before, 5000 is reported again.
        // Enter.OnDownloadFailed depends on this, since a size above 0 makes it retry and 0 makes
        // it finish the update.
        onCheckSuccess?.Invoke(allDownloadSize);
    }

    public Task DownLoadUpdate(IList<string> scopes, Action<float>? downLoadProgress, Action<string, long>? downLoadSpeed,
        Action? onDownLoadSuccess, Action<string>? onDownLoadFailed, bool isScope = false) =>
        DownLoadForLabel(scopes, downLoadProgress, downLoadSpeed, onDownLoadSuccess, onDownLoadFailed);

    /// <summary>
    /// Ends in one of the two outcome callbacks, or in neither when a pause is seen after SpeedLoop
    /// returns. Exceptions from the progress callbacks count as a failed download because they are
    /// raised inside the try; onDownLoadSuccess runs outside it, so its exceptions reach the
    /// caller.
    /// </summary>
    public async Task DownLoadForLabel(IList<string> scopes, Action<float>? downLoadProgress, Action<string, long>? downLoadSpeed,
        Action? onDownLoadSuccess, Action<string>? onDownLoadFailed)
    {
        percent = 0;
        var pausesAtStart = pauses;
        ContentHandle? handle = null;
        try
        {
            handle = ContentSystem.DownloadDependenciesAsync(scopes.Cast<object>().ToArray(), MergeMode.Union);
            await SpeedLoop(handle, pausesAtStart, downLoadProgress, downLoadSpeed);
        }
        catch (Exception ex)
        {
            LogHelper.LogException(ex);
            // The handle is handed back on this road too, so that retries do not pile handles up.
            if (handle is { IsValid: true }) handle.Release();
            onDownLoadFailed?.Invoke("部分资源下载异常，请重试！");
            return;
        }
        // Tested before the status, because Pause cancels the download and the stopped handle
        // would otherwise be reported as a failure.
        if (Paused(pausesAtStart))
        {
            if (handle.IsValid) handle.Release();
            return;
        }
        if (handle.IsDone && handle.Status == ContentStatus.Succeeded)
        {
            handle.Release();
            onDownLoadSuccess?.Invoke();
            return;
        }
        onDownLoadFailed?.Invoke("资源下载异常，请重试！");
        if (handle.IsValid) handle.Release();
    }

    /// <summary>
    /// The counter catches a pause that was already resumed: for a download begun at 2, a pause
    /// makes it 3, and after the resume the flag is false but 3 still differs from 2, so the old
    /// download ends.
    /// </summary>
    private bool Paused(int pausesAtStart) => isPause || pauses != pausesAtStart;

    private async Task SpeedLoop(ContentHandle handle, int pausesAtStart, Action<float>? downLoadProgress, Action<string, long>? downLoadSpeed)
    {
        _downLoadedBytes = 0;
        // Each turn waits one frame plus one second of scaled time, so the byte difference between
        // turns serves as bytes per second. Content that is complete at the first look leaves the
        // loop before any progress is sent.
        while (handle.IsValid)
        {
            if (Paused(pausesAtStart)) return;
            var status = handle.GetDownloadStatus();
            var p = status.Percent;
            if (p >= 1f || handle.IsDone || !string.IsNullOrEmpty(handle.Error)) break;
            await FrameTasks.NextFrame();
            downLoadProgress?.Invoke(p);
            await FrameTasks.Delay(1f, DelayClock.Scaled);
            // Bytes are estimated, not counted: with 10,000,000 measured and p at 0.25 the
            // estimate is 2,500,000; if the turn before gave 1,500,000, the interval is 1,000,000,
            // shown as 976.56K. p was read before the waits, so the figure trails by about a
            // second.
            var estimate = (long)(p * (float)allDownloadSize);
            var interval = estimate - _downLoadedBytes;
            _downLoadedBytes = estimate;
            downLoadSpeed?.Invoke(FormatDownloadSpeed(interval), interval);
        }
        // All bytes can be in while the last bundle is still being verified: judge the finished download.
        if (!handle.IsDone) await handle;
        if (Paused(pausesAtStart)) return;
        // Full progress only for a download that succeeded; a failure is not shown as 100 %.
        if (handle.Status == ContentStatus.Succeeded) downLoadProgress?.Invoke(1f);
    }

    /// <summary>
    /// Ends the current download; Resume only clears the flag, so the caller has to call
    /// DownLoadUpdate again to continue. A waiting SpeedLoop notices the pause at its next check,
    /// which can be about a second later.
    /// </summary>
    public void Pause()
    {
        ContentSystem.CancelDownload();
        isPause = true;
        pauses++;
    }

    public void Resume() => isPause = false;

    public async Task<long> GetLoadSize(IList<string> keys)
    {
        var size = ContentSystem.GetDownloadSizeAsync(keys.Cast<object>().ToList());
        await size;
        var result = size.Result;
        size.Release();
        return result;
    }

    public static async Task GetSize(string key, Action<string>? onProgress)
    {
        onProgress?.Invoke("###获取key：" + key);
        var size = ContentSystem.GetDownloadSizeAsync(key);
        await size;
        var result = size.Result;
        size.Release();
        onProgress?.Invoke("###获取size：" + result.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Values under 1024, negative ones included, stay whole bytes: 1023 gives 1023B and 1536 gives
    /// 1.50K. Rounding comes after the unit is chosen, so 1048575 gives 1024.00K, not 1.00M.
    /// </summary>
    public static string FormatDownloadSpeed(long size)
    {
        const double K = 1024;
        if (size < 1024) return size.ToString(CultureInfo.InvariantCulture) + "B";
        var (value, unit) = size switch
        {
            < 1024L * 1024 => (size / K, "K"),
            < 1024L * 1024 * 1024 => (size / (K * K), "M"),
            < 1024L * 1024 * 1024 * 1024 => (size / (K * K * K), "G"),
            _ => (size / (K * K * K * K), "T"),
        };
        return value.ToString("F2", CultureInfo.InvariantCulture) + unit;
    }
}
