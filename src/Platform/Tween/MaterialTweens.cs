using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tween;

/// <summary>Tween shortcuts for material properties and sprite colours; the material or renderer is the target.</summary>
public static class MaterialTweens
{
    /// <summary>The colour property <paramref name="property"/> (the main colour by default).</summary>
    public static ValueTween<System.Numerics.Vector4> TweenColor(this Material m, Color end, float duration,
        string property = Material.ColorProperty) =>
        Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), end, duration).SetTarget(m);

    /// <summary>The alpha of the colour property alone.</summary>
    public static ValueTween<float> TweenFade(this Material m, float endAlpha, float duration,
        string property = Material.ColorProperty) =>
        Tweens.ToAlpha(() => m.GetColor(property), c => m.SetColor(property, c), endAlpha, duration).SetTarget(m);

    /// <summary>A float property such as an intensity or a dissolve threshold.</summary>
    public static ValueTween<float> TweenFloat(this Material m, string property, float end, float duration) =>
        Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), end, duration).SetTarget(m);

    public static ValueTween<System.Numerics.Vector4> TweenColor(this SpriteRenderer r, Color end, float duration) =>
        Tweens.To(() => r.Color, c => r.Color = c, end, duration).SetTarget(r);

    public static ValueTween<float> TweenFade(this SpriteRenderer r, float endAlpha, float duration) =>
        Tweens.ToAlpha(() => r.Color, c => r.Color = c, endAlpha, duration).SetTarget(r);
}
