/*
 * Checks the overlap events of the physics world by placing box colliders in a headless player and
 * comparing the messages they raise. Box gives each object a Probe, whose callbacks write a line
 * of text into the static Seen list. Step advances the player by whole fixed steps, then hands
 * back what was heard and empties the list, so each assertion sees only the events since the last
 * one. xUnit builds a new instance for each test, so the constructor clears Seen and fixes the
 * step length before any box exists.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    /// <summary>
    /// Static because the engine creates each Probe through AddComponent, which gives it no
    /// reference to the running test.
    /// </summary>
    private static readonly List<string> Seen = new();

    public PhysicsWorldTests()
    {
        Seen.Clear();
        FrameClock.FixedDeltaTime = 0.02f;
    }

    private sealed class Probe : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add($"{Name} trigger enter {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Seen.Add($"{Name} trigger stay {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Seen.Add($"{Name} trigger exit {other.Name}");
        protected internal override void OnContactEnter(Contact contact) => Seen.Add($"{Name} contact enter {contact.Other.Name} at {contact.Point} facing {contact.Normal}");
        protected internal override void OnContactExit(Contact contact) => Seen.Add($"{Name} contact exit {contact.Other.Name}");
    }

    private static BoxCollider Box(string name, Vector3 at, bool trigger = false)
    {
        var go = new SceneObject(name);
        go.AddComponent<Probe>();
        var box = go.AddComponent<BoxCollider>();
        box.Transform.Position = at;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Copies the list before clearing it, since Seen itself is reused by the next step.
    /// </summary>
    private List<string> Step(int fixedSteps = 1)
    {
        _player.Step(0.02f * fixedSteps);
        var seen = Seen.ToList();
        Seen.Clear();
        return seen;
    }

    [Fact]
    public void Both_sides_hear_of_a_contact_where_the_boxes_meet()
    {
        Box("a", Vector3.Zero);
        // The offset is larger in x than in y, so x has the least overlap; the expected point lies
        // midway between the two centres.
        Box("b", new Vector3(0.5f, 0.25f, 0));
        // The shallowest overlap is along x; each side's normal points back at itself.
        Assert.Equal(["a contact enter b at <0.25, 0.125, 0> facing <-1, 0, 0>", "b contact enter a at <0.25, 0.125, 0> facing <1, 0, 0>"], Step());
    }

    [Fact]
    public void Stays_come_once_per_fixed_step_and_not_per_frame()
    {
        Box("a", Vector3.Zero, trigger: true);
        Box("b", Vector3.Zero);
        Step();
        // Two sides each hear one stay per fixed step, so two steps in a single frame give 2 × 2 =
        // 4 messages.
        Assert.Equal(4, Step(fixedSteps: 2).Count);
        // A frame of 0.001 s falls short of the 0.02 s step, so no physics step is due.
        _player.Step(0.001f);
        Assert.Empty(Seen);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_overlaps_and_enabling_one_made_disabled_starts_them()
    {
        Box("a", Vector3.Zero, trigger: true);
        var b = Box("b", Vector3.Zero);
        Step();
        b.Enabled = false;
        Assert.Equal(["a trigger exit b", "b trigger exit a"], Step());
        Assert.Empty(Step());
        b.Enabled = true;
        Assert.Equal(["a trigger enter b", "b trigger enter a"], Step());

        var late = new SceneObject("late");
        // Deactivating the object first lets its collider be disabled before it has ever been
        // live.
        late.SetActive(false);
        late.AddComponent<Probe>();
        var c = late.AddComponent<BoxCollider>();
        c.Enabled = false;
        late.SetActive(true);
        Step();
        c.Enabled = true;
        Assert.Contains("late trigger enter a", Step());
        // Three colliders at one spot form three pairs: a-b, a-late and b-late.
        Assert.Equal(3, PhysicsWorld.TouchingCount);
    }

    [Fact]
    public void A_destroyed_object_hears_nothing_more_and_its_partner_hears_the_exit()
    {
        var a = Box("a", Vector3.Zero, trigger: true);
        Box("b", Vector3.Zero);
        Step();
        EngineObject.DestroyNow(a.SceneObject);
        Assert.Equal(["b trigger exit a"], Step());
        Assert.Empty(Step());
    }

    public void Dispose() => _player.Dispose();
}
