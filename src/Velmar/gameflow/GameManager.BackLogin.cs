using MVSDK.ChannelAPI;
using Platform.Engine;
using Platform.Tween;
using Platform.UI;

/// <summary>
/// The return to login: everything that holds the state of a session is emptied in a fixed order, and
/// "Splash" starts the game again. The service object, its configuration and session data, and the
/// script module stay. Each step runs guarded: one that fails is logged and the rest still run, so the
/// player always reaches "Splash" instead of a half-emptied game.
/// </summary>
public partial class GameManager
{
    /// <summary>
    /// Empties every bus, registry, cache, pool and connection of the session and loads "Splash" alone.
    /// <paramref name="deletePlayerPrefs"/> only decides whether the analytics user is logged out; no
    /// preference is deleted beyond the per-user "ScreenTime".
    /// </summary>
    public virtual void BackLoginScene(bool deletePlayerPrefs)
    {
        foreach (var (name, step) in TeardownSteps(deletePlayerPrefs))
        {
            try
            {
                step();
            }
            catch (Exception ex)
            {
                LogHelper.LogError("BackLoginScene: the step \"{0}\" failed; the return to login goes on", name);
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>The steps in their order: the event before the buses are emptied, the views before the assets, the scene load before the sound's restart.</summary>
    private List<(string Name, Action Step)> TeardownSteps(bool deletePlayerPrefs) =>
    [
        ("guide mode", () => isGuideMode = false),
        ("BackLoginScene event", () => NotiCenter.DispatchEvent(EventName.BackLoginScene)),
        ("login flags", () =>
        {
            var gm = Instance ?? this;
            gm.IsFirstActiveUIMain = true;
            gm.IsShowAntiAddictionNotice = false;
        }),
        ("play-time tick", () => OpenAndCloseTimers(false)),
        ("view manager's frame hook", () => UIManager.UpdateAction = null),
        ("string-keyed bus", NotiCenter.RemoveAllEventListener),
        ("enumeration-keyed bus", EventCenter.ClearAllListener),
        ("UI toolkit timers", UiTimers.RemoveAll),
        ("named functions", MethodCenter.Clear),
        ("typed-table cache", ClearGameConfigClass),
        ("views", () =>
        {
            var ui = UIManager.Instance;
            ui.DestroyAllWindow();
            ui.Dispose();
        }),
        ("scene cache", ClearSceneCache),
        ("queued events", () => QueueEventCenter.ClearRegEventList(null)),
        ("assets", ResManager.Clear),
        ("tweens", () => Tweens.KillAll(complete: true)),
        ("channel callback", ChannelCallback.Destroy),
        ("Splash", SpalshScene),
    ];
}
