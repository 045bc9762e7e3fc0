/*
 * Checks that MonoInstancePool gives one live component per object name: it reuses a live one,
 * adds the component to an active scene object of that name, or makes a new object. The pool is
 * static, so it is reset before and after each test, and the last reset comes before the player is
 * disposed.
 */
using Platform.Engine;

namespace Velmar.Tests.host.legacy;

public class MonoInstancePoolTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public MonoInstancePoolTests() => MonoInstancePool.Reset();

    public void Dispose()
    {
        MonoInstancePool.Reset();
        _player.Dispose();
    }

    public class Downloader : Behaviour { }
    public class Other : Behaviour { }

    [Fact]
    public void The_same_name_gives_the_same_component_until_it_is_destroyed()
    {
        var first = MonoInstancePool.getInstance<Downloader>()!;
        Assert.Same(first, MonoInstancePool.getInstance<Downloader>());
        Assert.Equal(typeof(Downloader).FullName, first.SceneObject.Name);

        EngineObject.DestroyNow(first);
        var second = MonoInstancePool.getInstance<Downloader>()!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
        // The name is held by a Downloader, so asking for another type under it gives null.
        Assert.Null(MonoInstancePool.getInstance<Other>(false, typeof(Downloader).FullName));
    }

    [Fact]
    public void An_active_object_of_the_name_is_reused_and_kept_instances_go_under_the_root()
    {
        var existing = new SceneObject("loader");
        // The object has no Downloader yet; the pool adds one to it instead of making a second
        // "loader".
        var found = MonoInstancePool.getInstance<Downloader>(false, "loader")!;
        Assert.Same(existing, found.SceneObject);

        var kept = MonoInstancePool.getInstance<Other>(true, "kept")!;
        var root = kept.Transform.Parent!.SceneObject;
        Assert.Equal("MonoInstancePool", root.Name);
        Assert.True(root.Scene.IsKeptScene);
        Assert.Same(root, MonoInstancePool.getInstance<Downloader>(true, "kept2")!.Transform.Parent!.SceneObject);
    }
}
