/*
 * Binds one clip-frame action at start; the animation's callback, not a per-frame check, then
 * starts the effect.
 */
using System.Numerics;
using MFrameWork.Event;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;

/// <summary>A fish-pond prop whose splash plays at frame 157 of its "Take 001" clip.</summary>
public sealed class YcMananger : Behaviour
{
    public Animator? mAnimator;
    public float mwaterLength;
    public float mwaterShort2;
    public ParticleSystem? mWaterEffect;
    public Vector3 pos = new(0f, 50f, 2f);

    protected override void OnStart()
    {
        mAnimator = GetComponent<Animator>();
        mAnimator.SetTarget("Take 001", 157).OnProcess(_ =>
        {
            // Read when the frame fires, so an effect assigned after start plays and a missing or
            // destroyed one is skipped.
            var splash = mWaterEffect;
            if (EngineObjectExtensions.IsAlive(splash)) splash.Play();
        });
    }
}
