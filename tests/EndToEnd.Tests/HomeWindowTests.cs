using System.Numerics;
using Platform.Engine;
using Platform.Json;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>The home yard of "--home-sample": miners on the walkable ground, the pond, and a reward burst over them.</summary>
public sealed class HomeWindowTests
{
    private static Func<int, int, int, bool> Like(Color c, int tolerance = 20) => PlayerWindow.Near(c, tolerance);

    [Fact]
    public void The_window_shows_the_yard_its_miners_the_pond_and_the_items_of_a_reward_burst()
    {
        var window = PlayerWindow.Screenshot(90, "--home-sample");
        Assert.True(window.Count(0, 0, 1080, 2160, Like(HomeSample.Grass)) > 0.5 * 540 * 1080, "The ground is missing.");
        // The pond: 8 × 10 units of the 20 × 40 the camera sees, up and to the left.
        Assert.True(window.Count(0, 0, 540, 700, Like(HomeSample.Water)) > 0.5 * 216 * 270, "The pond is missing.");
        // Three miners, each a brown body under a yellow hat of about 11 × 11 window pixels.
        Assert.True(window.Count(0, 0, 1080, 2160, Like(HomeSample.Hat)) > 3 * 60, "The miners' hats are missing.");
        Assert.True(window.Count(0, 0, 1080, 2160, Like(HomeSample.Miner)) > 3 * 30, "The miners are missing.");
        // One resource of each group bursts: gold ore items, jade LinShu items, silk TianCan items.
        foreach (var (name, color) in new[] { ("ore", HomeSample.Gold), ("LinShu", HomeSample.Jade), ("TianCan", HomeSample.Silk) })
            Assert.True(window.Count(0, 0, 1080, 2160, Like(color)) > 40, $"The {name} items of the burst are missing.");
    }

    [Fact]
    public void Headless_the_miners_go_to_work_and_each_award_releases_one_queued_event_when_its_burst_is_over()
    {
        using var player = HeadlessPlayer.Start(0.1f);
        try
        {
            HomeSample.Register();
            var released = new List<string>();
            foreach (var name in new[] { "a", "b", "c" })
            {
                NotiCenter.AddEventListener<JsonData?>(name, _ => released.Add(name));
                QueueEventCenter.Enqueue(name, 1);
            }
            HomeSample.Show();
            var miner = SceneObject.Find("walkMiner_1001")!.GetComponent<MinerAI>()!;
            player.RunFrames(20);    // the award of the first frame is over, the one of 1.2 s is not
            Assert.Equal(["a"], released);
            player.RunFrames(13);
            Assert.Equal(["a", "b"], released);
            Assert.True(player.RunUntil(() => Vector3.Distance(miner.Transform.Position, miner.directPoints[0]) < 0.01f, 120), "The miner never got to work.");
        }
        finally
        {
            NotiCenter.Reset();
            QueueEventCenter.Reset();
            MethodCenter.Reset();
        }
    }
}
