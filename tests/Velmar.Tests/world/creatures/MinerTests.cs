/*
 * Drives MinerAI through a headless player and checks its cycle of resting, walking, digging,
 * talking when clicked and striking. The constructor lays a walkable floor and installs the bubble
 * texts, and each test then builds a miner with Make. Until runs single frames up to a condition
 * and returns the time taken, counting a frame as 0.1 s, which is what the expected durations rest
 * on. The state is read from index: 0 is work, 1 rest, 2 the walk to the strike point and 30 the
 * strike itself. Config and the MethodCenter answers a test depends on are registered before Make,
 * because the miner already runs a frame there.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Navigation;
using Platform.UI;
using Velmar.Tests.gameflow;

namespace Velmar.Tests.world.creatures;

public sealed class MinerTests : GameServiceFixture
{
    /// <summary>
    /// Make passes these as directPoints in this order, so their positions in the array match
    /// states 0, 1 and 2. The three lie inside the 40 × 40 floor, which the agent needs in order to
    /// reach them.
    /// </summary>
    private static readonly Vector3 Work = new(30, 0, 5), Rest = new(5, 0, 5), Strike = new(5, 0, 30);

    public MinerTests()
    {
        var floor = new SceneObject("floor");
        floor.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 0, 40), new(40, 0, 40), new(40, 0, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        floor.AddComponent<NavMeshSurface>();
        // Keys are line numbers, and "-1" is the line spoken when a strike ends. Two values are
        // commands rather than speech: "sitDown" starts the strike and "getAward" hands out an
        // award.
        InstallConfig("""
        { "bubbleEgg": {
            "bubbleEgg_1001": { "str": { "1": "hi", "2": "ho", "3": "sitDown", "-1": "grr" } },
            "bubbleEgg_7": { "str": { "1": "one", "2": "two" } },
            "bubbleEgg_8": { "str": { "1": "a", "2": "b", "3": "c", "4": "getAward" } } } }
        """);
    }

    private sealed record Miner(MinerAI Ai, NavMeshAgent Agent, Animator Animator, UiLabel Bubble);

    /// <summary>
    /// Returns a miner that has already run one frame, so a test that measures time from here must
    /// add 0.1 s. The scene callback runs before activation and is the place to set fields that the
    /// miner reads while starting.
    /// </summary>
    private Miner Make(string name, bool idle = false, Action<MinerAI>? scene = null)
    {
        var o = new SceneObject("miner");
        // Kept inactive while it is assembled, so that the miner starts only once its name, points
        // and animator are in place.
        o.SetActive(false);
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = 10f;
        var animator = o.AddComponent<Animator>();
        // Both states share one looping clip because the tests look only at state names and bool
        // parameters, not at motion.
        animator.Controller = AnimatorController.FromJson("""
        { "clips": [ { "name": "c", "length": 1, "loop": true } ],
          "parameters": [ { "name": "idle", "type": "bool" }, { "name": "runBack", "type": "bool" },
                          { "name": "canDump", "type": "bool" }, { "name": "isStrike", "type": "bool" } ],
          "layers": [ { "name": "Base", "states": [ { "name": "Idle", "clip": "c" }, { "name": "Run02", "clip": "c" } ] } ] }
        """);
        // Gives the miner a renderer in a child, which the visibility test inspects.
        var body = new SceneObject("body");
        body.Transform.SetParent(o.Transform, keepWorld: false);
        body.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        body.AddComponent<MeshRenderer>();
        var ai = o.AddComponent<MinerAI>();
        ai.name = name;
        ai.idle = idle;
        ai.directPoints = [Work, Rest, Strike];
        scene?.Invoke(ai);
        o.SetActive(true);
        Player.RunFrames(1);    // started
        // The bubble is attached only after the first frame, so whatever the miner does while
        // starting happens without one.
        var bubble = new UiLabel();
        var t0 = new UiTransition("t0");
        t0.AddItem("", "alpha", 0f, 0.3f, 0f, 1f);
        bubble.AddTransition(t0);
        ai.resTip = bubble;
        ai.resTipAnim = t0;
        return new Miner(ai, agent, animator, bubble);
    }

    /// <summary>Runs frames until the miner's state is <paramref name="index"/>; the seconds it took.</summary>
    private float Until(MinerAI ai, Func<MinerAI, bool> done, int maxFrames = 600)
    {
        // Stays 0 when the condition already holds, and no frame is run then. The condition is
        // tested before each frame, so the result counts just the frames that were needed.
        var frames = 0;
        while (!done(ai) && frames++ < maxFrames) Player.RunFrames(1);
        // The loop also ends at the frame limit, so the condition is tested again to fail with the
        // current state instead of returning a meaningless time.
        Assert.True(done(ai), $"state {ai.index} after {maxFrames} frames");
        return frames * 0.1f;
    }

    [Fact]
    public void A_miner_digs_for_its_work_time_and_rests_two_seconds_first_then_a_whole_number_of_them()
    {
        var m = Make("bubbleEgg_7");
        Assert.Equal(1, m.Ai.index);
        Assert.Equal(Rest, m.Ai.Transform.Position);
        // Until starts counting after Make, so its frame is added back: 19 counted frames give 1.9
        // + 0.1 = 2.0 s.
        Assert.InRange(Until(m.Ai, a => a.index == 0) + 0.1f, 1.95f, 2.15f);    // one frame ran in Make
        Assert.Equal(Work, m.Agent.Destination);
        // Waiting for the arrival first keeps the 25 unit walk, about 2.5 s at speed 10, out of
        // the measured digging time.
        Until(m.Ai, a => a.navMeshAgent!.RemainingDistance == 0f);
        Assert.Equal(Work, m.Ai.Transform.Position);
        var dug = Until(m.Ai, a => a.index == 1);
        Assert.InRange(dug, 3.2f, 3.5f);
        Assert.False(m.Animator.GetBool("canDump"));
        Until(m.Ai, a => a.navMeshAgent!.RemainingDistance == 0f);
        // One more frame lets the miner react to having arrived before runBack is read.
        Player.RunFrames(1);
        Assert.True(m.Animator.GetBool("runBack"));
        var rested = Until(m.Ai, a => a.index == 0);
        // The later rest is a whole number of seconds from 0 to 2, seen through 0.1 s frames. A
        // measured 1.1 rounds to 1 and is off by 0.1, inside the 0.15 allowed below.
        Assert.Contains(MathF.Round(rested), new[] { 0f, 1f, 2f });
        Assert.InRange(MathF.Abs(rested - MathF.Round(rested)), 0f, 0.15f);
    }

    [Fact]
    public void Clicks_count_only_at_work_outside_the_cooldown_and_the_striking_miner_sulks_complains_and_goes_back()
    {
        var m = Make("bubbleEgg_1001");
        m.Ai.Click();
        Assert.Equal("", m.Bubble.Text ?? "");      // resting: ignored
        // A click counts only in state 0 with isClick clear, so the test waits for both before
        // each click that should be heard.
        Until(m.Ai, a => a.index == 0 && !a.isClick);
        m.Ai.Click();
        Assert.Equal("hi", m.Bubble.Text);
        Assert.Equal(0f, m.Agent.Speed);            // stands while it talks
        m.Ai.Click();
        Assert.Equal("hi", m.Bubble.Text);          // within the cooldown
        // After 0.4 s the talking pause is over and the agent has the speed from Make again.
        Player.RunFrames(4);
        Assert.Equal(10f, m.Agent.Speed);
        Until(m.Ai, a => a.index == 0 && !a.isClick);
        m.Ai.Click();
        Assert.Equal("ho", m.Bubble.Text);
        Until(m.Ai, a => a.index == 0 && !a.isClick);
        // The third line of this miner is "sitDown", so it shouts a fixed text and leaves for the
        // strike point instead of speaking the configured value.
        m.Ai.Click();
        Assert.Equal("不干了!不干了!", m.Bubble.Text);
        Assert.Equal((2, "Run02"), (m.Ai.index, m.Animator.GetCurrentStateInfo(0).Name));
        Assert.Equal(Strike, m.Agent.Destination);
        // The strike point is at least 25 units from the path between rest and work, or 2.5 s at
        // speed 10, so after 0.6 s the miner is still on its way.
        Player.RunFrames(6);
        m.Ai.Click();
        Assert.Equal("不干了!不干了!", m.Bubble.Text);    // no clicks on the way to the strike point

        Until(m.Ai, a => a.index == 30);
        Assert.Equal(Strike, m.Ai.Transform.Position);
        Assert.True(m.Animator.GetBool("isStrike") && m.Ai.isStop);
        // 290 frames are 29 s, still on strike. The 15 frames after them bring it to 30.5 s, past
        // the end, where line "-1" is spoken.
        Player.RunFrames(290);
        Assert.Equal(30, m.Ai.index);
        Player.RunFrames(15);
        Assert.Equal("grr", m.Bubble.Text);
        Until(m.Ai, a => a.index == 1);
        Assert.False(m.Ai.isStop || m.Ai.isGoBack || m.Animator.GetBool("isStrike"));
        Until(m.Ai, a => a.Transform.Position == Rest);
    }

    [Theory]
    [InlineData("bubbleEgg_1001", new[] { "hi", "ho", "不干了!不干了!" })]
    [InlineData("bubbleEgg_7", new[] { "one", "one", "one" })]
    [InlineData("bubbleEgg_8", new[] { "a", "a", "a" })]
    public void Lines_follow_the_miner_and_its_click_count(string name, string[] said)
    {
        var m = Make(name);
        foreach (var line in said)
        {
            Until(m.Ai, a => a.index == 0 && !a.isClick);
            m.Ai.Click();
            Assert.Equal(line, m.Bubble.Text);
        }
    }

    [Fact]
    public void The_striking_miners_lines_alternate_and_an_award_line_hands_out_once_without_freezing_it()
    {
        InstallConfig("""{ "bubbleEgg": { "bubbleEgg_1001": { "str": { "1": "a", "2": "b", "3": "c", "4": "getAward" } } } }""");
        var awards = new List<string>();
        NotiCenter.AddEventListener<string>("getBubbleEggAward", awards.Add);
        var taken = false;
        // The lambda reads the variable at each call, so setting taken later changes the answer
        // without registering again.
        MethodCenter.AddFunc<string, bool>("GetIsGetEggMapAward", _ => taken);
        var m = Make("bubbleEgg_1001");
        string? Say()
        {
            Until(m.Ai, a => a.index == 0 && !a.isClick);
            // Blanked before the click so that a click which says nothing gives "" and not the
            // previous line.
            m.Bubble.Text = "";
            m.Ai.Click();
            return m.Bubble.Text;
        }
        var said = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            said.Add(Say());
            // Index 3 is the fourth click, the one that reaches "getAward". Only then is the award
            // marked as taken.
            if (i != 3) continue;
            Assert.Equal(10f, m.Agent.Speed);    // nothing said: it walks on at once
            taken = true;
        }
        Assert.Equal(["a", "b", "a", "", "a", "b"], said);
        // The event carries the miner's name as a JSON string, so the quotation marks belong to
        // the expected value.
        Assert.Equal(["\"bubbleEgg_1001\""], awards);

        // Switched on again its count starts over; the award line, once taken, says the next line instead.
        m.Ai.SceneObject.SetActive(false);
        m.Ai.SceneObject.SetActive(true);
        Assert.Equal(["a", "b", "a", "b"], Enumerable.Range(0, 4).Select(_ => Say()).ToList());
        Assert.Single(awards);
    }

    [Fact]
    public void A_walking_miner_draws_its_times_and_walks_to_work_at_half_speed()
    {
        MethodCenter.AddFunc<string, bool>("IsOpenSystem", _ => true);
        // Ranges with equal ends leave the draw a single possible result, which makes the random
        // times exact.
        var m = Make("walkMiner_2003", scene: ai => (ai.randomPatroTime, ai.randomStateTime) = (new Vector2(0.5f, 0.5f), new Vector2(0.7f, 0.7f)));
        Assert.Equal((0.5f, 0.7f), (m.Ai.patroTime, m.Ai.state));
        Until(m.Ai, a => a.index == 0);
        Assert.Equal(5f, m.Agent.Speed);
        // Changed while the miner is at work, so finding 0.9 afterwards shows that the time is
        // drawn again on the way back to rest.
        m.Ai.randomStateTime = new Vector2(0.9f, 0.9f);
        Until(m.Ai, a => a.index == 1);
        Assert.Equal((10f, 0.9f), (m.Agent.Speed, m.Ai.state));
    }

    [Fact]
    public void A_standing_miner_only_stands_where_it_arrives()
    {
        var m = Make("bubbleEgg_7", idle: true);
        // Six seconds is well past the two second first rest after which an ordinary miner leaves
        // for work.
        Player.RunFrames(60);
        Assert.Equal((1, Rest), (m.Ai.index, m.Ai.Transform.Position));
        Assert.True(m.Animator.GetBool("idle"));
        Assert.Equal(0f, m.Ai.timer);
    }

    [Fact]
    public void The_work_point_turns_the_miner_and_the_end_of_work_fades_the_bubble()
    {
        var m = Make("bubbleEgg_7", scene: ai => ai.directRoat = [new Vector3(0f, 90f, 0f)]);
        m.Agent.UpdateRotation = false;   // only the miner turns it
        m.Ai.Transform.Rotation = Quaternion.Identity;
        m.Bubble.Alpha = 1f;
        var yaws = new List<float>();
        Until(m.Ai, a => a.index == 0);
        Until(m.Ai, a =>
        {
            var yaw = a.Transform.EulerAnglesWorld.Y;
            // Records a yaw only when it differs from the last one, so frames without turning add
            // nothing and the list holds the successive turning steps.
            if (yaw > 1e-3f && (yaws.Count == 0 || yaws[^1] != yaw)) yaws.Add(yaw);
            return a.index == 1;
        });
        // 4 × 0.1 of the way each frame, and at once the rest when less than a degree is left.
        Assert.Equal(36f, yaws[0], 2);
        // The first step covers 0.4 of 90, which is 36. The second covers 0.4 of the remaining 54,
        // or 21.6, giving 57.6. The ninth would leave 0.91 of a degree, so the first yaw above 89
        // is already 90.
        Assert.Equal(57.6f, yaws[1], 2);
        Assert.Equal(90f, yaws.First(y => y > 89f), 3);
        Assert.Equal(90f, yaws[^1], 3);
        // Three frames are 0.3 s, the same figure as in the alpha item built in Make. The bubble
        // was set to 1 beforehand, so 0 shows that it really faded.
        Player.RunFrames(3);
        Assert.Equal(0f, m.Bubble.Alpha);
    }

    [Fact]
    public void The_bubble_holder_faces_away_from_the_viewing_point()
    {
        var m = Make("bubbleEgg_7");
        var holder = new SceneObject("resTipParent");
        holder.Transform.SetParent(m.Ai.Transform, keepWorld: false);
        m.Ai.resTipParent = holder.Transform;
        Player.RunFrames(1);
        // The direction runs from the viewing point to the holder. A dot product near 1 means the
        // holder's forward axis points the same way, away from the viewer.
        var away = Vector3.Normalize(holder.Transform.Position - new Vector3(40.9f, 15.1f, 71.86f));
        Assert.True(Vector3.Dot(away, holder.Transform.Forward) > 0.99999f);
    }

    [Theory]
    [InlineData("walkMiner_2003", false, false)]
    [InlineData("walkMiner_2003", true, true)]
    [InlineData("walkMiner_1005", false, true)]
    [InlineData("bubbleEgg_7", false, true)]
    public void Walking_miners_show_only_while_their_system_is_open(string name, bool open, bool shown)
    {
        // Answers true only for "2003". walkMiner_1005 is shown although the answer is false, so
        // its visibility does not depend on it.
        MethodCenter.AddFunc<string, bool>("IsOpenSystem", s => open && s == "2003");
        var m = Make(name);
        Assert.All(m.Ai.SceneObject.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(shown, r.Enabled));
        var start = m.Ai.Transform.Position;
        var moved = false;
        // Thirty seconds gives a visible miner ample time to leave its start, so a position that
        // has not changed means the hidden one stands still.
        for (var i = 0; i < 300; i++)
        {
            Player.RunFrames(1);
            moved |= m.Ai.Transform.Position != start;
        }
        Assert.Equal(shown, moved);
        // Only visible walking miners go on to the check of patroTime. Make leaves randomPatroTime
        // alone here, so the 5 to 20 comes from the component's default range.
        if (!shown || !name.StartsWith("walkMiner_", StringComparison.Ordinal)) return;
        Assert.InRange(m.Ai.patroTime, 5f, 20f);
    }
}
