/*
 * Feeds light positions to the groups' renderers and blends the background between its night and
 * day colours. OnStart registers the groups and applies the fixed positions; while isOpen holds,
 * OnFrame replaces those with the positions of the moving targets that are alive. Opening and
 * closing run the base class first, then adjust the shop's light and the background, whose single
 * tween handle they share.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>The town's night lights: six groups, three moving lights, the background's day and night colour and the resource shop's light.</summary>
public class LightManager : LightManagerBase
{
    public List<Renderer> RMainDyRendererList = new();
    public List<Renderer> RMainKDRendererList = new();
    public List<Renderer> RMainYsRendererList = new();
    public List<Renderer> RMainZjgRendererList = new();
    public List<Renderer> RMainHlRendererList = new();
    public List<Renderer> RMainYhRendererList = new();
    public Vector3 mDyLightPos = new(107f, 17f, 115.8f);
    public Vector3 mYhLightPos = new(107f, 17f, 115.8f);
    public Transform? mDyTargetLight;
    public Transform? mYhTargetLight;
    public Vector3 mCurDyLightPos;
    public Vector3 mCurYhLightPos;
    public Transform? mHdTargetLight;
    public Renderer? mHdMaterial;
    public Renderer? mYhBgMaterial;
    public Color mYhBgNightColor = new(46f / 255f, 67f / 255f, 77f / 255f, 1f);
    public Color mYhBgDaytColor = new(192f / 255f, 212f / 255f, 221f / 255f, 1f);
    public SceneObject? mResourceShop;
    public Renderer? mResourceShopLight;

    private TweenHandle? _backgroundTween;

    protected override void OnStart()
    {
        // The outer list holds the same list objects as the fields: renderers added to a group
        // later show up here too, but assigning a new list to a field would not.
        mAlllLight = new List<List<Renderer>>
        {
            RMainDyRendererList, RMainKDRendererList, RMainYsRendererList, RMainZjgRendererList, RMainHlRendererList, RMainYhRendererList,
        };
        SetLight(RMainDyRendererList, mDyLightPos);
        SetLight(RMainYhRendererList, mYhLightPos);
    }

    protected override void OnFrame()
    {
        if (!isOpen) return;
        if (mDyTargetLight.IsAlive())
        {
            mCurDyLightPos = mDyTargetLight.Position;
            SetLight(RMainDyRendererList, mCurDyLightPos);
        }
        if (mHdTargetLight.IsAlive()) SetLight(mHdMaterial, mHdTargetLight.Position);
        if (mYhTargetLight.IsAlive())
        {
            mCurYhLightPos = mYhTargetLight.Position;
            SetLight(RMainYhRendererList, mCurYhLightPos);
        }
    }

    public override void OpenAllLight(List<string>? filtrationList)
    {
        base.OpenAllLight(filtrationList);
        var shopOpen = mResourceShop.IsAlive() && mResourceShop.ActiveSelf;
        foreach (var r in RMainKDRendererList)
        {
            // With the shop active, the group's unfiltered renderers are tweened. Otherwise those
            // whose material equals the shop light's are set to 0, after the base call so that
            // this write comes later.
            if (shopOpen)
            {
                if (!IsFiltered(r, filtrationList)) TweenIntensity(r, 1f, 1f);
            }
            else if (r.IsAlive() && mResourceShopLight.IsAlive() && r.Material == mResourceShopLight.Material) SetIntensity(r, 0f);
        }
        Background(mYhBgNightColor, 1f);
    }

    public override void ClosedAllLight()
    {
        base.ClosedAllLight();
        Background(mYhBgDaytColor, 0f);
    }

    public override void ClosedAllLight(float time)
    {
        base.ClosedAllLight(time);
        Background(mYhBgDaytColor, time);
    }

    private void Background(Color color, float time)
    {
        // The running tween is stopped before anything else, even when no material is found.
        // Closing with time 0 halfway through the opening blend of 1 sets the day colour at once;
        // a tween left alive would carry on toward night over it.
        _backgroundTween?.Kill();
        _backgroundTween = null;
        if (!mYhBgMaterial.IsAlive() || mYhBgMaterial.Material is not { } m) return;
        if (time > 0f) _backgroundTween = m.TweenColor(color, time);
        else m.SetColor(Material.ColorProperty, color);
    }
}
