/*
 * Checks the pond creatures built on FishBase: the tuning each species takes from its size, and
 * the swimming, turning, idling and tap reactions they share. Creature assembles the body and
 * animated bone, after which a test calls InitParForSize for the tuning alone or Init for a full
 * set-up. Tests then overwrite fields such as speed, targetPoint and mWaitTime to force one
 * behaviour and run a few frames. Tap reactions arrive through the shared NotiCenter as screen
 * coordinates, so that test also needs a camera and a water collider.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Physics;
using Velmar.Tests.gameflow;

namespace Velmar.Tests.world.creatures;

public sealed class PondCreatureTests : GameServiceFixture
{
    /// <summary>
    /// The state names are the ones the tests compare. All four play the same looping clip, since
    /// only the choice of state matters.
    /// </summary>
    private static readonly string Controller = """
    { "clips": [ { "name": "c", "length": 1, "loop": true } ],
      "parameters": [ { "name": "ismove", "type": "bool" } ],
      "layers": [ { "name": "Base", "states": [ { "name": "swim", "clip": "c" }, { "name": "idle0", "clip": "c" },
                                                { "name": "turnLeft", "clip": "c" }, { "name": "turnRight", "clip": "c" } ] } ] }
    """;

    /// <summary>A creature as the pond's templates make it: a rigid body, and a main bone with the animator.</summary>
    internal static T Creature<T>(Vector3 at) where T : FishBase
    {
        // Position, body and bone are in place before the species component is added, so it can
        // find them from its first moment. Gravity is off, so a change of height is not due to
        // falling.
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>().UseGravity = false;
        var bone = new SceneObject("bone");
        bone.Transform.SetParent(o.Transform, keepWorld: false);
        bone.AddComponent<Animator>().Controller = AnimatorController.FromJson(Controller);
        return o.AddComponent<T>();
    }

    private static string State(FishBase f) => f.mAnimator!.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// The sizes lie on and around the band edges, and an edge belongs to the band above it: a Frog
    /// of 1.99 still has the small values, one of 2 the large. In some bands the minimum speed
    /// exceeds the maximum, as for a Fish of 3 with 10 against 3.
    /// </summary>
    [Theory]
    [InlineData("Fish", 0.6f, 20f, 2f, 10f, 4f, 0.5f, 1f, 5f, 0.5f)]
    [InlineData("Fish", 0.4f, 20f, 2f, 2f, 6f, 1f, 5f, 20f, 4f)]
    [InlineData("Fish", 0.8f, 20f, 2f, 8f, 5f, 1f, 5f, 15f, 0.4f)]
    [InlineData("Fish", 1f, 20f, 1f, 4f, 6f, 1f, 5f, 20f, 0.4f)]
    [InlineData("Fish", 2f, 20f, 0.8f, 5f, 10f, 2f, 15f, 30f, 0.1f)]
    [InlineData("Fish", 3f, 3f, 10f, 2f, 10f, 2f, 15f, 30f, 0.1f)]
    [InlineData("Crab", 0.5f, 20f, 2f, 10f, 10f, 2f, 3f, 8f, 0.15f)]
    [InlineData("Crab", 0.8f, 20f, 2f, 8f, 12f, 2f, 5f, 15f, 0.15f)]
    [InlineData("Crab", 1f, 20f, 1f, 4f, 14f, 2f, 5f, 20f, 0.15f)]
    [InlineData("Crab", 3f, 3f, 10f, 2f, 10f, 2f, 15f, 30f, 0.1f)]
    [InlineData("Crab", 2.99f, 20f, 1f, 4f, 14f, 2f, 15f, 20f, 0.15f)]
    [InlineData("Turtle", 2f, 3f, 1f, 2f, 16f, 4f, 15f, 30f, 0.1f)]
    [InlineData("Turtle", 0.5f, 3f, 8f, 2f, 10f, 3f, 15f, 30f, 0.1f)]
    [InlineData("Turtle", 0.8f, 3f, 4.5f, 2f, 16f, 4f, 15f, 30f, 0.1f)]
    [InlineData("Turtle", 1f, 3f, 2f, 2f, 16f, 4f, 15f, 30f, 0.1f)]
    [InlineData("Shrimp", 0.5f, 15f, 2f, 10f, 10f, 2f, 5f, 15f, 0.15f)]
    [InlineData("Shrimp", 0.8f, 15f, 2f, 8f, 12f, 2f, 5f, 15f, 0.15f)]
    [InlineData("Shrimp", 1f, 10f, 1f, 4f, 14f, 2f, 5f, 20f, 0.15f)]
    [InlineData("Shrimp", 2f, 10f, 1f, 4f, 14f, 2f, 15f, 20f, 0.15f)]
    [InlineData("Shrimp", 3f, 3f, 10f, 2f, 10f, 2f, 15f, 30f, 0.1f)]
    [InlineData("fishInitSelect", 0.7f, 5f, 2f, 10f, 4f, 0.5f, 1f, 5f, 0.5f)]
    [InlineData("fishInitSelect", 2.5f, 5f, 0.8f, 5f, 10f, 2f, 15f, 30f, 0.1f)]
    [InlineData("fishInitSelect", 3f, 2f, 5f, 2f, 10f, 2f, 5f, 15f, 0.1f)]
    [InlineData("Frog", 0.5f, 15f, 2f, 2f, 17f, 3f, 5f, 15f, 0.4f)]
    [InlineData("Frog", 1.99f, 15f, 2f, 2f, 17f, 3f, 5f, 15f, 0.4f)]
    [InlineData("Frog", 2f, 35f, 0.8f, 5f, 35f, 3f, 15f, 20f, 0.4f)]
    public void Size_bands_tune_each_species(string species, float size, float max, float min, float reduce, float move, float stay,
        float waitMin, float waitMax, float rot)
    {
        // The last arm takes any other name, so a misspelt species in a row would be tested as
        // fishInitSelect.
        FishBase f = species switch
        {
            "Fish" => Creature<Fish>(Vector3.Zero),
            "Crab" => Creature<Crab>(Vector3.Zero),
            "Turtle" => Creature<Turtle>(Vector3.Zero),
            "Shrimp" => Creature<Shrimp>(Vector3.Zero),
            "Frog" => Creature<Frog>(Vector3.Zero),
            _ => Creature<fishInitSelect>(Vector3.Zero),
        };
        // Called without Init, so speed still holds the band's maximum and not a random draw.
        f.InitParForSize(size);
        Assert.Equal((max, min, reduce, new Vector2(waitMin, waitMax), rot), (f.speed, f.minSpeed, f.reduceSpeed, f.WaitTimeRange, f.rotSpeed));
        Assert.Equal((move, stay), (f.moveAnimaSpeedPar, f.stayAnimaSpeedPar));
    }

    [Fact]
    public void Set_up_places_scales_and_draws_a_speed_between_the_minimum_and_the_maximum()
    {
        // A fixed draw, so that a speed left at the band's maximum shows.
        EngineRandom.InitState(11);
        var big = Creature<Fish>(new Vector3(100, 100, 100));
        // With isAdd false the creature is moved to a random place in the pond, away from the far
        // corner it was created at, and its bone is scaled to the size.
        big.Init(new PondManager(), 3.5f, isAdd: false);
        Assert.Equal(-30f, big.InitPosYRange.Y);
        Assert.InRange(big.Transform.Position.Y, -60f, -30f);
        Assert.InRange(big.Transform.Position.X, -20f, 20f);
        Assert.Equal(new Vector3(3.5f), big.mMainBone!.LocalScale);
        Assert.InRange(big.speed, 3f, 10f);    // the minimum 10 lies above the maximum 3
        Assert.NotEqual(3f, big.speed);
        // The band's maximum is kept here after speed itself has been replaced by the draw.
        Assert.Equal(3f, big.mLastSped);

        var released = Creature<Turtle>(new Vector3(100, 100, 100));
        // A value outside the possible range, so that finding 0 to 20 afterwards proves Init drew
        // a new waiting time.
        released.mWaitTime = 100f;
        // With isAdd true the creature stays where it was released, and its first target keeps
        // that height.
        released.Init(null, 1.5f, isAdd: true);
        Assert.Equal(new Vector3(100, 100, 100), released.Transform.Position);
        Assert.Equal(100f, released.targetPoint.Y);
        Assert.InRange(released.mWaitTime, 0f, 20f);
    }

    [Fact]
    public void A_near_target_is_glided_past_and_a_sharp_turn_plays_its_clip_once_per_target()
    {
        var near = Creature<Fish>(Vector3.Zero);
        near.Init(null, 1.5f, isAdd: true);
        // Only 4 units straight ahead, close enough to count as near. After one frame the creature
        // has moved on and the target has been set to its new position.
        near.targetPoint = new Vector3(0, 0, 4);
        near.speed = 10f;
        Player.RunFrames(1);
        Assert.Equal(near.Transform.Position, near.targetPoint);
        Assert.True(near.Transform.Position.Z > 0f);
        Assert.False(near.isPlayTurnAnim);

        var turner = Creature<Fish>(new Vector3(50, 0, 0));
        turner.Init(null, 1.5f, isAdd: true);
        turner.rotSpeed = 0f;    // keep facing forward so the angle stays sharp
        turner.speed = 10f;
        // The turner faces +z and this target lies along +x, a 90° turn to the right.
        turner.targetPoint = new Vector3(80, 0, 0);
        Player.RunFrames(1);
        Assert.Equal("turnRight", State(turner));
        Assert.True(turner.mAnimator!.GetBool("ismove"));
        // Now 90° to the left at the same z. Assigning the target directly does not start a second
        // clip, so the state stays turnRight and does not become turnLeft.
        turner.targetPoint = new Vector3(20, 0, turner.Transform.Position.Z);
        Player.RunFrames(1);
        Assert.Equal("turnRight", State(turner));
        // Angles about the up axis are positive from +z towards +x, which is the right-hand side
        // of a creature facing +z.
        Assert.Equal(90f, FishBase.AngleSigned(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Slowing_to_the_minimum_goes_idle_and_the_idle_time_brings_a_new_target()
    {
        var f = Creature<Fish>(Vector3.Zero);
        f.Init(null, 1.5f, isAdd: true);
        f.moveAnimaSpeedPar = 0.5f;    // the swim plays at twice its speed, so the idle speed is one set on going idle
        // A low starting speed leaves little to lose, so the minimum is reached well within the 50
        // frames.
        f.speed = 2.05f;
        f.mWaitTime = 0f;
        // Far away and straight ahead, so neither an arrival nor a sharp turn gets in before the
        // slowing down ends.
        f.targetPoint = new Vector3(0, 0, 100);
        Player.RunUntil(() => f.mFishState == 0 && State(f) == "idle0", 50);
        Assert.False(f.mAnimator!.GetBool("ismove"));
        Assert.Equal(1f / f.stayAnimaSpeedPar, f.mAnimator.Speed);
        // Longer than any waiting time in the table above, whose largest is 30, so the next frame
        // has to end the idling.
        f.mWaitTime = 100f;
        Player.RunFrames(1);
        // The waiting time restarts from 0, and speed and target are drawn anew in the same frame.
        Assert.Equal(0f, f.mWaitTime, 1);
        Assert.InRange(f.speed, f.minSpeed, f.mLastSped);
        Assert.InRange(f.targetPoint.Y, -60f, -15f);
    }

    [Fact]
    public void A_tap_sends_pond_creatures_near_the_tapped_point_and_a_miss_sends_none()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 50, 0);
        // Pitched 90° to look straight down on the water from 50 above.
        cameraObject.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        var water = new SceneObject("water");
        // One unit thick around y = 0, so its upper face is at 0.5, the height of the tapped point
        // below.
        water.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var fish = Enumerable.Range(0, 3).Select(i => Creature<Fish>(new Vector3(i * 5, -20, 0))).ToArray();
        foreach (var f in fish)
        {
            f.Init(null, 1.5f, isAdd: true);
            // Swimming on towards a far target, so that nothing but the tap changes it.
            f.reduceSpeed = 0f;
            f.speed = 10f;
            f.targetPoint = f.Transform.Position + new Vector3(0, 0, 1000);
        }
        // Close to the others but not meant to react, it shows that the tap does not reach this
        // species.
        var loner = Creature<fishInitSelect>(new Vector3(0, -20, 5));
        // One frame lets the new objects start before the first tap is sent.
        Player.RunFrames(1);

        static JsonData Tap(Vector3 screen) => JsonData.Parse($$"""{"posX": {{screen.X}}, "posY": {{screen.Y}}, "posZ": 0}""")!;
        // Far off the screen, so the tap meets no water. The 1.2 s that follow exceed the longest
        // reaction delay, so a reaction could not merely be late.
        NotiCenter.DispatchEvent("onFishClickMove", Tap(new Vector3(-5000, -5000, 0)));
        Player.RunFrames(12);
        Assert.DoesNotContain(fish, f => f.isMove);

        var hit = new Vector3(10, 0.5f, 8);
        // Taken before the tap to show later that each fish gets a new target in x and z but keeps
        // its own depth.
        var ys = fish.Select(f => f.targetPoint.Y).ToArray();
        NotiCenter.DispatchEvent("onFishClickMove", Tap(camera.WorldToScreenPoint(hit)));
        // 0.4 s is below the shortest delay of 0.5 s. Eight more frames make 1.2 s, above the
        // longest of 1 s, so by then each fish has reacted.
        Player.RunFrames(4);
        Assert.DoesNotContain(fish, f => f.isMove);    // the reaction waits 0.5 to 1 s
        Player.RunFrames(8);
        Assert.All(fish, f => Assert.True(f.isMove));
        foreach (var f in fish)
        {
            // Targets are scattered up to 4 units either way around the tapped point, and the
            // extra 0.01 allows for rounding in the trip through screen coordinates.
            Assert.InRange(f.lastTargetPoint.X, hit.X - 4.01f, hit.X + 4.01f);
            Assert.InRange(f.lastTargetPoint.Z, hit.Z - 4.01f, hit.Z + 4.01f);
        }
        Assert.Equal(ys, fish.Select(f => f.lastTargetPoint.Y));
        Assert.False(loner.isMove);
    }
}
