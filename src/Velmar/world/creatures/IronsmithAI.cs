using System.Numerics;
using MFrameWork.Event;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>
/// The ironsmith: at the forge (step 0) or turned to the visitor (step 1), with forge and burst effects.
/// While he faces the visitor the pose calls do nothing. The hammer blow at the end of a talk shows the
/// special burst.
/// </summary>
public sealed class IronsmithAI : Behaviour
{
    public ParticleSystem? forgeVFX;
    public ParticleSystem? breakPointVFX;
    public string breakVFXName = "竹猴_铁匠_爆点_特殊炸裂";
    public Animator? aiAnimation;
    public int mStep;
    public Vector3 roat0 = new(0f, -195.2f, 0f);
    public Vector3 roat1 = new(0f, -13.47f, 0f);

    protected override void OnCreate()
    {
        aiAnimation = GetComponent<Animator>();
        aiAnimation.SetTarget("talk_end", 35).OnProcess(_ => PlayBreakPointVFX());
        aiAnimation.SetTarget("talk_end", 42).OnProcess(_ => NotiCenter.DispatchEvent("talkEndAnimEvent"));
        var burst = Attach(this, breakVFXName);
        if (burst == null) return;
        burst.Name = breakVFXName;
        breakPointVFX = burst.GetComponentInChildren<ParticleSystem>(true);
        breakPointVFX?.Stop();
    }

    /// <summary>
    /// Takes the pooled effect <paramref name="poolName"/> and puts it under <paramref name="owner"/>, its
    /// former world position becoming its local one; none (the effect is then left out) when the pool has none.
    /// </summary>
    internal static SceneObject? Attach(Component owner, string poolName)
    {
        var fx = PoolerManager.RGet(poolName, ResType.Normal, true);
        if (fx == null) return null;
        var at = fx.Transform.Position;
        fx.Transform.SetParent(owner.Transform, keepWorld: false);
        fx.Transform.LocalPosition = at;
        return fx;
    }

    public void SetStep(int step, Action? onDone = null, bool isPlayAnim = false)
    {
        mStep = step;
        Transform.TweenLocalRotate(step == 1 ? roat1 : roat0, 0.5f).OnComplete(() =>
        {
            if (step == 1)
            {
                aiAnimation?.Play("talk");
                aiAnimation?.SetBool("isLoop", false);
                aiAnimation?.SetBool("isIdle", false);
            }
            else if (isPlayAnim)
            {
                InMainPlay();
            }
            onDone?.Invoke();
        });
    }

    public void InMainPlay()
    {
        if (mStep == 1) return;
        Pose(loop: true, talk: false, idle: false);
    }

    public void IsMakeOrUpPlay()
    {
        SetStep(0, null, false);
        Pose(loop: false, talk: true, idle: false);
    }

    public void ResetPlay()
    {
        if (mStep == 1) return;
        Pose(loop: false, talk: false, idle: true);
    }

    public void PlayLoop()
    {
        if (mStep == 1) return;
        Pose(loop: false, talk: false, idle: false);
        aiAnimation?.CrossFadeInFixedTime("loop", 0.08f);
    }

    public void PlayTalk()
    {
        if (mStep == 1) return;
        Pose(loop: false, talk: false, idle: false);
        aiAnimation?.CrossFadeInFixedTime("talk", 0.1f);
    }

    public void PlayForgeVFX() => forgeVFX?.Play();

    public void StopForgeVFX() => forgeVFX?.Stop();

    public void PlayBreakPointVFX() => breakPointVFX?.Play();

    private void Pose(bool loop, bool talk, bool idle)
    {
        aiAnimation?.SetBool("isLoop", loop);
        aiAnimation?.SetBool("isTalk", talk);
        aiAnimation?.SetBool("isIdle", idle);
    }
}
