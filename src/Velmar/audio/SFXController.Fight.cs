using Platform.Engine;
namespace VX.Framework;

/// <summary>
/// The fight mixing rules, switched on by the script module through <see cref="isFighting"/>: the voice
/// limiter, the breath layers that follow the player's health, sword fatigue and the skill-sound
/// throttle. They count fight frames, so their pace follows the frame rate (60 per second).
/// </summary>
public partial class SFXController
{
    public const int maxSfxNumDefault = 20;
    public const int newSfxLimitDefault = 30;

    public const int BreathFastId = 2151;
    public const int BreathMediumId = 2152;
    public const int BreathSlowId = 2153;

    public bool isFighting;
    public float playerHealthPercent;
    protected float curPlayerHealthPercrnt;
    public int maxSfxNum = maxSfxNumDefault;
    public int newSfxLimit = newSfxLimitDefault;
    protected bool isReachedMaxLimit;
    protected List<int> UnFadeIdx0 = new();
    protected List<int> UnFadeIdx1 = new();
    protected List<int> Weight1 = new();
    protected int maxSfxExcuteTimer;
    public float tiredOfSwordSound;
    public AudioHandler? breathFast;
    public AudioHandler? breathMedium;
    public AudioHandler? breathSlow;
    protected float rougueSkillTimer = 0.2f;
    public int rougueSkillNum;

    // The plays the breath fields were set for: a layer recycled behind our back is not faded any more.
    private int _breathFastPlay, _breathMediumPlay, _breathSlowPlay;

    private static readonly Comparison<AudioHandler> ByWeight = static (a, b) => a.weight.CompareTo(b.weight);

    private void FightStep()
    {
        if (tiredOfSwordSound > 0f) tiredOfSwordSound = Math.Max(0f, tiredOfSwordSound - 120f);
        fx_sword?.SetFloat("SwordLowPass", 22000f - tiredOfSwordSound);
        fx_sword?.SetFloat("SwordVolume", tiredOfSwordSound / -4000f);
        maxSfxExcuteTimer++;
        maxSfxCheck();
        if (playerHealthPercent != curPlayerHealthPercrnt)
        {
            curPlayerHealthPercrnt = playerHealthPercent;
            var h = playerHealthPercent;
            if (h > 0.5f) Hp100();
            else if (h > 0.3f) Hp50();
            else if (h > 0.1f) Hp30();
            else Hp10(); // also a health that is not a number
        }
    }

    /// <summary>
    /// The voice limiter, every 21 fight frames: above <see cref="maxSfxNum"/> audible sounds the lightest
    /// fade out and are muted; below it, muted sounds come back, the heaviest first, to the volume they
    /// had. Music and sounds of weight exactly 1 are never faded; nothing comes back while the effects
    /// are muted as a whole.
    /// </summary>
    public virtual void maxSfxCheck()
    {
        if (maxSfxExcuteTimer > 20)
        {
            maxSfxExcuteTimer = 0;
            if (handlers.Count > 0) handlers.Sort(ByWeight);
            for (var i = 0; i < handlers.Count; i++)
            {
                var h = handlers[i];
                if (!h.IsAlive() || h.IsRecycled || h.isMusic || !h.source.IsAlive()) continue;
                if (h.weight == 1f) Weight1.Add(i);
                else if (h.source.Mute) UnFadeIdx0.Add(i);
                else if (!h.isFadingOut) UnFadeIdx1.Add(i);
            }
            var audible = UnFadeIdx1.Count + Weight1.Count;
            isReachedMaxLimit = audible > newSfxLimit;
            if (audible > maxSfxNum)
            {
                var fade = Math.Min(UnFadeIdx1.Count, audible - maxSfxNum);
                for (var k = 0; k < fade; k++) FadeAndMute(handlers[UnFadeIdx1[k]]);
            }
            else if (audible < maxSfxNum && !isMuted)
            {
                var room = maxSfxNum - audible;
                for (var k = UnFadeIdx0.Count - 1; k >= 0 && room > 0; k--, room--) Restore(handlers[UnFadeIdx0[k]]);
            }
        }
        UnFadeIdx0.Clear();
        UnFadeIdx1.Clear();
        Weight1.Clear();
    }

