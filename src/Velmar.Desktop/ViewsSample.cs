using Platform.Content;
using Platform.Engine;

namespace Velmar.Desktop;

/// <summary>
/// Shows the sample views without the start-up: over a packed content root it initialises the asset
/// layer, loads the script module, sets up the view manager and opens the login view with a tip over it.
/// </summary>
public static class ViewsSample
{
    private const float Frame = 1f / 60f;
    private static readonly TimeSpan SetUpLimit = TimeSpan.FromSeconds(30);

    public static bool Show(string contentRoot)
    {
        if (!OpenContent(contentRoot, "views")) return false;
        try
        {
            ScriptModuleHost.Instance.Init();
            UIManager.Instance.AdaptiveUI();
            UIManager.Instance.Init();
            UIManager.Instance.ShowView("UILogin", "");
            UIManager.Instance.PopTip("欢迎回来，冒险者！");
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error($"The views sample failed: {ex.Message}");
            EngineLog.Exception(ex);
            return false;
        }
    }

    /// <summary>Initialises the asset layer over a packed content root, running frames until it is done.</summary>
    internal static bool OpenContent(string contentRoot, string sample)
    {
        ContentSystem.ContentRoot = contentRoot;
        var init = SyncAddressables.Init();
        // The initialisation reads on worker threads and continues on the main thread: frames run until it is done.
        var end = DateTime.UtcNow + SetUpLimit;
        while (!init.IsCompleted && DateTime.UtcNow < end)
        {
            Player.Step(Frame);
            Thread.Sleep(1);
        }
        if (init.IsCompletedSuccessfully) return true;
        EngineLog.Error($"The {sample} sample could not open the content at \"{contentRoot}\": {init.Exception?.GetBaseException().Message ?? "timed out"}");
        return false;
    }
}
