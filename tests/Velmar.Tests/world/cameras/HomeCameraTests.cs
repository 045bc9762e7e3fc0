/*
 * Drives the home camera component viewchange through what it reacts to: mouse input, queued
 * events, direct notifications and calls to Init. Home builds the camera and subscribes to its
 * reports, which collect in _heard in order of arrival; Swipe plays a whole press, drag and
 * release. Frames last 0.1 s, so frame counts stand for durations, and tests look just before and
 * just after a move should end. One test apart from these checks CameraInfo, the record that
 * carries a pose and lens settings.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.UI;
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
        // Init comes before the listeners are added, so nothing it might send lands in _heard and
        // each test starts with an empty list.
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
        // The press gets a frame of its own at x 500, so the drag has a starting point and the
        // swipe lasts moves + 1 frames: two moves make 0.3 s, five make 0.6 s.
        Player.RunFrames(1);
        for (var i = 1; i <= moves; i++)
        {
            // The steps are equal and the last one lands exactly on 500 + pixels: 60 over two
            // moves gives 530, then 560.
            Input.FeedMousePosition(new Vector2(500f + pixels * i / moves, 400f));
            Player.RunFrames(1);
        }
        Input.FeedMouseButton(0, false);
        Player.RunFrames(6);
    }

    /// <summary>
    /// The stops lie at x -400, -200, 0, 200 and 370, and a pointer going right takes the camera
    /// toward lower x. At 9.375 units for 60 pixels, the 140 pixels of the last two rows make
    /// 21.875, just over the 20 that a swipe of 0.6 s needs.
    /// </summary>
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
        // The pair of 0 and then 1 is expected in the second row too, where the camera only slides
        // back to the stop it came from.
        Assert.Equal(new[] { "homeCameraMoveChange:0", "homeCameraMoveChange:1" }, _heard);
    }

    [Fact]
    public void A_drag_past_the_last_stop_is_held_three_units_beyond_it()
    {
        var home = Home(GamesViewType.HomeProductionView);
        Input.FeedMousePosition(new Vector2(0f, 400f));
        Input.FeedMouseButton(0, true);
        Player.RunFrames(1);
        // 900 pixels would be about 140 units. The button stays down, so this is the limit during
        // the drag, before any snap back: -400 less 3.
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
        // The camera already stands at the pond, so "next" must be heard with no frame run.
        // Without that release, the queue would wait for an arrival that never comes.
        QueueEventCenter.Dequeue();
        Assert.Equal(new[] { "next" }, _heard);

        _heard.Clear();
        QueueEventCenter.Enqueue("moveHomeCamera", (int)GamesViewType.HomeDongDongHouse);
        QueueEventCenter.Enqueue("next", 2);
        QueueEventCenter.Dequeue();
        // The move is under way, so "next" is still held back. It may come only after the arrival
        // report, which the order in the last assertion checks.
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
        // One frame puts the camera on its way without letting it arrive, so the look below really
        // interrupts the move.
        Player.RunFrames(1);
        NotiCenter.DispatchEvent<JsonData?>("lookHomeNpc", """{"objPos":{"x":5,"y":6,"z":7},"moveTime":0.2}""");
        Assert.Contains("next", _heard);
        // The look's 0.2 s are over by then. The count of one shows that neither its end nor the
        // abandoned move releases the queue a second time.
        Player.RunFrames(4);
        Assert.Equal(1, _heard.Count(h => h == "next"));
    }

    [Fact]
    public void A_tutorial_lets_the_camera_go_one_way_and_reports_the_step_once()
    {
        var home = Home();
        GameManager.isGuideMode = true;
        // The step is named after the camera's way, not the pointer's: "moveLeft" is met by a
        // swipe to the right, which takes the camera to x -200.
        QueueEventCenter.Enqueue("playGuideAnim", "moveLeft");
        QueueEventCenter.Dequeue();

        Swipe(-60f, 2);   // pointer moving left: not this step's way
        // Compared without tolerance, because a swipe the wrong way must not move the camera at
        // all, not even out and back.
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
        // The pitch of 15 equals the camera's resting pitch, so only the yaw changes. After 0.5 s
        // of the 1 s it is between 0 and 40, and after 1.1 s it has arrived.
        NotiCenter.DispatchEvent<JsonData?>("lookHomeNpc", """{"objRoat":{"x":15,"y":40,"z":0},"moveTime":1}""");
        Player.RunFrames(5);
        Assert.InRange(home.Transform.EulerAnglesWorld.Y, 1f, 39f);
        Player.RunFrames(6);
        Assert.Equal(40f, home.Transform.EulerAnglesWorld.Y, 2);
        Assert.Equal(start, home.Transform.Position);
        Assert.Equal(60f, home.mModelCmr!.FieldOfView);
        Assert.Equal(new[] { "lookHomeNpcDone:0", "lookHomeNpcDone:1" }, _heard);

        // With null for the time the default applies: not yet done after 0.5 s, reported after 0.7
        // s.
        NotiCenter.DispatchEvent<JsonData?>("exitLookCat", null);
        Player.RunFrames(5);
        Assert.DoesNotContain("homeCameraRestore:1", _heard);
        Player.RunFrames(2);
        Assert.Contains("homeCameraRestore:1", _heard);
        Assert.Equal(0f, home.Transform.EulerAnglesWorld.Y, 2);
    }

    [Theory]
    [InlineData("tutorial lock")]
    [InlineData("touch off")]
    [InlineData("two open views")]
    public void Swiping_is_blocked_by_a_lock_a_switch_or_other_open_views(string block)
    {
        var home = Home();
        switch (block)
        {
            case "tutorial lock":
                NotiCenter.DispatchEvent<JsonData?>("setMainGuideTouchMove", true);
                break;
            case "touch off":
                // The switch travels through the queue and takes effect only on Dequeue, while the
                // tutorial lock above is dispatched directly.
                QueueEventCenter.Enqueue("SetMainTouchMove", false);
                QueueEventCenter.Dequeue();
                break;
            default:
                // The fish pond's own view does not count; two others do.
                foreach (var name in new[] { "FishpondView", "BagView", "ShopView" })
                    UiRoot.Instance.AddChild(new UiComponent { Name = name });
                break;
        }
        Swipe(60f, 2);
        Assert.Equal(0f, home.Transform.Position.X);
        // An empty list shows that no snap was even begun, since a swipe that ends where it
        // started would still have reported 0 and 1.
        Assert.Empty(_heard);
        Assert.Equal(GamesViewType.FishpondView, UIManager.CurViewType);
    }

    [Theory]
    [InlineData("tutorial lock")]
    [InlineData("touch off")]
    [InlineData("one open view")]
    public void Swiping_is_free_again_once_unlocked_and_with_one_open_view(string block)
    {
        var home = Home();
        if (block == "tutorial lock")
        {
            NotiCenter.DispatchEvent<JsonData?>("setMainGuideTouchMove", true);
            NotiCenter.DispatchEvent<JsonData?>("setMainGuideTouchMove", false);
        }
        else if (block == "touch off")
        {
            QueueEventCenter.Enqueue("SetMainTouchMove", false);
            QueueEventCenter.Enqueue("SetMainTouchMove", true);
            // Two switches were queued, off and then on, and each is taken out by its own call.
            QueueEventCenter.Dequeue();
            QueueEventCenter.Dequeue();
        }
        else
        {
            // The pond's own view is not counted, so this leaves one open view, the highest number
            // that still allows swiping.
            foreach (var name in new[] { "FishpondView", "BagView" })
                UiRoot.Instance.AddChild(new UiComponent { Name = name });
        }
        Swipe(60f, 2);
        Assert.Equal(-200f, home.Transform.Position.X, 3);
    }

    [Fact]
    public void A_look_flies_to_its_place_and_lens_and_the_way_back_gives_both_back_over_the_time_given()
    {
        var home = Home(GamesViewType.HomeDongDongHouse);
        var updates = 0;
        NotiCenter.AddEventListener("updateNpcCameraPos", () => updates++);
        NotiCenter.DispatchEvent<JsonData?>("lookHomeNpc",
            """{"objPos":{"x":5,"y":6,"z":7},"objRoat":{"x":20,"y":30,"z":0},"fieldOfView":30,"moveTime":0.5}""");
        Assert.Equal(1, updates);   // at the start, before any step
        Player.RunFrames(3);
        Assert.InRange(home.mModelCmr!.FieldOfView, 31f, 59f);
        Player.RunFrames(3);
        Assert.True(Vector3.Distance(new Vector3(5f, 6f, 7f), home.Transform.Position) < 1e-3f);
        Assert.Equal(30f, home.mModelCmr.FieldOfView, 3);
        Assert.Equal(30f, home.Transform.EulerAnglesWorld.Y, 2);
        Assert.True(updates > 3);   // and on every step of the move

        NotiCenter.DispatchEvent<JsonData?>("exitLookCat", 1f);
        Player.RunFrames(10);   // the turn and the lens take 1 s, the move 1.1 s
        // The lens is practically back after 1 s, but the report waits for the slowest part, the
        // move. At 1.2 s that is over as well.
        Assert.DoesNotContain("homeCameraRestore:1", _heard);
        Assert.InRange(home.mModelCmr.FieldOfView, 59.9f, 60f);
        Player.RunFrames(2);
        Assert.Contains("homeCameraRestore:1", _heard);
        // The way back leads to the stop the camera left, x 200, and not to the pond at x 0.
        Assert.True(Vector3.Distance(new Vector3(200f, 100f, -280f), home.Transform.Position) < 1e-3f);
        Assert.Equal(60f, home.mModelCmr.FieldOfView);
        Assert.True(Vector3.Distance(new Vector3(15f, 0f, 0f), home.Transform.EulerAnglesWorld) < 1e-2f);
    }

    [Fact]
    public void A_swipe_completion_without_a_pose_leaves_swiping_locked()
    {
        var home = Home();
        QueueEventCenter.Enqueue("SetMainTouchMove", false);
        QueueEventCenter.Dequeue();
        // Passing false still sends the closing report but leaves the lock in place. The call
        // without an argument further down lifts it.
        home.OnSwipeScreenComplete(false);
        Assert.False(home.isMoveCmr);
        Assert.Equal(new[] { "homeCameraMoveChange:1" }, _heard);
        home.OnSwipeScreenComplete();
        Assert.True(home.isMoveCmr);
    }

    [Fact]
    public void Init_with_a_record_takes_its_pose_and_the_view_type_given()
    {
        var home = Home();
        // A lens other than 60 beforehand shows that Init sets it back even when the record given
        // names only a pose.
        home.mModelCmr!.FieldOfView = 90f;
        home.Init(GamesViewType.HomeKitchenView, new CameraInfo(new Vector3(-150f, 90f, -250f), new Vector3(10f, 5f, 0f)));
        Assert.Equal(new Vector3(-150f, 90f, -250f), home.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(10f, 5f, 0f), home.Transform.EulerAnglesWorld) < 1e-3f);
        Assert.Equal(60f, home.mModelCmr.FieldOfView);
        Assert.Equal(GamesViewType.HomeKitchenView, UIManager.CurViewType);
        // The record moves the camera only; the initial pose that can be asked for stays that of
        // the pond stop.
        Assert.Equal((new Vector3(0f, 100f, -280f), new Vector3(15f, 0f, 0f)), (home.GetInitPos(), home.GetInitRoat()));
    }

    [Fact]
    public void Camera_records_keep_their_defaults_and_restore_the_lens_with_clip_planes_only_where_given()
    {
        Assert.Equal(Vector3.One, new CameraInfo().objScale);
        var withTime = new CameraInfo(Vector3.One, Vector3.UnitY, 40f);
        Assert.Equal((40f, 0.5f, Vector3.One), (withTime.fieldOfView, withTime.moveTime, withTime.objScale));
        var lens = new CameraInfo(30f, 5f, true);
        // For the clip planes -1 means "not given", which is how a restore knows to leave the
        // camera's own value alone.
        Assert.Equal((-1f, -1f, true), (lens.farClipPlane, lens.nearClipPlane, lens.enabled));

        var cam = new SceneObject("cam").AddComponent<Camera>();
        (cam.FarClip, cam.NearClip) = (500f, 2f);
        // Only the near plane is given, so far stays at 500. The next record gives only far, 800,
        // and near stays at the 0.5 set here.
        CameraInfo.RestoreCameraInfo(new CameraInfo(30f, 5f, true, nearClipPlane: 0.5f, enabled: false), cam);
        Assert.Equal((30f, 5f, true, false), (cam.FieldOfView, cam.OrthographicSize, cam.Orthographic, cam.Enabled));
        Assert.Equal((500f, 0.5f), (cam.FarClip, cam.NearClip));
        CameraInfo.RestoreCameraInfo(new CameraInfo(50f, 7f, false, 800f), cam);
        Assert.Equal((50f, 7f, false, true, 800f, 0.5f), (cam.FieldOfView, cam.OrthographicSize, cam.Orthographic, cam.Enabled, cam.FarClip, cam.NearClip));

        // Keys missing from the JSON do not all get the constructors' defaults: scale is still
        // one, but the move time is 0 instead of 0.5 and enabled is false instead of true.
        var mapped = CameraInfo.FromJson("""{"objPos":{"x":1,"y":2,"z":3},"fieldOfView":45,"orthographic":true}""")!;
        Assert.Equal((new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.One), (mapped.objPos, mapped.objRoat, mapped.objScale));
        Assert.Equal((45f, 0f, true, false), (mapped.fieldOfView, mapped.moveTime, mapped.orthographic, mapped.enabled));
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
        // Six seconds let the follow close in, and half a unit of tolerance leaves room for a
        // remainder.
        Player.RunFrames(60);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, -75f), home.Transform.Position) < 0.5f);
        // It looks at a point 2 below the object, 12 below in the share view.
        var eye = home.Transform;
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(new Vector3(10f, -2f, 0f) - eye.Position)) > 0.99999f);
        NotiCenter.DispatchEvent("SetViewFishType", viewchange.lookType.share);
        Player.RunFrames(10);
        Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(new Vector3(10f, -12f, 0f) - eye.Position)) > 0.99999f);
    }
}
