using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Physics;

namespace Velmar.Desktop;

/// <summary>
/// The home yard of "--home-sample": the built-in scene "Home" seen from above, with miners walking between
/// their work and rest points on the walkable ground, fish in the pond and a reward burst that an award
/// starts every <see cref="AwardInterval"/> seconds. It stands alone: no start-up, no script module.
/// </summary>
public static class HomeSample
{
    public const string SceneName = "Home";

    /// <summary>Seconds between two awards.</summary>
    public const float AwardInterval = 1.2f;

    /// <summary>The award shown: one resource of each group.</summary>
    public const string Award = """{"awardChange": {"moneys": {"d1": 1, "w1": 1, "n1": 1}}}""";

    public static readonly Color Grass = new(0.36f, 0.62f, 0.3f);
    public static readonly Color Water = new(0.2f, 0.45f, 0.85f);
    public static readonly Color Miner = new(0.55f, 0.32f, 0.16f);
    public static readonly Color Hat = new(0.98f, 0.82f, 0.2f);
    public static readonly Color Gold = new(1f, 0.6f, 0.05f);
    public static readonly Color Jade = new(0.1f, 0.9f, 0.75f);
    public static readonly Color Silk = new(0.85f, 0.3f, 0.9f);

    /// <summary>Registers the scene; its meshes and materials come with <see cref="Show"/>, after the player's reset.</summary>
    public static void Register()
    {
        var doc = SceneDocument.Parse(DesktopResources.ReadText("Scenes/Home.scene.json"));
        Scenes.RegisterBuiltIn(SceneName, scene =>
        {
            doc.Build(scene);
            new SceneObject("HomeSample").AddComponent<Driver>();
        });
    }

    public static void Show()
    {
        BuiltInResources.Register("Home/Cube", () => Mesh.CreatePrimitive(PrimitiveType.Cube));
        BuiltInResources.Register("Home/Ground", Ground);
        foreach (var (name, color) in new[]
                 {
                     ("Grass", Grass), ("Water", Water), ("Leaf", new Color(0.15f, 0.42f, 0.18f)), ("Fish", new Color(1f, 0.45f, 0.25f)),
                     ("Miner", Miner), ("Hat", Hat), ("Ore", new Color(0.5f, 0.5f, 0.55f)), ("Gold", Gold), ("Jade", Jade), ("Silk", Silk),
                 })
            BuiltInResources.Register("Home/Materials/" + name, () => new Material { Color = color });
        Scenes.Load(SceneName);
    }

    /// <summary>The walkable ground: 20 × 40 units around the origin.</summary>
    private static Mesh Ground() => new("Ground")
    {
        Vertices = [new(-10, 0, -20), new(-10, 0, 20), new(10, 0, 20), new(10, 0, -20)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>Plays the parts the script module would: opens the systems, frames the yard and announces awards.</summary>
    private sealed class Driver : Behaviour
    {
        private float _untilAward;

        protected override void OnCreate()
        {
            MethodCenter.AddFunc<string, bool>("IsOpenSystem", _ => true);
            var camera = Camera.Main;
            if (camera != null)
            {
                camera.Orthographic = true;
                camera.OrthographicSize = 20f;
            }
            // The pond creatures swim; they do not fall.
            foreach (var body in SceneObject.FindAll<Rigidbody>()) body.UseGravity = false;
            var ore = SceneObject.FindFirst<MainOre>();
            ore?.OreChildIndex(0, true);
            ore?.OreChildIndex(2, true);
        }

        protected override void OnFrame()
        {
            _untilAward -= FrameClock.DeltaTime;
            if (_untilAward > 0f) return;
            _untilAward = AwardInterval;
            NotiCenter.DispatchEvent("CollectResStart", JsonData.Parse(Award));
        }
    }
}
