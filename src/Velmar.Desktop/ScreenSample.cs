using System.Numerics;
using ContentBuilder;
using Platform.Content;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

namespace Velmar.Desktop;

/// <summary>
/// The screen effects over a still scene of coloured quads, one per name: "ink" (the ink-spread
/// transition held half-way), "blur" (a pop-up view over a blurred capture of the scene), "outline" (the
/// outline image of a character) and "blueprint" (the blueprint filter). Nothing moves once set up, so
/// that a picture after a few frames is the same in the window and headless.
/// </summary>
public static class ScreenSample
{
    public const int SampleLayer = 9;
    public const int CharacterLayer = 10;

    public static readonly string[] Names = ["ink", "blur", "outline", "blueprint"];

    public static readonly Color Ground = new(0.12f, 0.16f, 0.3f);
    public static readonly Color LiveGround = new(0.95f, 0.9f, 0.6f);
    public static readonly Color PanelColor = new(0.93f, 0.87f, 0.7f);

    /// <summary>The share of ink cells at which the "ink" sample holds the transition.</summary>
    public const float HalfWay = 0.5f;

    /// <summary>Builds the sample of <paramref name="name"/>; false for an unknown name or missing content.</summary>
    public static bool Build(string name)
    {
        if (!Names.Contains(name)) return false;
        var main = MainCamera();
        var quads = Quads();
        switch (name)
        {
            case "blueprint":
                main.SceneObject.AddComponent<BluePrintCameraFilter>().SetColor(3);
                // Its grid drifts with game time: held still, so that every frame shows the same picture.
                FrameClock.TimeScale = 0f;
                return true;
            case "outline":
                Outline(main);
                return true;
            case "blur":
                GaoSiTex.CreateTexture([main], new Vector2Int(540, 1080), ShowBehindPanel);
                return true;
            default:
                return Ink(main, quads);
        }
    }

    private static Camera MainCamera()
    {
        var so = new SceneObject("Screen Sample Camera");
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = so.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = Ground;
        camera.Depth = 10;
        camera.CullingMask = 1 << SampleLayer;
        return camera;
    }

    private static MeshRenderer[] Quads() =>
    [
        Quad("Red", new Vector3(-2f, 4f, 0f), new Vector2(4f, 4f), new Color(0.9f, 0.15f, 0.1f), SampleLayer),
        Quad("Yellow", new Vector3(2.5f, -1f, 0f), new Vector2(3f, 5f), new Color(0.95f, 0.85f, 0.1f), SampleLayer),
        Quad("Cyan", new Vector3(-1.5f, -6f, 0f), new Vector2(5f, 2f), new Color(0.2f, 0.85f, 0.9f), SampleLayer),
    ];

    private static MeshRenderer Quad(string name, Vector3 position, Vector2 size, Color color, int layer)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        so.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = color };
        return renderer;
    }

    // ---- blur ------------------------------------------------------------------------------------

    /// <summary>The blurred capture fills the UI root; a panel with a title stands over it as the view.</summary>
    private static void ShowBehindPanel(Texture2D blurred)
    {
        var root = UiRoot.Instance;
        var backdrop = new UiLoader { Fill = UiFillType.ScaleFree, Texture = new UiTexture(blurred) };
        backdrop.SetSize(root.Width, root.Height);
        root.AddChild(backdrop);
        var panel = new UiGraph();
        panel.DrawRect(700f, 500f, 6f, new Color(0.35f, 0.25f, 0.1f), PanelColor);
        panel.SetPosition((root.Width - 700f) / 2f, (root.Height - 500f) / 2f);
        root.AddChild(panel);
    }

    // ---- outline ---------------------------------------------------------------------------------

    /// <summary>The outline image of a character (a body and its 1.2 times larger outline) shown full screen.</summary>
    private static void Outline(Camera main)
    {
        var character = new SceneObject("Character");
        character.Transform.Position = new Vector3(0f, 1f, 0f);
        var process = character.AddComponent<OutlinerProcess>();
        process.outlineMat = new Material("Velmar/Outliner", "Outline");
        process.m_outlineList = [Skinned("Outline", character, 1.2f)];
        process.m_baseShapeList = [Skinned("Body", character, 1f)];
        main.SceneObject.AddComponent<OutlineView>().Process = process;
    }

    private static SkinnedMeshRenderer Skinned(string name, SceneObject parent, float scale)
    {
        var so = new SceneObject(name) { Layer = CharacterLayer };
        so.Transform.SetParent(parent.Transform, false);
        so.Transform.LocalScale = new Vector3(4f * scale, 6f * scale, 1f);
        var r = so.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = Mesh.CreatePrimitive(PrimitiveType.Sphere);
        return r;
    }

    /// <summary>Replaces the camera's picture with the outline image of the character as the camera sees it.</summary>
    public sealed class OutlineView : Behaviour, ICameraImageEffect
    {
        public OutlinerProcess? Process { get; set; }

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var outline = RenderTexture.GetTemporary(source.Width, source.Height, 24);
            Process?.GetOutlineTexture(outline, SceneObject.GetComponent<Camera>(), 0);
            Rendering.Blit(outline, destination);
            RenderTexture.ReleaseTemporary(outline);
        }
    }

    // ---- ink -------------------------------------------------------------------------------------

    private static bool Ink(Camera main, MeshRenderer[] quads)
    {
        if (!OpenInkContent()) return false;
        // The front camera draws the scene; the back one shows nothing of its own (it sees no layer).
        var back = new SceneObject("Screen Sample Back Camera").AddComponent<Camera>();
        back.CullingMask = 0;
        back.Depth = 9;
        back.BackgroundColor = Ground;
        EngineRandom.InitState(2026);
        DrawEffect.Use(main, back, () => HoldHalfWay(main, quads));
        return true;
    }

    /// <summary>Seeds the ink at fixed cells, grows it until half the cells are inked, then stops time and changes the scene.</summary>
    private static void HoldHalfWay(Camera main, MeshRenderer[] quads)
    {
        var ink = DrawEffect.m_DrawEffect!.m_DrawTex!;
        foreach (var (x, y) in new[] { (5, 10), (25, 15), (15, 30), (6, 50), (24, 48) }) ink.nums[x, y] = 1f;
        var cells = ink.len1 * ink.len2;
        while (ink.nums.Cast<float>().Count(v => v >= 0.9f) < cells * HalfWay) ink.Run();
        FrameClock.TimeScale = 0f;
        main.BackgroundColor = LiveGround;
        foreach (var q in quads) q.SharedMaterial!.Color = new Color(0.1f, 0.55f, 0.2f);
    }

    /// <summary>The ink material lives in content: the sample packs the sample content's material alone and opens it.</summary>
    private static bool OpenInkContent()
    {
        var source = Path.Combine(AppFolders.TemporaryCachePath, "screen-sample-source");
        var root = Path.Combine(AppFolders.TemporaryCachePath, "screen-sample-root");
        Directory.CreateDirectory(Path.Combine(source, "materials"));
        File.Copy(Path.Combine(EmbeddedServer.SampleContent, "materials", "DrawMat.mat.json"), Path.Combine(source, "materials", "DrawMat.mat.json"), true);
        File.WriteAllText(Path.Combine(source, ContentPacker.ManifestName),
            """{"version": "screen", "assets": [{ "file": "materials/DrawMat.mat.json", "key": "drawmat" }]}""");
        ContentPacker.Pack(source, root);
        return ViewsSample.OpenContent(root, "screen");
    }
}
