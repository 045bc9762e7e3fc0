/*
 * Turns each stage of an app-install download into one log entry. The SDK calls the explicit
 * interface methods at the bottom, which unpack the AdDownload record into separate arguments for
 * the public on... methods; those join the callback's JSON with text from the small formatting
 * helpers. No state is kept between reports, so no handler depends on an earlier one having run.
 */
using Platform.Engine;
using Platform.Sdk;

/// <summary>The ads SDK's download listener for app-install ads: it only logs each report.</summary>
public class ATDownloadListener : IAdDownloadListener
{
    /// <summary>
    /// placementId is accepted but not written out, so the entry names the placement only if
    /// InfoJson does.
    /// </summary>
    public void onDownloadStart(string placementId, AdEventArgs callbackInfo, long totalBytes, long currBytes, string fileName, string appName) =>
        EngineLog.Log("Developer onDownloadStart------->" + callbackInfo.InfoJson + Bytes(totalBytes) + Current(currBytes) + Names(fileName, appName));

    public void onDownloadUpdate(string placementId, AdEventArgs callbackInfo, long totalBytes, long currBytes, string fileName, string appName) =>
        EngineLog.Log("Developer onDownloadUpdate------->" + callbackInfo.InfoJson + Bytes(totalBytes) + Current(currBytes) + Names(fileName, appName));

    public void onDownloadPause(string placementId, AdEventArgs callbackInfo, long totalBytes, long currBytes, string fileName, string appName) =>
        EngineLog.Log("Developer onDownloadPause------->" + callbackInfo.InfoJson + Bytes(totalBytes) + Current(currBytes) + Names(fileName, appName));

    /// <summary>
    /// No error argument arrives here; the entry shows how far the download got plus whatever
    /// InfoJson holds.
    /// </summary>
    public void onDownloadFail(string placementId, AdEventArgs callbackInfo, long totalBytes, long currBytes, string fileName, string appName) =>
        EngineLog.Log("Developer onDownloadFail------->" + callbackInfo.InfoJson + Bytes(totalBytes) + Current(currBytes) + Names(fileName, appName));

    /// <summary>
    /// Takes no current byte count, so the entry gives the total alone.
    /// </summary>
    public void onDownloadFinish(string placementId, AdEventArgs callbackInfo, long totalBytes, string fileName, string appName) =>
        EngineLog.Log("Developer onDownloadFinish------->" + callbackInfo.InfoJson + Bytes(totalBytes) + Names(fileName, appName));

    public void onInstalled(string placementId, AdEventArgs callbackInfo, string fileName, string appName) =>
        EngineLog.Log("Developer onInstalled------->" + callbackInfo.InfoJson + Names(fileName, appName));

    private static string Bytes(long total) => "\n, totalBytes: " + total;

    /// <summary>
    /// Has no leading line break because it continues the line begun by Bytes: totals of 2048 and
    /// 512 give ", totalBytes: 2048, currBytes:512".
    /// </summary>
    private static string Current(long current) => ", currBytes:" + current;

    /// <summary>
    /// Starts a new line within the same entry; a null name concatenates as empty text.
    /// </summary>
    private static string Names(string fileName, string appName) => "\n, fileName: " + fileName + ", appName: " + appName;

    /// <summary>
    /// Explicit implementations are reachable only through IAdDownloadListener; code holding the
    /// class itself calls the on... methods.
    /// </summary>
    void IAdDownloadListener.Started(AdDownload d) => onDownloadStart(d.PlacementId, d.Info, d.TotalBytes, d.CurrentBytes, d.FileName, d.AppName);
    void IAdDownloadListener.Updated(AdDownload d) => onDownloadUpdate(d.PlacementId, d.Info, d.TotalBytes, d.CurrentBytes, d.FileName, d.AppName);
    void IAdDownloadListener.Paused(AdDownload d) => onDownloadPause(d.PlacementId, d.Info, d.TotalBytes, d.CurrentBytes, d.FileName, d.AppName);
    void IAdDownloadListener.Failed(AdDownload d) => onDownloadFail(d.PlacementId, d.Info, d.TotalBytes, d.CurrentBytes, d.FileName, d.AppName);
    void IAdDownloadListener.Finished(AdDownload d) => onDownloadFinish(d.PlacementId, d.Info, d.TotalBytes, d.FileName, d.AppName);
    void IAdDownloadListener.Installed(AdDownload d) => onInstalled(d.PlacementId, d.Info, d.FileName, d.AppName);
}
