/*
 * Checks ray casts, sphere and box overlaps, and trigger messages against box, sphere and capsule
 * colliders. Make places a collider in the scene and the tests query PhysicsWorld directly; only
 * the trigger test has to step the player, because enter and exit messages come from stepping.
 * Many probes sit where the true shape and its world box would give different answers, so their
 * coordinates are chosen closely and depend on the default sizes: a unit box, radius 0.5 and a
 * capsule 2 high. Probe components write what they hear to the shared Seen list, which the
 * constructor empties before each test.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    /// <summary>
    /// Static so that the nested Probe components can reach it without a reference to the test.
    /// </summary>
    private static readonly List<string> Seen = new();

    public PhysicsQueryTests()
    {
        Seen.Clear();
        // Matches the 0.02 second steps of the trigger test, so that physics keeps pace with each
        // move of the ball.
        FrameClock.FixedDeltaTime = 0.02f;
    }

    public void Dispose() => _player.Dispose();

    private sealed class Probe : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add($"{Name} enter {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Seen.Add($"{Name} exit {other.Name}");
    }

    /// <summary>
    /// Layer, position and rotation are set before the collider is added; without an euler the
    /// object stays unturned.
    /// </summary>
    private static T Make<T>(string name, Vector3 at, int layer = 0, Vector3? euler = null) where T : Collider
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = at;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        return go.AddComponent<T>();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Most distances are the gap to the centre less a half size: 10 - 0.5 = 9.5, or 20 - 1 = 19
    /// for the capsule's top. The turned box has its edge √0.5 in front of its centre, and at x =
    /// 0.2 its slanted face lies 0.2 further back, hence 10.2 - √0.5, about 9.493.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float> Rays() => new()
    {
        // shape at (0, 0, 10); ray origin, direction; expected normal and distance
        { "box", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 9.5f },
        { "turned box", new Vector3(0.2f, 0, 0), Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 0, -1)), 10.2f - MathF.Sqrt(0.5f) },
        { "sphere", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 9.5f },
        { "capsule side", new Vector3(0, 0.5f, 0), Vector3.UnitZ, -Vector3.UnitZ, 9.5f },
        { "capsule top", new Vector3(0, 20, 10), -Vector3.UnitY, Vector3.UnitY, 19f },
        { "box top", new Vector3(0.2f, 20, 10.3f), -Vector3.UnitY, Vector3.UnitY, 19.5f },
    };

    /// <summary>
    /// The names must match those in Rays; any name not listed makes a capsule, which is how both
    /// capsule cases get theirs.
    /// </summary>
    private static Collider Shape(string kind) => kind switch
    {
        "box" or "box top" => Make<BoxCollider>(kind, new Vector3(0, 0, 10)),
        "turned box" => Make<BoxCollider>(kind, new Vector3(0, 0, 10), euler: new Vector3(0, 45, 0)),
        "sphere" => Make<SphereCollider>(kind, new Vector3(0, 0, 10)),
        _ => Make<CapsuleCollider>(kind, new Vector3(0, 0, 10)),
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_reports_the_point_normal_distance_and_object_it_meets(string kind, Vector3 origin, Vector3 direction, Vector3 normal, float distance)
    {
        var target = Shape(kind);
        var ray = new Ray(origin, direction);
        Assert.True(PhysicsWorld.Raycast(ray, out var hit), kind);
        Assert.Same(target, hit.Collider);
        Assert.Same(target.SceneObject, hit.SceneObject);
        Assert.Equal(distance, hit.Distance, 3);
        // GetPoint(distance) is the expected point because every direction in Rays has length 1.
        Near(ray.GetPoint(distance), hit.Point);
        Near(normal, hit.Normal);
        // A limit just short of the surface must turn the hit into a miss.
        Assert.False(PhysicsWorld.Raycast(ray, out _, maxDistance: distance - 0.01f));
    }

    [Fact]
    public void Rays_keep_the_nearest_collider_of_the_masked_layers()
    {
        Make<BoxCollider>("near", new Vector3(0, 0, 5), layer: 3);
        var far = Make<SphereCollider>("far", new Vector3(0, 0, 9), layer: 16);
        var trigger = Make<BoxCollider>("trigger", new Vector3(0, 0, 2));
        trigger.IsTrigger = true;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(PhysicsWorld.Raycast(ray, out var hit));
        Assert.Equal("trigger", hit.SceneObject!.Name);
        Assert.True(PhysicsWorld.Raycast(ray, out hit, includeTriggers: false));
        Assert.Equal("near", hit.SceneObject!.Name);
        Assert.True(PhysicsWorld.Raycast(ray, out hit, layerMask: 1 << 16));
        Assert.Same(far, hit.Collider);
        Assert.False(PhysicsWorld.Raycast(ray, out _, layerMask: 1 << 4));
        // The colliders were made in the order near, far, trigger, so this result shows sorting by
        // distance.
        Assert.Equal(["trigger", "near", "far"], PhysicsWorld.RaycastAll(ray).Select(h => h.SceneObject!.Name));

        // An inactive object drops out of queries at once, with no step in between.
        far.SceneObject.SetActive(false);
        Assert.False(PhysicsWorld.Raycast(ray, out _, layerMask: 1 << 16));
    }

    [Fact]
    public void A_ray_that_starts_inside_or_points_away_hits_nothing()
    {
        Make<BoxCollider>("box", Vector3.Zero);
        Make<SphereCollider>("ball", new Vector3(5, 0, 0));
        Make<CapsuleCollider>("pill", new Vector3(-5, 0, 0));
        // The capsule's start at y = 0.8 is inside its rounded end, above the straight part that
        // stops at 0.5, so the cap needs its own inside check.
        foreach (var at in new[] { Vector3.Zero, new Vector3(5, 0, 0), new Vector3(-5, 0.8f, 0) })
            Assert.False(PhysicsWorld.Raycast(new Ray(at, Vector3.UnitZ), out _), $"from {at}");
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, 3), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The turned box reaches 0.707 along x and z. The ball at (1.2, 0, 1.2) is about 0.70 from the
    /// world box's corner but (2.4 - 0.707) / √2, about 1.20, from the real face, so only a test
    /// against the true shape misses it.
    /// </summary>
    public static TheoryData<string, Vector3, bool> SphereProbes() => new()
    {
        // a ball of radius 1 at the point, against a unit box at the origin turned 45 degrees about y
        { "touching a face", new Vector3(0, 1.4f, 0), true },
        { "beside a corner, inside the world box", new Vector3(1.2f, 0, 1.2f), false },
        { "reaching the corner", new Vector3(1.25f, 0, 0), true },
        { "around the whole box", Vector3.Zero, true },
        { "far off", new Vector3(3, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(SphereProbes))]
    public void Sphere_overlaps_follow_the_true_shape_not_its_world_box(string why, Vector3 at, bool touches)
    {
        Make<BoxCollider>("box", Vector3.Zero, euler: new Vector3(0, 45, 0));
        Assert.True(PhysicsWorld.OverlapSphere(at, 1f).Length == (touches ? 1 : 0), why);
    }

    [Fact]
    public void Box_overlaps_find_every_kind_of_shape_on_the_masked_layers()
    {
        Make<SphereCollider>("ball", new Vector3(1.4f, 0, 0));
        Make<CapsuleCollider>("pill", new Vector3(0, 0, 1.4f), layer: 5);
        Make<BoxCollider>("box", new Vector3(-1.2f, 0, -1.2f), euler: new Vector3(0, 45, 0));
        Make<SphereCollider>("off", new Vector3(3, 3, 3));

        // The second argument is half the size: the ball's near side is at 0.9, within 1 but not
        // within 0.5. The turned box has its face 1.2 out along the diagonal, where the probe's
        // corner reaches 1.41. Results are expected in the order the colliders were made.
        Assert.Equal(["ball", "pill", "box"], PhysicsWorld.OverlapBox(Vector3.Zero, Vector3.One).Select(c => c.Name));
        Assert.Equal(["pill"], PhysicsWorld.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, layerMask: 1 << 5).Select(c => c.Name));
        // Turned 45 degrees, the probe's corners reach 0.92 along x and z but its face pulls back from the diagonal.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The ball and pill start at 0.9, just inside the corners' reach, while the box at 1.2
        // along the diagonal is well past the probe's face at 0.65.
        Assert.Equal(["ball", "pill"], PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(0.65f, 1, 0.65f), turned).Select(c => c.Name));
    }

    [Fact]
    public void Capsules_and_spheres_meet_along_their_length()
    {
        var pill = Make<CapsuleCollider>("pill", Vector3.Zero);
        pill.Axis = CapsuleAxis.X;
        pill.Height = 6f;
        // With height 6 and radius 0.5 the straight part ends at x = 2.5. There the two radii add
        // up to 0.95, so a ball at 0.9 touches and one at 1.1 does not.
        Assert.Single(PhysicsWorld.OverlapSphere(new Vector3(2.5f, 0.9f, 0), 0.45f));
        Assert.Empty(PhysicsWorld.OverlapSphere(new Vector3(2.5f, 1.1f, 0), 0.45f));
        Assert.Empty(PhysicsWorld.OverlapSphere(new Vector3(3.6f, 0, 0), 0.45f));
        // Thicker across, the same length: the rounded ends eat into the straight part.
        pill.Transform.LocalScale = new Vector3(1, 3, 1);
        // The radius is now 1.5, so the straight part ends at x = 1.5 and the reach is 1.95. At x
        // = 2.5 the ball is about 2.15 from the end of that part, so it misses.
        Assert.Single(PhysicsWorld.OverlapSphere(new Vector3(1.5f, 1.9f, 0), 0.45f));
        Assert.Empty(PhysicsWorld.OverlapSphere(new Vector3(2.5f, 1.9f, 0), 0.45f));
    }

    [Fact]
    public void A_ball_crossing_a_trigger_hears_one_enter_and_one_exit()
    {
        var gate = Make<BoxCollider>("gate", Vector3.Zero, euler: new Vector3(0, 45, 0));
        gate.IsTrigger = true;
        gate.SceneObject.AddComponent<Probe>();
        var ball = Make<SphereCollider>("ball", new Vector3(-3, 0, 1.05f));
        // The box's corner is 1.05 - 0.707 = 0.343 from the ball's path. The default radius of 0.5
        // would touch it and break the silent first pass.
        ball.Radius = 0.25f;
        ball.SceneObject.AddComponent<Probe>();

        // Passing the corner of the world box without touching the turned box, then straight through.
        var crossings = new List<string>();
        for (var x = -3f; x <= 3f; x += 0.1f)
        {
            ball.Transform.Position = new Vector3(x, 0, 1.05f);
            _player.Step(0.02f);
        }
        Assert.Empty(Seen);
        // The ball jumps back to x = -3, clear of the gate. It then overlaps for many steps in a
        // row, which must still give a single enter, and it ends outside so that the exit is
        // heard.
        for (var x = -3f; x <= 3f; x += 0.1f)
        {
            ball.Transform.Position = new Vector3(x, 0, 0);
            _player.Step(0.02f);
        }
        // Both objects hear each event although only the gate is a trigger, and the gate is told
        // first.
        Assert.Equal(["gate enter ball", "ball enter gate", "gate exit ball", "ball exit gate"], Seen);
    }

    [Fact]
    public void Shape_sizes_come_from_the_template_document()
    {
        var doc = SceneDocument.Parse("""
            { "objects": [ { "id": 1, "name": "zone", "position": [0, 0, 10], "components": [
              { "type": "Platform.Physics.SphereCollider", "fields": { "Radius": 2, "IsTrigger": true } } ] } ] }
            """);
        doc.Build(Scenes.ActiveScene);
        Assert.True(PhysicsWorld.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        // A radius of 2 puts the surface at 10 - 2 = 8; the default radius would give 9.5, so this
        // proves the field was read.
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(((SphereCollider)hit.Collider!).IsTrigger);
    }
}
