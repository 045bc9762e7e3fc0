/*
 * Hooks frame callbacks onto the animator's clips once at start, each of them replaying the same
 * ordinary burst particle system through Blow.
 */
using MFrameWork.Event;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;

/// <summary>The ironsmith's ordinary hammer bursts, played on frames of his forge and talk clips.</summary>
#pragma warning disable CS8981 // the scene documents name the type so
public sealed class ironsmith : Behaviour
#pragma warning restore CS8981
{
    private const string OrdinaryBurst = "竹猴_铁匠_爆点_普通";
    private const string SpecialBurst = "竹猴_铁匠_爆点_特殊炸裂";

    public Animator? mAnimator;
    public SceneObject? mDZEffectGb;
    public ParticleSystem? mDZEffect;
    public ParticleSystem? mBreakPointVFX;

    private bool _lookedForSpecial;

    protected override void OnStart()
    {
        mAnimator = GetComponent<Animator>();
        // Two blows fall in each pass of "loop", at frames 15 and 44.
        mAnimator.SetTarget("loop", 15).OnProcess(Blow);
        mAnimator.SetTarget("loop", 44).OnProcess(Blow);
        mAnimator.SetTarget("idle", 92).OnProcess(Blow);
        mAnimator.SetTarget("talk_start", 17).OnProcess(Blow);
        mAnimator.SetTarget("talk_end", 35).OnProcess(_ =>
        {
            if (!_lookedForSpecial)
            {
                // Remembers that the search was made, not that it succeeded, so a smith without
                // the special burst is searched only once.
                _lookedForSpecial = true;
                mBreakPointVFX = Transform.Find(SpecialBurst)?.GetComponentInChildren<ParticleSystem>(true);
            }
            // The special burst, when it plays, shows alone.
            if (mBreakPointVFX == null || !mBreakPointVFX.IsPlaying) Blow(ae: null);
        });
        // The callbacks above may be registered first because Blow reads mDZEffect only when a
        // frame fires.
        mDZEffectGb = IronsmithAI.Attach(this, OrdinaryBurst);
        mDZEffect = mDZEffectGb?.GetComponentInChildren<ParticleSystem>(true);
    }

    /// <summary>
    /// The event argument is there to fit OnProcess and is ignored, which is why "talk_end" can
    /// pass null.
    /// </summary>
    private void Blow(AnimationEvent? ae) => mDZEffect?.Play();
}
