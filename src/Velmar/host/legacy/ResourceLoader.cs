using System.Collections;
using Platform.Engine;
using Platform.Json;
using Platform.Net;

/// <summary>One-off web downloads that report only their failures.</summary>
public class ResourceLoader : MonoSingleton<ResourceLoader>
{
    private readonly Dictionary<string, WebRequest> _downingDic = new(StringComparer.Ordinal);

    /// <summary>
    /// Fetches the address; a failure calls <paramref name="cb"/> with true and {"message", "code": "NetworkError"}.
    /// An address already being fetched is not asked again; once it has ended it may be fetched anew.
    /// </summary>
    public void Download(string url, Action<bool, JsonData>? cb)
    {
        if (_downingDic.ContainsKey(url))
        {
            EngineLog.Warning($"ResourceLoader: {url} is already being downloaded.");
            return;
        }
        var request = WebRequest.Get(url);
        _downingDic.Add(url, request);
        StartRoutine(Run(url, request, cb));
    }

    private IEnumerator Run(string url, WebRequest request, Action<bool, JsonData>? cb)
    {
        using (request)
        {
            try
            {
                yield return request.Send();
            }
            finally
            {
                _downingDic.Remove(url);
            }
            if (request.IsNetworkError || request.IsHttpError)
                cb?.Invoke(true, NetworkManager.Failure(request.Error ?? "", NetworkManager.NetworkErrorCode));
        }
    }

    internal bool IsDownloading(string url) => _downingDic.ContainsKey(url);
}
