using Platform.Engine;
using Platform.EngineUI;
using VX.Framework;

/// <summary>
/// The component of the development scene for the interactive music: its buttons call the roguelike
/// sequences in the order the game uses them (a transition fill before the next piece), and its text shows
/// what plays and what waits.
/// </summary>
public class SoundTest : Behaviour
{
    public CanvasText? textComp;

    private static InterActiveMusic? MusicPlayer => Audio.IAMusicIns?.IAMusicPlayer;

    protected override void OnStart()
    {
        // The asset layer finishes on later frames; the buttons are of use once the music creator has built.
        _ = SyncAddressables.Init();
        LogHelper.Log("music:test run");
        if (Audio.SFX is { } sfx) sfx.maxSfxNum = 10;
        GameManager.Init();
        if (textComp.IsAlive()) textComp.Text = "";
    }

    protected override void OnFrame()
    {
        if (!textComp.IsAlive()) return;
        var player = MusicPlayer;
        if (player == null || player.IAplayingQueue.Count == 0)
        {
            textComp.Text = "";
            return;
        }
        var text = "正在播放： " + player.IAplayingQueue.Peek().name;
        if (player.IAWaiteQueue.Count > 0) text += "\n等待切入: " + player.IAWaiteQueue.Peek().name;
        textComp.Text = text;
    }

    public void PlayShenYuanNormalBattle() => Call(m => m.IA_RougueNormalBattle);

    public void PlayShenYuanBossBattle() => Call(m => m.IA_RougueBossBattle);

    public void PlayShenYuanSuccess() => Call(m => m.IA_RougueSuccess);

    public void PlayShenYuanChooseSkill() => AfterFill(m => m.IA_RougueChooseSkill);

    public void PlayShenYuanFail() => AfterFill(m => m.IA_RougueFail);

    public void PlayShenYuanWaitForRevival() => AfterFill(m => m.IA_RougueWaitForRevival);

    public void stop()
    {
        LogHelper.Log("music:stop");
        MusicPlayer?.IAStopMusic(1f);
    }

    private static void Call(Func<IAMusicCreator, IASequence?> pick)
    {
        var creator = Audio.IAMusicIns;
        if (creator != null && pick(creator) is { } sq) creator.IAMusicPlayer.IACallMusicSq(sq);
    }

    /// <summary>The fill of the phase that plays (the boss fill unless phase one plays), then the piece.</summary>
    private static void AfterFill(Func<IAMusicCreator, IASequence?> pick)
    {
        var creator = Audio.IAMusicIns;
        var player = creator?.IAMusicPlayer;
        if (creator == null || player == null || player.IAplayingQueue.Count == 0) return;
        Call(player.IAplayingQueue.Peek().sqState != 0 ? m => m.IA_RougueBossFill : m => m.IA_RougueL1Fill);
        Call(pick);
    }
}
