using System.Collections.Concurrent;
using Platform.Engine;
using Platform.Sdk;

namespace Platform.Tests.Sdk;

/// <summary>The desktop's rewarded videos: fill chosen by the settings, events in order on worker threads, the video as an overlay.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.05f);
    /// <summary>
    /// Concurrent because the handlers add to it from worker threads while the test reads it.
    /// </summary>
    private readonly ConcurrentQueue<(AdVideoEvent Kind, AdEventArgs Args, bool OnMain)> _heard = new();

    public RewardedVideoTests()
    {
        // Each pass of the loop has its own kind variable, so every handler records the kind it
        // was subscribed for.
        foreach (var kind in Enum.GetValues<AdVideoEvent>())
            RewardedVideo.Subscribe(kind, (_, e) => _heard.Enqueue((kind, e, MainThread.IsMainThread)));
        AdVideoOverlay.VideoSeconds = 2f;
    }

    public void Dispose() => _player.Dispose();

    private AdVideoEvent[] Heard => _heard.Select(h => h.Kind).ToArray();

    /// <summary>
    /// Returns false if the events have not come within ten seconds, so a lost event fails the
    /// assertion instead of hanging the test.
    /// </summary>
    private bool RunUntilHeard(int count) => _player.RunUntil(() => _heard.Count >= count, TimeSpan.FromSeconds(10));

    /// <summary>
    /// The callback sets the flag from another thread; frames are stepped until the flag is seen.
    /// </summary>
    private void Start()
    {
        var started = false;
        AdsSdk.Init("app", "0123456789abcdef0123456789abcdef", () => started = true, null);
        Assert.True(_player.RunUntil(() => started, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_filled_load_shows_an_overlay_for_the_video_length_then_ends_rewards_and_closes_off_the_main_thread()
    {
        Start();
        RewardedVideo.Load("p1", new Dictionary<string, string> { ["UserId"] = "u" });
        Assert.True(RunUntilHeard(3));
        Assert.True(RewardedVideo.IsReady("p1"));
        // The three load events take about a second on the frame clock.
        Assert.InRange(FrameClock.RealtimeSinceStartup, 1f, 1.5f);

        RewardedVideo.Show("p1");
        // Showing uses up the ready video at once, before any frame has run.
        Assert.False(RewardedVideo.IsReady("p1"));
        _player.RunFrames(2);
        Assert.Equal("p1", AdVideoOverlay.Playing);
        Assert.Contains(global::Platform.Overlay.Overlay.Commands, c => c.Text != null && c.Text.Contains("p1", StringComparison.Ordinal));
        // With the two frames above this makes 32 × 0.05 = 1.6 s, short of the 2 s video, so no
        // reward may have come yet.
        _player.RunFrames(30);
        Assert.DoesNotContain(AdVideoEvent.Reward, Heard);
        // Seven is the three load events plus the four from playing the video.
        Assert.True(RunUntilHeard(7));

        Assert.Equal([AdVideoEvent.SourceAttempt, AdVideoEvent.SourceFilled, AdVideoEvent.Loaded, AdVideoEvent.Started,
            AdVideoEvent.Ended, AdVideoEvent.Reward, AdVideoEvent.Closed], Heard);
        Assert.All(_heard, h => Assert.False(h.OnMain));
        Assert.All(_heard, h => Assert.Equal("p1", h.Args.PlacementId));
        Assert.Null(AdVideoOverlay.Playing);
        Assert.Equal("u", RewardedVideo.Loads[0].Extras["UserId"]);
    }

    [Fact]
    public void A_load_runs_on_real_time_and_a_placement_loading_or_ready_is_not_loaded_again()
    {
        Start();
        var loadedHeard = 0;
        // Kept in a variable because unsubscribing needs the same delegate again.
        EventHandler<AdEventArgs> counter = (_, _) => Interlocked.Increment(ref loadedHeard);
        RewardedVideo.Subscribe(AdVideoEvent.Loaded, counter);
        // Stops scaled time, so the load can finish only if it is timed by real time.
        FrameClock.TimeScale = 0f;

        RewardedVideo.Load("p1");
        RewardedVideo.Load("p1");
        Assert.True(_player.RunUntil(() => Heard.Contains(AdVideoEvent.Loaded), TimeSpan.FromSeconds(10)));
        RewardedVideo.Load("p1");
        // Forty frames are 2 s, long enough for a wrongly started second load to show itself.
        _player.RunFrames(40);

        Assert.True(RewardedVideo.IsReady("p1"));
        // All three calls are logged, yet only the first one led to a source attempt.
        Assert.Equal(3, RewardedVideo.Loads.Count);
        Assert.Equal(1, Heard.Count(k => k == AdVideoEvent.SourceAttempt));
        Assert.Equal(1, Heard.Count(k => k == AdVideoEvent.Loaded));
        Assert.Equal(1, Volatile.Read(ref loadedHeard));

        // Once shown it loads anew; a handler taken off hears nothing of it.
        RewardedVideo.Unsubscribe(AdVideoEvent.Loaded, counter);
        RewardedVideo.Show("p1");
        RewardedVideo.Load("p1");
        // The constructor's handler hears the second load, which proves the event was raised while
        // the removed counter stayed at one.
        Assert.True(_player.RunUntil(() => Heard.Count(k => k == AdVideoEvent.Loaded) == 2, TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Volatile.Read(ref loadedHeard));
    }

    [Fact]
    public void A_reset_forgets_ready_videos_and_the_logs()
    {
        Start();
        RewardedVideo.Load("p1");
        Assert.True(_player.RunUntil(() => RewardedVideo.IsReady("p1"), TimeSpan.FromSeconds(10)));
        // Shows another placement, because showing p1 would use up the ready video that the reset
        // has to drop.
        RewardedVideo.Show("p0");
        Platform.Engine.Player.Reset();

        Assert.False(RewardedVideo.IsReady("p1"));
        Assert.Empty(RewardedVideo.Loads);
        Assert.Empty(RewardedVideo.Shows);
    }

    [Theory]
    [InlineData(AdFill.NoFill, true, RewardedVideo.NoFillCode)]
    [InlineData(AdFill.Fill, false, RewardedVideo.NotStartedCode)]
    public void A_load_that_cannot_fill_fails_with_its_code(AdFill fill, bool started, string code)
    {
        // In the second case the fill setting would succeed, so the missing start alone causes the
        // failure.
        if (started) Start();
        RewardedVideo.SetFill("p1", fill);
        RewardedVideo.Load("p1");
        Assert.True(_player.RunUntil(() => Heard.Contains(AdVideoEvent.LoadFailed), TimeSpan.FromSeconds(10)));
        var failed = _heard.Single(h => h.Kind == AdVideoEvent.LoadFailed).Args;
        Assert.Equal(code, failed.ErrorCode);
        Assert.False(RewardedVideo.IsReady("p1"));
    }

    [Fact]
    public void A_show_without_a_ready_video_or_set_to_fail_reports_a_play_failure_and_shows_nothing()
    {
        Start();
        RewardedVideo.Show("p1");
        // This setting lets the load succeed and fails only the show, which is why p2 can become
        // ready first.
        RewardedVideo.SetFill("p2", AdFill.PlayFailure);
        RewardedVideo.Load("p2");
        Assert.True(_player.RunUntil(() => RewardedVideo.IsReady("p2"), TimeSpan.FromSeconds(10)));
        RewardedVideo.Show("p2");
        Assert.True(_player.RunUntil(() => _heard.Count(h => h.Kind == AdVideoEvent.PlayFailed) == 2, TimeSpan.FromSeconds(10)));
        _player.RunFrames(5);
        Assert.Null(AdVideoOverlay.Playing);
        // Sorted because the order in which the two failures arrive is not part of the check; the
        // expected codes are therefore listed in sorted order.
        Assert.Equal([RewardedVideo.PlayFailureCode, RewardedVideo.NotReadyCode],
            _heard.Where(h => h.Kind == AdVideoEvent.PlayFailed).Select(h => h.Args.ErrorCode).Order());
    }
}
