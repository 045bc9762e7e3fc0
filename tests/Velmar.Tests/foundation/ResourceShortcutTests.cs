/*
 * Runs the resource shortcuts and the animator override routine against content packed for the
 * test, rather than against a replaced loader. Pack writes the entries and starts the host, so it
 * has to run before any load. The tests then read the handle table of SyncAddressables to see
 * which key was asked for and how many references were taken.
 */
using Platform.Animation;
using Platform.Content;
using Platform.Engine;
using Velmar.Tests.host;

namespace Velmar.Tests.foundation;

public class ResourceShortcutTests : HostContentFixture
{
    /// <summary>
    /// The name and length differ from the controller's own idle clip, so a successful replacement
    /// is visible.
    /// </summary>
    private const string IdleClip = """{"name": "idle_heavy", "length": 3, "curves": []}""";

    public ResourceShortcutTests() => AnimatorOverrideUtils.Reset();

    /// <summary>
    /// The clip key is in lower case, as the lookup expects, and no entry exists for knight/run,
    /// which supplies the missing-clip case.
    /// </summary>
    private void Pack() => PackAndInit("""
        {"file": "prefabs/boar.template.json", "key": "prefabs/boar"},
        {"file": "cfg/a.txt", "key": "cfg/a"},
        {"file": "clips/idle.anim.json", "key": "prefabs/mark/animationclips/knight/idle"}
        """, TemplateFile("boar"), ("cfg/a.txt", Utf8("alpha")), ("clips/idle.anim.json", Utf8(IdleClip)));

    [Fact]
    public void Shortcuts_load_through_the_resource_api_by_lower_cased_key_and_take_a_reference_each()
    {
        Pack();
        var template = Helper.LoadPrefab("Prefabs/Boar");
        Assert.Equal("boar", template.Name);
        Assert.Equal("alpha", Utility.Load<TextAsset>("CFG/A").Text);
        Utility.Load<TextAsset>("cfg/a");
        // Handles are filed under the lower-cased key, one per load: CFG/A and cfg/a share an
        // entry that holds two.
        Assert.Single(SyncAddressables.operationHandlepDict["prefabs/boar"]);
        Assert.Equal(2, SyncAddressables.operationHandlepDict["cfg/a"].Count);
        Assert.Throws<InvalidOperationException>(() => Helper.LoadPrefab("prefabs/none"));
    }

    [Fact]
    public void The_override_routine_reads_content_clips_and_leaves_missing_ones_alone()
    {
        Pack();
        var run = new AnimationClip("run");
        var c = new AnimatorController("c");
        var layer = new AnimatorLayer("L0");
        layer.States.Add(new AnimatorState("idle", new AnimationClip("idle")));
        layer.States.Add(new AnimatorState("run", run));
        c.Layers.Add(layer);
        var animator = new SceneObject("model").AddComponent<Animator>();
        animator.Controller = c;

        var host = new SceneObject("host").AddComponent<Platform.Graphics.Camera>();
        host.StartRoutine(AnimatorOverrideUtils.OverrideAnimator(animator, "knight", ["idle", "run"]));
        // The routine needs a frame to finish before its new controller can be checked.
        Player.RunFrames(1);

        var over = Assert.IsType<AnimatorOverrideController>(animator.Controller);
        // Only idle has packed content, so there is one override and run keeps the very same clip
        // object.
        Assert.Equal(1, over.OverridesCount);
        var clips = animator.Controller!.AnimationClips;
        Assert.Equal("idle_heavy", clips[0].Name);
        Assert.Equal(3f, clips[0].Length);
        Assert.Same(run, clips[1]);
        Assert.Single(SyncAddressables.operationHandlepDict["prefabs/mark/animationclips/knight/idle"]);
    }
}
