using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Raylib;

/// <summary>
/// A scene that shows the drawing features together, the same on both devices: a camera capturing a
/// small scene into a render texture shown on a quad, a line ribbon, seeded particles; the other variants
/// add an image effect on the main camera ("blur", "burrow", "blueprint", "ink": the built-in effect
/// shaders) and x-ray copies. Everything in it stands still, so a picture after any number of frames is the
/// same headless and in the window.
/// </summary>
public static class RenderSample
{
    public const int CaptureLayer = 8;

    /// <summary>The sample's own layer, so that it shows alone over whatever scene is loaded.</summary>
    public const int SampleLayer = 9;

    public static readonly Color Background = new(0.1f, 0.1f, 0.12f);
    public static readonly Color CaptureBackground = new(0.1f, 0.2f, 0.8f);

    public static readonly string[] Variants = ["scene", "blur", "burrow", "blueprint", "ink"];

    /// <summary>Builds one of <see cref="Variants"/>; false for another name.</summary>
    public static bool Build(string variant)
    {
        if (!Variants.Contains(variant)) return false;
        var main = OrthoCamera("Render Sample Camera", 10f, null);
        main.Depth = 10;
        main.CullingMask = 1 << SampleLayer;

        // The capture: its own camera sees only the capture layer and draws into a render texture.
        var capture = new RenderTexture(128, 128, 24, name: "Capture");
        var captureCamera = OrthoCamera("Capture Camera", 1f, capture);
        captureCamera.CullingMask = 1 << CaptureLayer;
        captureCamera.BackgroundColor = CaptureBackground;
        captureCamera.Transform.Position = new Vector3(100f, 0f, -10f);
        Quad("Captured Red", new Vector3(99.5f, 0.3f, 0f), 0.8f, new Material { Color = new Color(0.9f, 0.1f, 0.1f) }, CaptureLayer);
        Quad("Captured Yellow", new Vector3(100.4f, -0.4f, 0f), 0.7f, new Material { Color = new Color(0.95f, 0.85f, 0.1f) }, CaptureLayer);
        Quad("Picture", new Vector3(0f, 5f, 0f), 7f, new Material { MainTexture = capture }, SampleLayer);

        var line = new SceneObject("Ribbon") { Layer = SampleLayer }.AddComponent<LineRenderer>();
        line.SetPositions([new(-4f, -1f, 0f), new(-2f, 1f, 0f), new(0f, -1f, 0f), new(2f, 1f, 0f), new(4f, -1f, 0f)]);
        line.StartWidth = 0.3f;
        line.EndWidth = 0.9f;
        line.StartColor = new Color(1f, 0.2f, 0.2f);
        line.EndColor = new Color(1f, 0.9f, 0.2f);

        var sparks = new SceneObject("Sparks") { Layer = SampleLayer };
        sparks.Transform.Position = new Vector3(0f, -6f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Stop();
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 2026;
        ps.RateOverTime = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 1e6f;
        ps.Loop = true;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 3f;
        ps.StartSize = new MinMax(0.6f, 1.2f);
        ps.StartColor = new Color(0.3f, 1f, 0.9f);
        ps.Play();
        ps.Emit(40);
        sparks.AddComponent<ParticleSystemRenderer>();

        switch (variant)
        {
            case "blur":
                main.SceneObject.AddComponent<BlurEffect>();
                break;
            case "burrow":
                var burrow = new Material("PZW/Burrow");
                burrow.SetFloat("_CenterX", 0.5f);
                burrow.SetFloat("_CenterY", 0.7f);
                burrow.SetFloat("_Size", 0.3f);
                burrow.SetFloat("_Coe", 0.05f);
                burrow.SetFloat("_Ratio", 2f);
                burrow.SetFloat("_Min", 0.2f);
                main.SceneObject.AddComponent<PassEffect>().Material = burrow;
                var xray = new Material("Dorvik/Xray");
                xray.SetColor("_RimColor", new Color(1f, 0.3f, 0.9f, 0.5f));
                Quad("Xray Copy", new Vector3(-2.5f, -2f, -1f), 3f, xray, SampleLayer);
                var ghost = new Material("Velmar/XrayAfterimage");
                ghost.SetFloat("_Alpha", 0.5f);
                Quad("Afterimage", new Vector3(2.5f, -2f, -1f), 3f, ghost, SampleLayer);
                break;
            case "blueprint":
                var blueprint = new Material("Velmar/BluePrint");
                blueprint.SetVector("_ScreenResolution", new Vector4(Screen.Width, Screen.Height, 0f, 0f));
                foreach (var (name, value) in new[] { ("backGrandR", 0.05f), ("backGrandG", 0.1f), ("backGrandB", 0.3f), ("lineR", 0.9f), ("lineG", 0.95f), ("lineB", 1f) })
                    blueprint.SetFloat(name, value);
                main.SceneObject.AddComponent<PassEffect>().Material = blueprint;
                break;
            case "ink":
                var ink = new Material("Velmar/InkSpread");
                ink.SetTexture("_ScrTex", Checker());
                ink.SetTexture("_Mask", InkMask());
                main.SceneObject.AddComponent<PassEffect>().Material = ink;
                break;
        }
        return true;
    }

    // A frozen picture stand-in: large grey and white squares.
    private static Texture2D Checker()
    {
        var t = new Texture2D(8, 16, "Frozen") { Filter = FilterMode.Point };
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel32(x, y, (x + y) % 2 == 0 ? new Color32(200, 200, 200, 255) : new Color32(90, 90, 90, 255));
        t.Apply();
        return t;
    }

    // Ink grown over the lower half: black (ink, the live picture) below, white (the frozen one) above, stretched smoothly.
    private static Texture2D InkMask()
    {
        var t = new Texture2D(30, 60, TextureFormat.RGBA32, true, "Ink Mask") { Wrap = TextureWrapMode.Clamp };
        for (var y = 0; y < 60; y++)
            for (var x = 0; x < 30; x++)
                t.SetPixel(x, y, y < 30 ? Color.Black : Color.White);
        t.Apply();
        return t;
    }

    private static Camera OrthoCamera(string name, float size, RenderTexture? target)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = so.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.BackgroundColor = Background;
        camera.TargetTexture = target;
        return camera;
    }

    private static void Quad(string name, Vector3 position, float size, Material material, int layer)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        so.Transform.LocalScale = new Vector3(size, size, 1f);
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        so.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>Draws the camera's picture through pass 0 of a material.</summary>
    public sealed class PassEffect : Behaviour, ICameraImageEffect
    {
        public Material? Material { get; set; }

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            if (Material != null) Rendering.Blit(source, destination, Material, 0);
            else Rendering.Blit(source, destination);
        }
    }

    /// <summary>Blurs the camera's picture with two box passes of radius 6.</summary>
    public sealed class BlurEffect : Behaviour, ICameraImageEffect
    {
        private Material? _blur;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            _blur ??= new Material("Hidden/BoxBlur");
            _blur.SetFloat("_Radius", 6f);
            var between = RenderTexture.GetTemporary(source.Width, source.Height);
            Rendering.Blit(source, between, _blur, 0);
            Rendering.Blit(between, destination, _blur, 1);
            RenderTexture.ReleaseTemporary(between);
        }
    }
}
