using System.Globalization;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Tween;

/// <summary>
/// A camera post-process that opens a round hole (a burrow) at a screen point: off until "OpenBurrow"
/// names it, when its size grows from 0 over a second; off again on "ClosedBurrow" with its name.
/// Several burrows with different names can share the events.
/// </summary>
public class Burrow : Behaviour, ICameraImageEffect
{
    public const string ShaderName = "PZW/Burrow";
    public const string OpenEvent = "OpenBurrow";
    public const string CloseEvent = "ClosedBurrow";

    public string mName = "";

    /// <summary>The hole's centre in the main camera's pixels.</summary>
    public System.Numerics.Vector2 Pos;

    public float Size;
    public float Transparce;
    public float Ration = 1.7f;
    public float Min;

    /// <summary>A second mask shaping the darkness.</summary>
    public Texture? textture;

    public Camera? _mainCamera;
    public Shader? SCShader;
    private Material? _material;
    private EventCallBack<JsonData>? _open, _close;

    public Material? SCMaterial => _material ??= SCShader != null ? new Material(SCShader, "Burrow (made)") : null;

    /// <summary>Kept for the script module; the burrow sets itself up when it starts.</summary>
    public void Init() { }

    protected override void OnStart()
    {
        SCShader = Shader.Find(ShaderName);
        Enabled = false;
        _open = OnOpen;
        _close = OnClose;
        NotiCenter.AddEventListener(OpenEvent, _open, 2);
        NotiCenter.AddEventListener(CloseEvent, _close, 2);
        _mainCamera = Camera.Main;
    }

    private void OnOpen(JsonData data)
    {
        if (!Names(data)) return;
        // Everything is read before the burrow opens: a bad number leaves it as it was.
        if (!Number(data, "PosX", out var x) || !Number(data, "PosY", out var y) || !Number(data, "Size", out var size)) return;
        Enabled = true;
        Pos = new System.Numerics.Vector2(x, y);
        Size = 0f;
        Tweens.To(() => Size, v => Size = v, size, 1f).From(0f);
    }

    private void OnClose(JsonData data)
    {
        if (Names(data)) Enabled = false;
    }

    private bool Names(JsonData? data)
    {
        if (data != null && data.IsObject && data.TryGetValue("name", out var name) && name != null) return name.ToString() == mName;
        LogHelper.LogWarning("A burrow event without \"name\" was ignored.");
        return false;
    }

    private static bool Number(JsonData data, string key, out float value)
    {
        value = 0f;
        if (data.TryGetValue(key, out var v) && v != null &&
            float.TryParse(v.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        LogHelper.LogWarning($"A burrow event's \"{key}\" is not a number: the event was ignored.");
        return false;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var material = SCMaterial;
        if (material == null)
        {
            Rendering.Blit(source, destination);
            return;
        }
        var camera = _mainCamera.IsAlive() ? _mainCamera! : Rendering.CurrentCamera;
        float w = Math.Max(1, camera?.PixelWidth ?? Screen.Width), h = Math.Max(1, camera?.PixelHeight ?? Screen.Height);
        material.SetFloat("_CenterX", Pos.X / w);
        material.SetFloat("_CenterY", Pos.Y / h);
        material.SetFloat("_Size", Size * 0.5f);
        material.SetFloat("_Coe", Transparce);
        material.SetFloat("_Ratio", Ration);
        material.SetFloat("_Min", Min);
        material.SetTexture("_Mask2", textture);
        Rendering.Blit(source, destination, material, 0);
    }

    protected override void OnDestroyed()
    {
        NotiCenter.RemoveEventListener(OpenEvent, _open, 2);
        NotiCenter.RemoveEventListener(CloseEvent, _close, 2);
        if (_material.IsAlive()) DestroyNow(_material);
    }
}
