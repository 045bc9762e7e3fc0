using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Tween;

/// <summary>
/// Night lighting painted by materials: every lit renderer's own material has an intensity "_Intensity2"
/// (0 off, 1 on) and a light position "_Light". A scene's manager holds its light groups, switches them
/// at once or over time and tells the game through "openLightChange". A switch always wins over one
/// still running: every intensity change first stops the tween a previous switch left on that material.
/// </summary>
public class LightManagerBase : Behaviour
{
    public const string IntensityProperty = "_Intensity2";
    public const string LightProperty = "_Light";
    private const string LightEvent = "openLightChange";

    public bool isOpen;
    public List<List<Renderer>> mAlllLight = new();

    private readonly Dictionary<Material, TweenHandle> _intensityTweens = new();

    /// <summary>Turns every light on over 1 s, except renderers whose material's name is in <paramref name="filtrationList"/>.</summary>
    public virtual void OpenAllLight(List<string>? filtrationList)
    {
        NotiCenter.DispatchEvent<JsonData?>(LightEvent, new JsonData(true));
        isOpen = true;
        foreach (var group in mAlllLight)
            foreach (var r in group)
                if (!IsFiltered(r, filtrationList)) TweenIntensity(r, 1f, 1f);
    }

    /// <summary>Turns every light off at once; no event.</summary>
    public virtual void ClosedAllLight()
    {
        isOpen = false;
        foreach (var group in mAlllLight)
            foreach (var r in group) SetIntensity(r, 0f);
    }

    /// <summary>Turns every light off over <paramref name="time"/> seconds, raising the event once per group.</summary>
    public virtual void ClosedAllLight(float time)
    {
        isOpen = false;
        foreach (var group in mAlllLight)
        {
            NotiCenter.DispatchEvent<JsonData?>(LightEvent, new JsonData(false));
            foreach (var r in group) TweenIntensity(r, 0f, time);
        }
    }

    protected static bool IsFiltered(Renderer r, List<string>? filter) =>
        filter != null && r.SharedMaterial is { } m && filter.Contains(m.Name);

    protected void TweenIntensity(Renderer r, float end, float time)
    {
        if (!r.IsAlive() || r.Material is not { } m) return;
        StopIntensity(m);
        _intensityTweens[m] = m.TweenFloat(IntensityProperty, end, time);
    }

    protected void SetIntensity(Renderer r, float value)
    {
        if (!r.IsAlive() || r.Material is not { } m) return;
        StopIntensity(m);
        m.SetFloat(IntensityProperty, value);
    }

    private void StopIntensity(Material m)
    {
        if (_intensityTweens.Remove(m, out var running)) running.Kill();
    }

    /// <summary>Writes a light position (w = 0) into every renderer of a group.</summary>
    protected static void SetLight(List<Renderer> group, Vector3 position)
    {
        foreach (var r in group) SetLight(r, position);
    }

    protected static void SetLight(Renderer? r, Vector3 position)
    {
        if (r.IsAlive() && r.Material is { } m) m.SetVector(LightProperty, new Vector4(position, 0f));
    }
}
