using MVSDK.ChannelAPI;
using Platform.Engine;
using Platform.Tween;
using Platform.UI;
using VX.Framework;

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
                EngineLog.Error($"GameManager.BackLoginScene: the step \"{name}\" failed; the return to login goes on.");
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>
    /// The steps in their order: the event before the buses are emptied, the views before the assets, the
    /// scene load before the sound's restart. The tree JSON keeps no pool of nodes, so there is none to empty.
    /// </summary>
    private List<(string Name, Action Step)> TeardownSteps(bool deletePlayerPrefs) =>
    [
        ("music", () =>
        {
            if (FMODSoundSelector.Instance is not { } sound) return;
            sound.StopAllMusic();
            sound.UnInit();
        }),
        ("guide mode", () => isGuideMode = false),
        ("BackLoginScene event", () => NotiCenter.DispatchEvent(EventName.BackLoginScene)),
        ("login flags", () =>
        {
            var gm = Instance ?? this;
            gm.IsFirstActiveUIMain = true;
            gm.IsShowAntiAddictionNotice = false;
        }),
        ("play-time tick", () => OpenAndCloseTimers(false)),
        ("analytics user", () =>
        {
            if (deletePlayerPrefs) Platform.Sdk.AnalyticsSdk.Logout();
        }),
        ("badge trees", () =>
        {
            LRedPointCenter.Instance.ClearAllRed();
            LRedPointCenter.Dispose();
            LYellowPointCenter.Instance.ClearAllRYellow();
            LYellowPointCenter.Dispose();
        }),
        ("local bundle file index", LocalFileManager.Instance.Clear),
        ("view manager's frame hook", () => UIManager.UpdateAction = null),
        ("long connection", () => PomeloManager.Instance.DisConnect(true)),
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
        ("tweens", CompleteAllTweens),
        ("pooled sound objects", AudioHandler.Release),
        ("channel callback", ChannelCallback.Destroy),
        ("audio root", () =>
        {
            if (Audio.Instance is { } audio) EngineObject.Destroy(audio.SceneObject);
        }),
        ("Splash", SpalshScene),
        ("sound facade", () => FMODSoundSelector.Instance?.Init()),
    ];

    /// <summary>
    /// Completes and kills every tween. A completion callback that throws is logged and the others still
    /// complete: a tween is ended before its callbacks run, so the next pass goes on after it.
    /// </summary>
    private static void CompleteAllTweens()
    {
        for (var pass = Tweens.Count + 1; pass > 0; pass--)
        {
            try
            {
                Tweens.KillAll(complete: true);
                return;
            }
            catch (Exception ex)
            {
                EngineLog.Error("GameManager.BackLoginScene: a tween's completion failed; the other tweens still complete.");
                EngineLog.Exception(ex);
            }
        }
    }
}
