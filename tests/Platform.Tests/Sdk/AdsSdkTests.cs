/*
 * Covers starting the ads SDK and the custom data handed to it. A start reports its result through
 * one of two callbacks on a thread other than the main one, so the test collects results in a
 * concurrent queue and waits for one to arrive. The data test changes or replaces dictionaries
 * after passing them in, then resets the player to see that the SDK's static state is gone.
 */
using Platform.Engine;
using Platform.Sdk;

namespace Platform.Tests.Sdk;

public sealed class AdsSdkTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    [Theory]
    [InlineData("", "key", "no app id")]
    [InlineData("app", "", "no app key")]
    [InlineData("app", "key", null)]
    public void A_start_without_an_app_id_or_key_fails_off_the_main_thread(string appId, string appKey, string? reason)
    {
        var outcome = new System.Collections.Concurrent.ConcurrentQueue<(string What, bool OnMain)>();
        AdsSdk.Init(appId, appKey, () => outcome.Enqueue(("started", MainThread.IsMainThread)),
            r => outcome.Enqueue((r, MainThread.IsMainThread)));

        // Waits without running any frames, so the callback must arrive without help from the main
        // thread.
        Assert.True(SpinWait.SpinUntil(() => !outcome.IsEmpty, TimeSpan.FromSeconds(30)));
        var (what, onMain) = Assert.Single(outcome);
        Assert.False(onMain);
        if (reason == null) Assert.Equal("started", what);
        else Assert.Contains(reason, what);
        // A null reason marks the case that should succeed. The call is counted and its app id
        // kept whether or not the start worked.
        Assert.Equal(reason == null, AdsSdk.IsStarted);
        Assert.Equal(1, AdsSdk.InitCalls);
        Assert.Equal(appId, AdsSdk.AppId);
    }

    [Fact]
    public void Custom_data_is_replaced_whole_and_kept_per_placement_as_a_copy()
    {
        AdsSdk.InitCustomMap(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" });
        AdsSdk.InitCustomMap(new Dictionary<string, string> { ["c"] = "3" });
        Assert.Equal(new Dictionary<string, string> { ["c"] = "3" }, AdsSdk.CustomMap);

        var data = new Dictionary<string, string> { ["UserId"] = "u1" };
        AdsSdk.SetCustomDataForPlacement(data, "p1");
        // Changing the caller's dictionary after the call must not reach the stored one, which
        // still says u1.
        data["UserId"] = "u2";
        Assert.Equal("u1", AdsSdk.PlacementCustomData("p1")!["UserId"]);
        Assert.Null(AdsSdk.PlacementCustomData("p2"));

        Player.Reset();
        Assert.Empty(AdsSdk.CustomMap);
        Assert.Null(AdsSdk.PlacementCustomData("p1"));
        Assert.False(AdsSdk.IsStarted);
    }
}
