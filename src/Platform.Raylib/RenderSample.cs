using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Raylib;

/// <summary>
/// A scene that shows the drawing features together, the same on both devices: a camera capturing a
/// small scene into a render texture shown on a quad, a line ribbon, seeded particles and, in the "blur"
/// variant, a blurring image effect on the main camera. Everything in it stands still, so a picture after
/// any number of frames is the same headless and in the window.
/// </summary>
public static class RenderSample
{
    public const int CaptureLayer = 8;

    /// <summary>The sample's own layer, so that it shows alone over whatever scene is loaded.</summary>
    public const int SampleLayer = 9;

    public static readonly Color Background = new(0.1f, 0.1f, 0.12f);
    public static readonly Color CaptureBackground = new(0.1f, 0.2f, 0.8f);

    /// <summary>Builds the variant "scene" or "blur"; false for another name.</summary>
    public static bool Build(string variant)
    {
        if (variant is not ("scene" or "blur")) return false;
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

        if (variant == "blur") main.SceneObject.AddComponent<BlurEffect>();
        return true;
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
