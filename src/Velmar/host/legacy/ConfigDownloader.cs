using Platform.Engine;
using Platform.Net;
using Platform.Tasks;

/// <summary>
/// The older download framework's remote key=value configuration: fetched with a bounded number of retries
/// (shared by the whole process), answered per key with a per-version override ("key" followed by the
/// app's version name wins over "key"). The first value of a key stays.
/// </summary>
public class ConfigDownloader : Behaviour
{
    private static ConfigDownloader? s_instance;
    private static Action? delDownloadComplete;
    private static Action? delDownloadFailed;
    private static readonly int retryTime = 10;
    private static int retried;

    public readonly Dictionary<string, string> dKeyValue = new(StringComparer.Ordinal);

    public static ConfigDownloader Instance
    {
        get
        {
            if (!s_instance.IsAlive()) s_instance = MonoInstancePool.getInstance<ConfigDownloader>(true, nameof(ConfigDownloader))!;
            return s_instance;
        }
    }

    protected override void OnStart() => s_instance = this;

    /// <summary>Fetches the text at <paramref name="configUrl"/>; the latest call's callbacks are the ones told.</summary>
    public void StartToDownload(string configUrl, Action? del, Action? failedDel)
    {
        delDownloadComplete = del;
        delDownloadFailed = failedDel;
        Download(configUrl).Forget();
    }

    private async Task Download(string configUrl)
    {
        // The answer decides where the older pipeline downloads from, so it comes only from an accepted address.
        if (!HGameConfig.IsAllowedAddress(configUrl, out var refused))
        {
            EngineLog.Warning($"ConfigDownloader: address \"{configUrl}\" refused: {refused}");
            delDownloadFailed?.Invoke();
            return;
        }
        while (true)
        {
            var url = configUrl + "?" + ApiDateTime.SecondsFromBegin();
            using var request = WebRequest.Get(url);
            await request.SendOnMainThread();
            if (!request.IsNetworkError && !request.IsHttpError)
            {
                AddEntries(request.Text);
                delDownloadComplete?.Invoke();
                UEventListener.Instance.DispatchEvent(UEvents.DownloadCompleteEvent, true);
                return;
            }
            if (retried >= retryTime)
            {
                delDownloadFailed?.Invoke();
                return;
            }
            retried++;
            AOutput.Log(url + " error:" + request.Error, ELogLevel.Info);
        }
    }

    /// <summary>Adds the lines "key=value" of a text; comments ("#", "//"), lines without "=" and known keys add nothing.</summary>
    public void AddEntries(string text)
    {
        foreach (var line in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith('#') || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            dKeyValue.TryAdd(line[..eq], line[(eq + 1)..]);
        }
    }

    /// <summary>The value of the key followed by the app's version name when known, else of the key, else "".</summary>
    public string OnGetValue(string skey) =>
        dKeyValue.TryGetValue(skey + AppInfo.Version, out var versioned) ? versioned
        : dKeyValue.TryGetValue(skey, out var value) ? value
        : "";

    public int OnGetIntValue(string skey) => typeParser.intParse(OnGetValue(skey));

    public float OnGetFloatValue(string skey) => typeParser.floatParse(OnGetValue(skey));

    internal static void Reset()
    {
        s_instance = null;
        delDownloadComplete = null;
        delDownloadFailed = null;
        retried = 0;
    }
}
