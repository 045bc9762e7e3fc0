using System.Numerics;
using MFrameWork;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

namespace Velmar.Desktop;

/// <summary>
/// The world's effects together over a packed content root: the serpent of the sample content following
/// its authored legs across the top, a comet leaving a line trail, a runner leaving fading x-ray copies,
/// and the particles of effects taken from the effect table's pool.
/// </summary>
public static class WorldFxSample
{
    public static readonly Color Background = new(0.06f, 0.07f, 0.1f);
    public static readonly Color SerpentColor = new(0.9f, 0.15f, 0.1f);
    public static readonly Color RunnerColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>The sample's own layer, so that it shows alone over the backdrop scene.</summary>
    public const int Layer = 11;

    public static bool Show(string contentRoot)
    {
        if (!ViewsSample.OpenContent(contentRoot, "world effects")) return false;
        try
        {
            Build();
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error($"The world effects sample failed: {ex.Message}");
            EngineLog.Exception(ex);
            return false;
        }
    }

    private static void Build()
    {
        var camera = new SceneObject("World Fx Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = Background;
        camera.Depth = 10;
        camera.CullingMask = 1 << Layer;

        Serpent();
        Soldiers();
        Comet();
        Runner();

        ConfigManager.Init();
        new SceneObject("Sparker").AddComponent<Sparker>();
    }

    /// <summary>Asks the pool for the table's effects again and again: each hides after its particles' duration and is handed out anew.</summary>
    private sealed class Sparker : Behaviour
    {
        private float _next;

        protected override void OnFrame()
        {
            if (FrameClock.Time < _next) return;
            _next = FrameClock.Time + 1f;
            Show(GameEffectManager.Instance.AddWorldEffect(1001, new Vector3(2.5f, -6f, 0f), 1f));
            Show(GameEffectManager.Instance.AddWorldEffect(1002, new Vector3(2.5f, -8.5f, 0f), 0.8f));
        }

        private static void Show(GameEffect? effect)
        {
            if (effect != null) OnLayer(effect.SceneObject);
        }
    }

    private static void OnLayer(SceneObject so)
    {
        so.Layer = Layer;
        foreach (var child in so.Transform.Children) OnLayer(child.SceneObject);
    }

    // The serpent template moves itself: it starts its test legs when it starts. Its parts get a visible skin.
    private static void Serpent()
    {
        var serpent = SceneObject.Instantiate(ResManager.GetPrefab("prefabs/serpent"));
        serpent.Transform.Position = new Vector3(-3f, 3f, 0f);
        OnLayer(serpent);
        var dragon = serpent.GetComponent<DragonControl>()!;
        dragon.SetMoveGbList();
        for (var i = 0; i < dragon.mMoveGb.Count; i++)
        {
            // The chain resets each part's own scale, so the skin is a child sized in the serpent's units.
            var skin = new SceneObject("skin") { Layer = Layer };
            skin.Transform.SetParent(dragon.mMoveGb[i].Transform, keepWorld: false);
            skin.Transform.LocalScale = new Vector3(i == 0 ? 140f : 90f - i * 3f);
            Mesh(skin, PrimitiveType.Sphere, Color.Lerp(SerpentColor, new Color(1f, 0.6f, 0.1f), i / 12f));
        }
    }

    // A crowd of units playing clips baked into one texture: every unit has its own clip, phase, flip and tint.
    private static void Soldiers()
    {
        var texture = ResManager.GetResource<Texture2D>("textures/baked/soldier");
        texture.Filter = FilterMode.Point;
        var material = new Material("Velmar/AnimMap") { MainTexture = texture };
        material.SetFloat("_ClipCount", 2f);
        material.SetFloat("_FrameCount", 8f);
        var quad = Platform.Graphics.Mesh.CreatePrimitive(PrimitiveType.Quad);
        for (var i = 0; i < 5; i++)
        {
            var so = SceneObject.Instantiate(ResManager.GetPrefab("prefabs/units/soldier"));
            so.Layer = Layer;
            so.Transform.Position = new Vector3(-4f + i * 2f, 7.8f, 0f);
            so.Transform.LocalScale = new Vector3(1.8f);
            so.GetComponent<MeshFilter>()!.Mesh = quad;
            so.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            var unit = so.GetComponent<AnimMap>()!;
            if (i % 2 == 1) unit.ChangeAnim("attack");
            unit.SetFlipX(i >= 3);
            unit.SetSpeed(0.8f + i * 0.1f);
            unit.SetColor(Color.Lerp(Color.White, new Color(1f, 0.8f, 0.8f), i / 4f));
        }
    }

    private static void Comet()
    {
        var comet = new SceneObject("Comet") { Layer = Layer };
        comet.Transform.Position = new Vector3(-2.5f, -5f, 0f);
        comet.SetActive(false);
        var line = comet.AddComponent<LineRenderer>();
        line.StartWidth = 0.45f;
        line.EndWidth = 0.05f;
        line.StartColor = new Color(1f, 0.2f, 0.9f);
        line.EndColor = new Color(0.4f, 0.1f, 0.8f);
        comet.AddComponent<LocalTrailRenderer>().m_LifeTime = 0.8f;
        comet.SetActive(true);
        var circle = Enumerable.Range(1, 12)
            .Select(k => new Vector3(-2.5f + 2.2f * MathF.Sin(k * MathF.PI / 6f), -5f + 2.2f * MathF.Cos(k * MathF.PI / 6f) - 2.2f, 0f))
            .ToArray();
        comet.Transform.Position = new Vector3(-2.5f, -5f, 0f);
        comet.Transform.TweenPath(circle, 1.5f).SetEase(Ease.Linear).SetLoops(-1);
    }

    private static void Runner()
    {
        var runner = new SceneObject("Runner") { Layer = Layer };
        runner.Transform.Position = new Vector3(-4f, -1f, 0f);
        runner.Transform.LocalScale = new Vector3(1.2f);
        Mesh(runner, PrimitiveType.Cube, RunnerColor);
        var ghost = runner.AddComponent<GhostShadow>();
        ghost.mSwitch = true;
        ghost.fadeOutSpeed = 0.8f;
        runner.Transform.TweenMoveX(4f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void Mesh(SceneObject so, PrimitiveType shape, Color color)
    {
        so.AddComponent<MeshFilter>().Mesh = Platform.Graphics.Mesh.CreatePrimitive(shape);
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color };
    }
}
