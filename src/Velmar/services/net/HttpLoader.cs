using Platform.Engine;
using Platform.Graphics;
using Platform.Net;
using Platform.Tasks;
using Platform.UI;

/// <summary>
/// The UI toolkit's loader for pictures on the web: an "http" or "https" URL is fetched and decoded (PNG or
/// JPEG); every other URL takes the toolkit's own way. The fetch never blocks the frame.
/// </summary>
public class HttpLoader : UiLoader
{
    protected override void LoadExternal()
    {
        var url = Url;
        if (url == null || !url.StartsWith("http", StringComparison.Ordinal))
        {
            base.LoadExternal();
            return;
        }
        Fetch(url).Forget();
    }

    protected override void FreeExternal(UiTexture texture) => EngineObject.DestroyNow(texture.Texture);

    private async Task Fetch(string url)
    {
        using var request = WebRequest.Get(url);
        await request.SendOnMainThread();
        // The loader may show something else by now, or be gone.
        if (IsDisposed || Url != url) return;
        var texture = request.IsNetworkError || request.IsHttpError ? null : Texture2D.FromImage(request.Bytes, url);
        if (texture == null)
        {
            OnExternalLoadFailed();
            return;
        }
        OnExternalLoadSuccess(new UiTexture(texture));
    }
}
