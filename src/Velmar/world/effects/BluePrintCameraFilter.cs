using System.Globalization;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// A camera post-process that redraws the picture as a blueprint: the picture's edges in the line colour
/// over the background colour, with one of seven colour pairs chosen by <see cref="SetColor"/>.
/// </summary>
public class BluePrintCameraFilter : Behaviour, ICameraImageEffect
{
    public const string ShaderName = "Velmar/BluePrint";

    public Shader? SCShader;
    private Material? _material;

    public float TimeX = 0.1f;
    public float backGrandR, backGrandG, backGrandB;
    public float lineR = 1f, lineG = 1f, lineB = 1f;

    /// <summary>Background and line colours per row, as RRGGBBAA; the alphas are not used.</summary>
    public string[][] colorConfig =
    [
        ["78ADBDFF", "150376FF"],
        ["2E1A08FF", "A1764FFF"],
        ["08000000", "8056C900"],
        ["04082EFF", "49BAD8FF"],
        ["4D262500", "EBD5D4FF"],
        ["08000000", "8056C900"],
        ["2E1A08FF", "A1764FFF"],
    ];

    /// <summary>The filter's material, made from <see cref="SCShader"/> on first use.</summary>
    public Material? SCMaterial => _material ??= SCShader != null ? new Material(SCShader, "BluePrint (made)") : null;

    protected override void OnStart()
    {
        if (!Rendering.Device.SupportsImageEffects)
        {
            Enabled = false;
            return;
        }
        SCShader = Shader.Find(ShaderName);
    }

    /// <summary>Takes colour row <paramref name="index"/> (0 to 6); other indexes are ignored.</summary>
    public void SetColor(int index)
    {
        if (index < 0 || index >= colorConfig.Length) return;
        var back = HexToColor(colorConfig[index][0]);
        var line = HexToColor(colorConfig[index][1]);
        (backGrandR, backGrandG, backGrandB) = (back.R, back.G, back.B);
        (lineR, lineG, lineB) = (line.R, line.G, line.B);
    }

    /// <summary>"RRGGBBAA" to a colour, each byte over 255.</summary>
    public static Color HexToColor(string text)
    {
        float Byte(int at) => int.Parse(text.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Byte(0), Byte(2), Byte(4), Byte(6));
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var material = SCMaterial;
        if (material == null)
        {
            Rendering.Blit(source, destination);
            return;
        }
        TimeX += FrameClock.DeltaTime;
        if (TimeX > 100f) TimeX = 0f;
        material.SetFloat("_TimeX", TimeX);
        material.SetVector("_ScreenResolution", new System.Numerics.Vector4(Screen.Width, Screen.Height, 0f, 0f));
        material.SetFloat("backGrandR", backGrandR);
        material.SetFloat("backGrandG", backGrandG);
        material.SetFloat("backGrandB", backGrandB);
        material.SetFloat("lineR", lineR);
        material.SetFloat("lineG", lineG);
        material.SetFloat("lineB", lineB);
        Rendering.Blit(source, destination, material, 0);
    }

    protected override void OnDisabled()
    {
        if (_material.IsAlive()) DestroyNow(_material);
        _material = null;
    }
}
