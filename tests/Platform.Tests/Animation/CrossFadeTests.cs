/*
 * Checks fades between two states: how the pose blends, which clock the fade follows, when it ends
 * and when state behaviours hear of an entry. The clips hold x still at 0 and at 10, so x divided
 * by ten is the share of the fade that is done. Sway builds the animator in "left" and each test
 * fades to "right", by frames of 0.1 s.
 */
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

public sealed class CrossFadeTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    public sealed class CountEntries : StateMachineBehaviour
    {
        /// <summary>
        /// Static because the animator holds the behaviour by its name in the JSON and the tests
        /// never get the instance. It outlives a test, so Sway empties it first.
        /// </summary>
        public static readonly List<string> Entered = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Entered.Add(stateInfo.Name);
    }

    // "left" holds x at 0, "right" at 10, each over a 2 s clip.
    private const string Json = """
    {
      "name": "sway",
      "clips": [
        { "name": "left", "loop": true, "length": 2, "curves": [ { "path": "", "property": "localPosition", "keys": [[0, 0, 0, 0], [2, 0, 0, 0]] } ] },
        { "name": "right", "loop": true, "length": 2, "curves": [ { "path": "", "property": "localPosition", "keys": [[0, 10, 0, 0], [2, 10, 0, 0]] } ] }
      ],
      "layers": [ { "name": "Base", "default": "left",
        "states": [ { "name": "left", "clip": "left" }, { "name": "right", "clip": "right", "behaviours": ["CountEntries"] } ] } ]
    }
    """;

    private static Animator Sway()
    {
        CountEntries.Entered.Clear();
        var a = new SceneObject("sway").AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson(Json);
        return a;
    }

    [Fact]
    public void A_fixed_time_fade_blends_the_pose_over_its_seconds_and_ends()
    {
        var a = Sway();
        _player.RunFrames(1);
        // The target counts as the current state from the moment the fade starts, not when it
        // ends.
        a.CrossFadeInFixedTime("right", 1f);
        Assert.Equal("right", a.GetCurrentStateInfo(0).Name);
        Assert.True(a.IsInTransition(0));

        _player.RunFrames(5);   // half way
        Assert.Equal(5f, a.Transform.LocalPosition.X, 2);
        _player.RunFrames(5);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(10f, a.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_fade_runs_on_scaled_time_from_the_given_start_and_waits_while_the_animator_is_off()
    {
        var a = Sway();
        _player.RunFrames(1);
        // Half speed turns five frames into 0.25 s, a quarter of the one-second fade, so x is 2.5.
        // The 2 s clip moves on by 0.125, from 0.75 to 0.875.
        FrameClock.TimeScale = 0.5f;
        a.CrossFadeInFixedTime("right", 1f, normalizedTime: 0.75f);
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        _player.RunFrames(5);   // 0.25 s of the animator's time
        Assert.Equal(2.5f, a.Transform.LocalPosition.X, 2);
        Assert.Equal(0.875f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        a.Enabled = false;
        // These ten frames would finish the fade if it ran on. It waits, and the five frames after
        // them bring it to 0.5 s and x to 5.
        _player.RunFrames(10);
        a.Enabled = true;
        Assert.True(a.IsInTransition(0));
        _player.RunFrames(5);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_normalised_fade_takes_its_share_of_the_current_clip()
    {
        var a = Sway();
        _player.RunFrames(1);
        a.CrossFade("right", 0.25f);   // a quarter of the 2 s clip
        // The fade lasts 0.25 x 2 s = 0.5 s, so 0.2 s is a share of 0.4 and x is 4.
        _player.RunFrames(2);
        Assert.Equal(4f, a.Transform.LocalPosition.X, 2);
        _player.RunFrames(3);
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void State_behaviours_hear_each_entry_by_play_and_by_fade()
    {
        var a = Sway();
        a.Play("right");
        a.Play("left");
        a.CrossFadeInFixedTime("right", 0.5f);
        a.CrossFadeInFixedTime("right", 0.5f);   // already fading there: nothing new
        // Only "right" lists the behaviour, so playing "left" adds nothing. One entry comes from
        // Play and one from the first fade.
        Assert.Equal(new[] { "right", "right" }, CountEntries.Entered);

        // A fade of no length is a plain switch.
        a.CrossFadeInFixedTime("left", 0f);
        Assert.Equal(("left", false), (a.GetCurrentStateInfo(0).Name, a.IsInTransition(0)));
    }
}
