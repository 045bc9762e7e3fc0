/*
 * Checks what a content handle promises whatever asset it holds. The loading tests pack the small
 * content root, load from the folder without a server, and drive a handle through acquire, release
 * and completion, watching the reference count and whether the loaded object is still alive. The
 * last test works on a bare download status and loads nothing.
 */
using Platform.Content;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Content;

/// <summary>A handle's own promises: its references, its completion callbacks and task, its progress.</summary>
public class ContentHandleTests : ContentFixture
{
    [Fact]
    public void Acquired_references_are_released_one_by_one_and_a_released_handle_takes_none_again()
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        var load = ContentSystem.LoadAssetAsync<Texture2D>("art/checker");
        var texture = Wait(load);
        // The load itself counts as the first reference, so a caller who never acquires still has
        // to release once.
        Assert.Equal(1, load.ReferenceCount);
        load.Acquire();
        Assert.Equal(2, load.ReferenceCount);

        load.Release();
        Assert.Equal(1, load.ReferenceCount);
        Assert.True(load.IsValid);
        Assert.True(texture.IsAlive());
        // This is the second release for two references (1 + 1), so the count reaches 0 and the
        // texture is destroyed with it.
        load.Release();
        Assert.Equal(0, load.ReferenceCount);
        Assert.False(texture.IsAlive());

        // One release too many is said and changes nothing.
        load.Release();
        // The count stays at 0 and does not go to -1, which would throw off later counting.
        Assert.Equal(0, load.ReferenceCount);
        Assert.False(load.IsValid);
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Message.Contains("released more often", StringComparison.Ordinal));
        var ex = Assert.Throws<InvalidOperationException>(load.Acquire);
        Assert.Contains("already released", ex.Message, StringComparison.Ordinal);

        // A refused acquire takes no reference: the handle stays released, and a later release only warns again.
        Assert.Equal(0, load.ReferenceCount);
        Assert.False(load.IsValid);
        Assert.Throws<InvalidOperationException>(load.Acquire);
        Assert.Equal(0, load.ReferenceCount);
        load.Release();
        Assert.Equal(0, load.ReferenceCount);
        // Two surplus releases were made, one before the refused acquires and one after, hence two
        // warnings. The refused acquires throw and add none.
        Assert.Equal(2, Logged.Count(l => l.Type == LogType.Warning && l.Message.Contains("released more often", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_handle_released_before_it_finished_frees_what_it_loaded_once_it_has_it()
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        var load = ContentSystem.LoadAssetAsync<Texture2D>("art/checker");
        // Giving up the only reference does not cancel the load: it still runs to success below,
        // and the texture is then freed at once.
        load.Release();
        Assert.False(load.IsDone);

        var texture = load.WaitForCompletion();
        Assert.Equal(ContentStatus.Succeeded, load.Status);
        Assert.False(texture.IsAlive());
        // The count kept under the key must be back at 0 as well, not just the handle's own.
        Assert.Equal(0, ContentSystem.GetReferenceCount("art/checker"));
    }

    [Fact]
    public void Completion_is_told_once_to_each_listener_at_once_when_already_done_and_the_task_follows_the_outcome()
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        var load = ContentSystem.LoadAssetAsync<TextAsset>("text/greeting");
        var early = 0;
        var removed = 0;
        void Removed(ContentHandle _) => removed++;
        load.Completed += _ => early++;
        load.Completed += Removed;
        // A listener removed before completion must not be called, so its counter stays at 0.
        load.Completed -= Removed;
        Wait(load);
        Assert.Equal(1, early);
        Assert.Equal(0, removed);
        Assert.Equal(1f, load.PercentComplete);
        Assert.True(load.Task.IsCompletedSuccessfully);

        var late = 0;
        // Subscribing to a finished handle calls the listener during the += itself, without a
        // frame. The comparison shows that the handle passed in is the one subscribed to.
        load.Completed += h => late += h == load ? 1 : 0;
        Assert.Equal(1, late);
        Assert.Equal(1, early);

        var failed = ContentSystem.LoadAssetAsync<TextAsset>("missing/key");
        // Waiting on a failed load returns without throwing; the error is found on the task. The
        // fixture's Wait would assert success, so it is not used here.
        failed.WaitForCompletion();
        Assert.True(failed.Task.IsFaulted);
        Assert.IsType<ContentKeyException>(failed.Task.Exception!.InnerException);
    }

    /// <summary>
    /// 50 of 200 is 0.25, and 300 of 200 is capped at 1. With a total of 0 there is nothing to
    /// divide by, so the done flag decides between 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(200, 50, false, 0.25f)]
    [InlineData(200, 300, false, 1f)]
    [InlineData(0, 0, true, 1f)]  // nothing to fetch, and done
    [InlineData(0, 0, false, 0f)] // nothing known yet
    public void Download_percent_is_the_share_fetched_and_whole_once_there_was_nothing_to_fetch(long total, long downloaded, bool done, float percent) =>
        Assert.Equal(percent, new DownloadStatus(total, downloaded, done).Percent);
}
