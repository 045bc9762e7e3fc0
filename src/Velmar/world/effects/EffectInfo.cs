using System.Numerics;
using Platform.Engine;

/// <summary>One reusable effect of a <see cref="BoomEffect"/>: shown at a place and a size, hidden after its life.</summary>
public class EffectInfo
{
    public SceneObject? effect;
    public float timer;
    public float lifeTime;
    public bool bIsActive;
    public float scale = 1f;

    // The children's scales at size 1, so that a size of 0 never loses them.
    private Vector3[]? _baseScales;

    /// <summary>Shows the effect at <paramref name="pos"/> (local) at size <paramref name="s"/>; false while it is still showing.</summary>
    public bool Acitve(Vector3 pos, float s)
    {
        if (bIsActive || !effect.IsAlive()) return false;
        timer = 0f;
        bIsActive = true;
        var t = effect.Transform;
        t.LocalPosition = pos;
        _baseScales ??= t.Children.Select(c => c.LocalScale / (scale != 0f ? scale : 1f)).ToArray();
        for (var i = 0; i < t.ChildCount && i < _baseScales.Length; i++) t.GetChild(i).LocalScale = _baseScales[i] * s;
        scale = s;
        effect.SetActive(true);
        return true;
    }

    public void Run(float deltaTime)
    {
        if (!bIsActive) return;
        timer += deltaTime;
        if (timer < lifeTime) return;
        bIsActive = false;
        if (effect.IsAlive()) effect.SetActive(false);
    }
}
