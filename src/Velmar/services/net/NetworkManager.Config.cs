using Platform.Engine;
using Platform.Net;
using Platform.Tasks;

public partial class NetworkManager
{
    private const string DownloadConfigName = "DownloadConfig";

    /// <summary>
    /// A GET of a text, tried again 1 s of real time after each failure, at most four attempts in all;
    /// <paramref name="callback"/> gets (false, text) or, after the last failure, (true, none). The task ends
    /// with the first attempt.
    /// </summary>
    public Task RequestConfig(string url, Action<bool, string?>? callback, bool isInGame = true) =>
        GetConfig(url, callback, 3, isInGame);

    public async Task GetConfig(string url, Action<bool, string?>? callback, int retryTimes = 3, bool isInGame = true)
    {
        if (isInGame) LoadingPanel("DoRequest", DownloadConfigName);
        string? text = null;
        if (HGameConfig.IsAllowedAddress(url, out var refused))
        {
            using var request = WebRequest.Get(url);
            await request.SendOnMainThread();
            if (!request.IsNetworkError && !request.IsHttpError) text = request.Text;
            else EngineLog.Warning($"NetworkManager: the download of {url} failed ({request.Error}).");
        }
        else
        {
            // Retrying cannot make the address acceptable.
            EngineLog.Warning("NetworkManager: address refused: " + refused);
            retryTimes = 0;
        }

        if (text != null)
        {
            callback?.Invoke(false, text);
            LoadingPanel("DoneRequest", DownloadConfigName);
            return;
        }
        if (retryTimes > 0)
        {
            After(ResendDelay, () => GetConfig(url, callback, retryTimes - 1, true).Forget());
            return;
        }
        callback?.Invoke(true, null);
        LoadingPanel("DoneRequest", DownloadConfigName);
    }
}
