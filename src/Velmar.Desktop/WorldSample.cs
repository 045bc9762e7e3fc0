using System.Numerics;
using DAvav;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// Scene-side presentation on its own layer over the backdrop: "chart" grows a six-value stat chart over
/// its web, "healthbar" hangs a health and shield bar over a creature, "home:N" puts the home camera at the
/// stop of home view type N, moving there from the fish pond as the queued event "moveHomeCamera" asks.
/// </summary>
public static class WorldSample
{
    public const int Layer = 11;

    public static readonly Color Background = new(0.08f, 0.09f, 0.12f);
    public static readonly Color ChartFill = new(0.2f, 0.85f, 0.4f);
    public static readonly Color Creature = new(0.75f, 0.35f, 0.2f);
    public static readonly Color Health = new(0.15f, 0.9f, 0.25f);
    public static readonly Color Shield = new(0.2f, 0.5f, 1f);

    /// <summary>The chart's radius in world units; the camera shows 5 across and 10 up.</summary>
    public const float ChartRadius = 2.2f;

    /// <summary>The chart's six values, the first at the top, the rest going round to the left.</summary>
    public static readonly float[] ChartValues = { 1f, 0.6f, 0.9f, 0.4f, 0.8f, 0.7f };

    /// <summary>The colour of each home stop's landmark, by stop x.</summary>
    public static readonly (float X, Color Color)[] Landmarks =
    {
        (-400f, new Color(0.85f, 0.2f, 0.2f)),
        (-200f, new Color(0.95f, 0.75f, 0.1f)),
        (0f, new Color(0.2f, 0.6f, 0.95f)),
        (200f, new Color(0.7f, 0.3f, 0.85f)),
        (370f, new Color(0.95f, 0.95f, 0.95f)),
    };

    public static bool Build(string variant)
    {
        switch (variant)
        {
            case "chart": Chart(); return true;
            case "healthbar": HealthBar(); return true;
            default:
                return variant.StartsWith("home:", StringComparison.Ordinal)
                       && int.TryParse(variant.AsSpan(5), out var type) && Home((GamesViewType)type);
        }
    }

    private static Camera NewCamera(string name, Vector3 at, Vector3 euler)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        so.Transform.EulerAnglesWorld = euler;
        var camera = so.AddComponent<Camera>();
        camera.Depth = 10;
        camera.CullingMask = 1 << Layer;
        camera.BackgroundColor = Background;
        return camera;
    }

    private static Material Flat(Color color)
    {
        var m = new Material { Color = color };
        m.SetFloat("_Cull", (float)CullMode.Off);
        return m;
    }

    private static SceneObject Box(string name, Vector3 at, Vector3 size, Color color, PrimitiveType shape = PrimitiveType.Quad)
    {
        var so = new SceneObject(name) { Layer = Layer };
        so.Transform.Position = at;
        so.Transform.LocalScale = size;
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(shape);
        so.AddComponent<MeshRenderer>().SharedMaterial = Flat(color);
        return so;
    }

    private static void Chart()
    {
        var camera = NewCamera("Chart Camera", new Vector3(0f, 0f, -10f), Vector3.Zero);
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;

        // The web: spokes and the full-value outline the chart grows into.
        const int axes = 6;
        var outline = new List<Vector3>();
        for (var i = 0; i <= axes; i++)
        {
            var theta = 2f * MathF.PI * (i % axes) / axes;
            outline.Add(ChartRadius * new Vector3(-MathF.Sin(theta), MathF.Cos(theta), 0.1f));
        }
        var web = new SceneObject("Web") { Layer = Layer }.AddComponent<LineRenderer>();
        web.SetPositions(outline.ToArray());
        web.StartWidth = web.EndWidth = 0.05f;
        web.StartColor = web.EndColor = new Color(0.6f, 0.6f, 0.65f);

        var chart = Radar.CreateRadar(Vector3.Zero, ChartRadius, ChartValues, Flat(ChartFill));
        chart.SceneObject.Layer = Layer;
        chart.SetInfo(ChartRadius, chart.m_Props, 0.35f);
    }

    private static void HealthBar()
    {
        // The fight camera looks down the world's -z, so the bar's fixed yaw of 180 faces it.
        var camera = NewCamera("Fight Camera", new Vector3(0f, 1.5f, 10f), new Vector3(0f, 180f, 0f));
        camera.FieldOfView = 40f;
        var creature = Box("Creature", Vector3.Zero, new Vector3(2f, 2f, 2f), Creature, PrimitiveType.Cube);
        creature.Transform.EulerAnglesWorld = new Vector3(0f, 30f, 0f);

        var bar = new SceneObject("Blood Strip");
        bar.Transform.SetParent(creature.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        bar.Transform.LocalScale = new Vector3(0.5f);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(bar.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        canvas.Box.SizeDelta = new Vector2(3f, 0.5f);
        Bar(canvas, "Img_Bg", new Color(0.15f, 0.15f, 0.15f), 0f, 1f, filled: false);
        Bar(canvas, "Img_BaseBar", Health, 0f, 0.6f, filled: true);
        Bar(canvas, "Img_HpBar", Color.White, 0f, 0.6f, filled: true);
        Bar(canvas, "Img_hudunBg", new Color(0.1f, 0.1f, 0.2f), 0.6f, 1f, filled: false);
        Bar(canvas, "Img_hudunBaseBar", new Color(0.85f, 0.85f, 0.9f), 0.6f, 1f, filled: true);
        Bar(canvas, "Img_hudunHpBar", Shield, 0.6f, 1f, filled: true);

        var strip = bar.AddComponent<LBloodStrip>();
        strip.SetHudunEnd(true);
        strip.ShowHp(0.6f, 0f);
        strip.ShowHudun(0.5f, 0f);
    }

    /// <summary>An image stretched across the canvas between two heights (shares of its height).</summary>
    private static void Bar(Canvas canvas, string name, Color color, float from, float to, bool filled)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(canvas.Transform, false);
        var box = so.AddComponent<RectBox>();
        box.AnchorMin = new Vector2(0f, from);
        box.AnchorMax = new Vector2(1f, to);
        box.SizeDelta = Vector2.Zero;
        var image = so.AddComponent<CanvasImage>();
        image.Color = color;
        if (filled) image.ImageType = CanvasImageType.Filled;
    }

    private static bool Home(GamesViewType type)
    {
        if (!Enum.IsDefined(type)) return false;
        var camera = NewCamera("Home Camera", Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 60f;
        foreach (var (x, color) in Landmarks) Box($"Landmark {x}", new Vector3(x, 40f, 0f), new Vector3(120f, 120f, 1f), color);
        Box("Ground", new Vector3(0f, -50f, 5f), new Vector3(1200f, 60f, 1f), new Color(0.25f, 0.35f, 0.2f));

        var home = camera.SceneObject.AddComponent<viewchange>();
        home.Init();
        if (type != GamesViewType.FishpondView)
        {
            QueueEventCenter.Enqueue("moveHomeCamera", (int)type);
            QueueEventCenter.Dequeue();
        }
        return true;
    }
}
