/*
 * Carries the start-up from a finished update check to the running game as a chain of callbacks.
 * EnterGame fills the bar to sourcePercent, PrepareHandOver loads the script module and then the
 * NewMain scene, RaiseToFull brings the bar to 100, and HandOver calls HotGame.Start; a failed
 * module load ends the chain. ReloadLoginScene is the other way out: after a download it tears
 * this pass down and begins again at the splash scene.
 */
using Platform.Engine;
using Platform.Tween;

/// <summary>Entering the game, the hand-over to the script module, and the start-up restart.</summary>
public partial class Enter
{
    public const int LoginMusic = 1181;
    public const int EnterVoice = 1185;

    /// <summary>The bar during local loading: the share of <paramref name="value"/> (0 to 100) in the local part, halves to even.</summary>
    internal static int LocalProgress(int value, int sourcePercent) =>
        Math.Min(sourcePercent, (int)Math.Round(value / 100.0 * sourcePercent, MidpointRounding.ToEven));

    private void EnterGame()
    {
        StartupTrace.Mark("entering the game");
        // Either this key at 1 or FirstInEnter at 0 makes OnCheckReply choose the content update
        // even when the server asks for none, so both are settled once the game is entered.
        Prefs.DeleteKey(isHotfixUpdateAppKey);
        Prefs.SetInt("FirstInEnter", 1);
        ResManager.SetGameVersionData();
        Prefs.Save();
        SetStatus("无需更新资源...");
        FreshVersion();

        GC.Collect();
        SetStatus("本地资源加载中，此过程不消耗流量...");
        UIManager.Instance.Init();
        var value = 0;
        // Runs 0 to 100 in one second and scales each step into the local part: with sourcePercent
        // at 50, a value of 25 gives 12.5, which rounds to 12.
        Tweens.To(() => value, v =>
        {
            value = v;
            if (loading != null) loading.Value = LocalProgress(v, sourcePercent);
        }, 100, 1f).SetEase(Ease.Linear).SetTarget(this).OnComplete(PrepareHandOver);
    }

    private void PrepareHandOver()
    {
        SetStatus("加载场景中..");
        FreshVersion();
        try
        {
            ScriptModuleHost.Instance.Init();
        }
        catch (Exception ex)
        {
            // Without its module the game cannot start; say why where the player looks, and in the capture.
            SetStatus("脚本模块加载失败：" + ex.Message);
            EngineLog.Error("The script module could not be loaded: " + ex.Message);
            return;
        }
        StartupTrace.Mark("script module loaded");
        ScriptModuleHost.Instance.InvokeStaticClass("HotGame", "InitMusicSetting");
        FMODSoundSelector.Instance?.StartLoopMusic(LoginMusic, 2f, 1f, 1f, false, SoundType.Normal);
        // Fills the known-key set from the catalogues now loaded, before the scene load, so that
        // key lookups made from then on find their entries.
        SyncAddressables.SetKeys();
        GameManager.LoadScene(BootScenes.NewMain, LoadSceneMode.Additive, false, OnMainSceneLoaded);
    }

    private void OnMainSceneLoaded()
    {
        StartupTrace.Mark("NewMain loaded");
        var service = GameManager.Instance;
        if (service != null) service.DelayDo(RaiseToFull, 0.1f);
        else TweenerManager.DelayDo(0.1f, RaiseToFull);
    }

    private void RaiseToFull()
    {
        if (!this.IsAlive()) return;
        // Starts where the first tween stopped, since LocalProgress yields sourcePercent at 100,
        // and so the bar does not jump back.
        var value = sourcePercent;
        Tweens.To(() => value, v =>
        {
            value = v;
            if (loading != null) loading.Value = v;
        }, 100, 0.5f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            if (loading != null) loading.Value = 100;
            SetStatus("资源加载完毕");
            TweenerManager.DelayDo(0.1f, HandOver);
        });
    }

    private void HandOver()
    {
        if (!this.IsAlive()) return;
        var root = GetRoot();
        (root?.GetChild("n13") as Platform.UI.UiComponent)?.GetTransition("t1")?.Play(null, 1, 0.1f, 0f, 1f);
        StartupTrace.Mark("hand-over");
        ScriptModuleHost.Instance.InvokeStaticClass("HotGame", "Start", gameVersion);
        FMODSoundSelector.Instance?.Play2DVoice(EnterVoice);
        if (loading != null) loading.Visible = false;
        if (descText != null) descText.Visible = false;
    }

    /// <summary>The start-up restart after a content download: everything of this pass goes, "Splash" comes again.</summary>
    private void ReloadLoginScene()
    {
        if (PreloadingUI.IsAlive()) PreloadingUI!.SetActive(false);
        // Without this the next pass would update again on the strength of the old mark.
        // FirstInEnter is left alone, so a very first start still measures the content once more
        // before EnterGame.
        Prefs.DeleteKey(isHotfixUpdateAppKey);
        Prefs.Save();
        SetStatus("重新载入场景");
        // SetScopeLise returns its list as long as it has entries, so it must be emptied to be
        // rebuilt from the updated catalogue.
        SyncAddressables.ClearScope();
        ResManager.Clear();
        MethodCenter.Clear();
        NotiCenter.RemoveAllEventListener();
        GameManager.ClearSceneCache();
        UIManager.Instance.DestroyAllWindow();
        UIManager.Instance.Dispose();
        GameManager.SpalshScene();
    }
}
