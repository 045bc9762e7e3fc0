using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>Fades every sprite of the object and its children together.</summary>
public class SetAllChildSpriteRenderer : Behaviour
{
    public List<SpriteRenderer> allChidernRenderer = new();
    public List<TweenHandle> mTweenList = new();

    protected override void OnStart() => allChidernRenderer = SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    /// <summary>Fades each sprite's alpha to <paramref name="value"/> over <paramref name="time"/> seconds after <paramref name="delayTime"/>, evenly.</summary>
    public void SetAllFade(float value, float time, float delayTime)
    {
        foreach (var r in allChidernRenderer)
            if (r.IsAlive()) mTweenList.Add(r.TweenFade(value, time).SetDelay(delayTime).SetEase(Ease.Linear));
    }

    public void SetAllFade(float value)
    {
        foreach (var r in allChidernRenderer)
            if (r.IsAlive()) r.Color = r.Color.WithAlpha(value);
    }

    protected override void OnDestroyed()
    {
        foreach (var t in mTweenList) t.Kill();
        mTweenList.Clear();
    }
}