    private static void FadeAndMute(AudioHandler h)
    {
        h.limiterVolume = h.Volume;
        h.SetFade(0.6f, 0, 2f, 0f);
        var play = h.PlayId;
        TweenerManager.DelayDo(0.6f, () =>
        {
            if (h.IsPlay(play) && h.source.IsAlive()) h.source.Mute = true;
        }, true);
    }

    private static void Restore(AudioHandler h)
    {
        var target = h.limiterVolume >= 0f ? h.limiterVolume : h.Volume;
        h.limiterVolume = -1f;
        h.source!.Mute = false;
        h.SetFade(0.6f, 1, 0f, target);
    }

    public virtual void Hp100() => Band(-80f, null, null, null);

    public virtual void Hp50() => Band(-5f, 20, 30, BreathSlowId);

    public virtual void Hp30() => Band(0f, 15, 25, BreathMediumId);

    public virtual void Hp10() => Band(5f, 10, 20, BreathFastId);

    private void Band(float breathDb, int? max, int? limit, int? audibleLayer)
    {
        fx_breath?.SetFloat("BreathVolume", breathDb);
        if (max != null) maxSfxNum = max.Value;
        if (limit != null) newSfxLimit = limit.Value;
        Layer(breathFast, _breathFastPlay, audibleLayer == BreathFastId);
        Layer(breathMedium, _breathMediumPlay, audibleLayer == BreathMediumId);
        Layer(breathSlow, _breathSlowPlay, audibleLayer == BreathSlowId);
    }

    private static void Layer(AudioHandler? layer, int play, bool audible)
    {
        if (layer == null || !layer.IsPlay(play)) return;
        if (audible && layer.Volume != 1f) layer.SetFade(0.5f, 1, 2f, 1f);
        else if (!audible && layer.Volume != 0f) layer.SetFade(0.5f, 0, 2f, 0f);
    }

    public virtual void StartPlayerBreath(string roleName)
    {
        LogHelper.Log("sound breath");
        curPlayerHealthPercrnt = playerHealthPercent = 1f;
        var facade = FMODSoundSelector.Instance;
        facade?.Play2DLoopSound(BreathFastId, 0f, 0f, h =>
        {
            breathFast = h.SetVolume(0f);
            _breathFastPlay = h.PlayId;
        });
        facade?.Play2DLoopSound(BreathMediumId, 0f, 0f, h =>
        {
            breathMedium = h.SetVolume(0f);
            _breathMediumPlay = h.PlayId;
        });
        facade?.Play2DLoopSound(BreathSlowId, 0f, 0f, h =>
        {
            breathSlow = h.SetVolume(0f);
            _breathSlowPlay = h.PlayId;
        });
        Hp100();
    }

    public virtual void StopPlayerBreath(string roleName)
    {
        var facade = FMODSoundSelector.Instance;
        facade?.Stop2DLoopSound(BreathFastId, 0.5f);
        facade?.Stop2DLoopSound(BreathMediumId, 0.5f);
        facade?.Stop2DLoopSound(BreathSlowId, 0.5f);
        breathFast = breathMedium = breathSlow = null;
    }

    // At most one roguelike skill sound per 0.1 s while more than three skills are active.
    private bool SkillThrottled(SoundConfig row)
    {
        if (rougueSkillNum <= 3 || !row.name.StartsWith("Fight_RogueSkill_", StringComparison.Ordinal)) return false;
        if (rougueSkillTimer < 0.1f)
        {
            LogHelper.Log("sound：肉鸽技能限制中，不让读取");
            return true;
        }
        rougueSkillTimer = 0f;
        return false;
    }
}
