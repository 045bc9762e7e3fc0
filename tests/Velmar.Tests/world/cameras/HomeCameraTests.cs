using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Velmar.Tests.messaging;

namespace Velmar.Tests.world.cameras;

public sealed class HomeCameraTests : MessagingFixture
{
    private readonly List<string> _heard = new();

    private viewchange Home(GamesViewType at = GamesViewType.FishpondView)
    {
        var so = new SceneObject("HomeCamera");
        so.AddComponent<Camera>();
        var home = so.AddComponent<viewchange>();
        home.Init(at);
        foreach (var name in new[] { "homeCameraMoveChange", "lookHomeNpcDone", "homeCameraRestore" })
            NotiCenter.AddEventListener<int>(name, v => _heard.Add($"{name}:{v}"));
        NotiCenter.AddEventListener<string>("OnSlipRight", v => _heard.Add("OnSlipRight:" + v));
        return home;
    }

    /// <summary>Presses at x 500, moves <paramref name="pixels"/> over <paramref name="moves"/> frames of 0.1 s, releases, and lets the camera settle.</summary>
    private void Swipe(float pixels, int moves)
    {
        Input.FeedMousePosition(new Vector2(500f, 400f));
        Input.FeedMouseButton(0, true);
        Player.RunFrames(1);
        for (var i = 1; i <= moves; i++)
        {
            Input.FeedMousePosition(new Vector2(500f + pixels * i / moves, 400f));
            Player.RunFrames(1);
        }
        Input.FeedMouseButton(0, false);
        Player.RunFrames(6);
    }

    [Theory]
    [InlineData(GamesViewType.FishpondView, 60f, 2, -200f, GamesViewType.HomeKitchenView)]     // 9.375 in 0.3 s: fast enough
    [InlineData(GamesViewType.FishpondView, 60f, 5, 0f, GamesViewType.FishpondView)]           // the same over 0.6 s needs 20
    [InlineData(GamesViewType.FishpondView, -60f, 2, 200f, GamesViewType.HomeDongDongHouse)]
    [InlineData(GamesViewType.HomeDongDongHouse, -140f, 5, 370f, GamesViewType.HomePlayerHouse)]
    [InlineData(GamesViewType.HomeKitchenView, 140f, 5, -400f, GamesViewType.HomeProductionView)]
    public void A_release_snaps_to_the_next_stop_in_the_swipe_or_back(GamesViewType from, float pixels, int moves, float x, GamesViewType view)
    {
        var home = Home(from);
        Swipe(pixels, moves);
        Assert.Equal(x, home.Transform.Position.X, 3);
        Assert.Equal(view, UIManager.CurViewType);
        Assert.True(home.isMoveCmr);
        Assert.Equal(new[] { "homeCameraMoveChange:0", "homeCameraMoveChange:1" }, _heard);
    }

    [Fact]
    public void A_drag_past_the_last_stop_is_held_three_units_beyond_it()
    {
        var home = Home(GamesViewType.HomeProductionView);
        Input.FeedMousePosition(new Vector2(0f, 400f));
        Input.FeedMouseButton(0, true);
        Player.RunFrames(1);
        Input.FeedMousePosition(new Vector2(900f, 400f));
        Player.RunFrames(1);
        Assert.Equal(-403f, home.Transform.Position.X);
    }

    [Fact]
    public void A_queued_move_releases_the_queue_when_it_arrives_or_at_once_when_it_is_already_there()
    {
        var home = Home();
        NotiCenter.AddEventListener<JsonData?>("next", _ => _heard.Add("next"), 0);
        QueueEventCenter.Enqueue("moveHomeCamera", (int)GamesViewType.FishpondView);
        QueueEventCenter.Enqueue("next", 1);
        QueueEventCenter.Dequeue();
        Assert.Equal(new[] { "next" }, _heard);

        _heard.Clear();
        QueueEventCenter.Enqueue("moveHomeCamera", (int)GamesViewType.HomeDongDongHouse);
        QueueEventCenter.Enqueue("next", 2);
        QueueEventCenter.Dequeue();
        Assert.Empty(_heard);
        Player.RunFrames(5);
        Assert.Equal(200f, home.Transform.Position.X, 3);
        Assert.Equal(new[] { "homeCameraMoveChange:1", "next" }, _heard);
    }

    [Fact]
    public void A_look_that_cuts_a_queued_move_short_still_releases_the_queue()
    {
        Home();
        NotiCenter.AddEventListener<JsonData?>("next", _ => _heard.Add("next"), 0);
        QueueEventCenter.Enqueue("moveHomeCamera", (int)GamesViewType.HomePlayerHouse);
        QueueEventCenter.Enqueue("next", 1);
        QueueEventCenter.Dequeue();
        Player.RunFrames(1);
        NotiCenter.DispatchEvent<JsonData?>("lookHomeNpc", """{"objPos":{"x":5,"y":6,"z":7},"moveTime":0.2}""");
        Assert.Contains("next", _heard);
        Player.RunFrames(4);
        Assert.Equal(1, _heard.Count(h => h == "next"));
    }

    [Fact]
    public void A_tutorial_lets_the_camera_go_one_way_and_reports_the_step_once()
    {
        var home = Home();
        GameManager.isGuideMode = true;
        QueueEventCenter.Enqueue("playGuideAnim", "moveLeft");
        QueueEventCenter.Dequeue();

        Swipe(-60f, 2);   // pointer moving left: not this step's way
        Assert.Equal(0f, home.Transform.Position.X);
        Swipe(60f, 2);
        Assert.Equal(-200f, home.Transform.Position.X, 3);
        Assert.Equal(1, _heard.Count(h => h == "OnSlipRight:moveLeft"));
        // The step is used up: between steps a tutorial blocks swiping.
        Swipe(60f, 2);
        Assert.Equal(-200f, home.Transform.Position.X, 3);
    }

    [Fact]
    public void A_look_without_place_or_lens_only_turns_and_the_way_back_takes_half_a_second()
    {
        var home = Home();
        var start = home.Transform.Position;
        NotiCenter.DispatchEvent<JsonData?>("lookHomeNpc", """{"objRoat":{"x":15,"y":40,"z":0},"moveTime":1}""");
        Player.RunFrames(5);
        Assert.InRange(home.Transform.EulerAnglesWorld.Y, 1f, 39f);
        Player.RunFrames(6);
        Assert.Equal(40f, home.Transform.EulerAnglesWorld.Y, 2);
        Assert.Equal(start, home.Transform.Position);
        Assert.Equal(60f, home.mModelCmr!.FieldOfView);
        Assert.Equal(new[] { "lookHomeNpcDone:0", "lookHomeNpcDone:1" }, _heard);

        NotiCenter.DispatchEvent<JsonData?>("exitLookCat", null);
        Player.RunFrames(5);
        Assert.DoesNotContain("homeCameraRestore:1", _heard);
        Player.RunFrames(2);
        Assert.Contains("homeCameraRestore:1", _heard);
        Assert.Equal(0f, home.Transform.EulerAnglesWorld.Y, 2);
    }

    [Fact]
    public void A_followed_object_with_a_big_first_child_is_followed_from_farther_away()
    {
        var home = Home();
        var fish = new SceneObject("fish");
        var body = new SceneObject("body");
        body.Transform.SetParent(fish.Transform);
        body.Transform.LocalScale = new Vector3(2f);
        fish.Transform.Position = new Vector3(10f, 0f, 0f);
        MethodCenter.InvokeAction<SceneObject?>("setFishTargetObj", fish);
        Player.RunFrames(60);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, -75f), home.Transform.Position) < 0.5f);
    }
}
