/*
 * Checks how the UI fits itself to the screen, along with a range of UIManager helpers: coordinate
 * conversion, world-space panels, colours, small tweens, the camera morph and the screenshot key.
 * Each test sets a screen size or time scale, calls the helper and steps a headless player by hand
 * where time or input is involved. The design shape is 1080 × 2160, so most expected values are
 * ratios against those two sides. UIManager and GameManager hold static state, which is reset
 * before and after each test.
 */
using System.Numerics;
using MFrameWork;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

namespace Velmar.Tests.ui.views;

public sealed class ScreenAdaptationTests : IDisposable
{
    /// <summary>
    /// Must exist before a test touches scenes, input or time, and is stepped explicitly, so
    /// nothing advances between two statements.
    /// </summary>
    private readonly HeadlessPlayer player = HeadlessPlayer.Start(0.02f);

    public ScreenAdaptationTests()
    {
        EngineLog.ConsoleOutput = false;
        UIManager.Reset();
        GameManager.Reset();
    }

    /// <summary>
    /// The static managers are reset while the player is still running, and the console log is
    /// switched back on for whichever test comes next.
    /// </summary>
    public void Dispose()
    {
        UIManager.Reset();
        GameManager.Reset();
        player.Dispose();
        EngineLog.ConsoleOutput = true;
    }

    /// <summary>
    /// The names of all matching tests are joined, so a size that satisfied two of them would fail
    /// as well. The long side over the short one gives 1.333 for the pad in both orientations,
    /// 1.778 for the phone, 1.5 for "phone15" and 2.165 for "iphonex"; 1080 × 2160 gives 2 and
    /// matches none.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, "pad")]
    [InlineData(1536, 2048, "pad")]
    [InlineData(1920, 1080, "phone")]
    [InlineData(1200, 800, "phone15")]
    [InlineData(2436, 1125, "iphonex")]
    [InlineData(1080, 2160, "")]
    [InlineData(1000, 1384, "")] // 1.384 lies past 4/3 + 0.05
    public void The_aspect_tests_take_the_long_side_over_the_short_one(int w, int h, string expected)
    {
        Screen.SetSize(w, h);
        var hits = new List<string>();
        if (ResolutionCheck.IsPadResolution()) hits.Add("pad");
        if (ResolutionCheck.IsPhone15Resolution()) hits.Add("phone15");
        if (ResolutionCheck.IsPhoneResolution()) hits.Add("phone");
        if (ResolutionCheck.IsiPhoneXResolution()) hits.Add("iphonex");
        Assert.Equal(expected, string.Join(",", hits));
    }

    [Theory]
    [InlineData(1080, 2160, 1f)]
    [InlineData(540, 1080, 0.5f)] // the desktop's own window
    public void On_screens_of_the_design_shape_the_aspect_factors_are_one_and_views_scale_by_the_size(int w, int h, float scale)
    {
        Screen.SetSize(w, h);
        var camera = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var views = UIManager.Instance;
        var view = new UiComponent();
        UiRoot.Instance.AddChild(view);
        // Never added to the root, so ResetScale has to leave its scale of 3 alone.
        var loose = new UiComponent();
        loose.DisplayObject.SceneObject.Transform.LocalScale = new Vector3(3f);
        views.ResetScale(view);
        views.ResetScale(loose);
        views.MainCameraAdjust();
        // Both factors depend on the shape and not on the size: half the design's width and height
        // gives one again, and only the view's scale drops to 0.5.
        Assert.Equal((1f, 1f), (UIManager.adaptive, UIManager.screenAdaptive));
        Assert.Equal(new Vector2(scale, scale), new Vector2(view.DisplayObject.SceneObject.Transform.LocalScale.X, view.DisplayObject.SceneObject.Transform.LocalScale.Y));
        Assert.Equal(new Vector3(3f), loose.DisplayObject.SceneObject.Transform.LocalScale);
        Assert.Equal(50f, camera.FieldOfView);
    }

    [Fact]
    public void On_a_shorter_screen_the_factors_part_and_views_and_tips_scale_by_each_side()
    {
        // 9:16, shorter than the design's 1:2.
        Screen.SetSize(1080, 1920);
        var camera = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        var fov = camera.FieldOfView;
        var views = UIManager.Instance;
        // An unusual depth scale on the root, so that the view's 0.25 below can have come from
        // nowhere else.
        UiRoot.Instance.DisplayObject.SceneObject.Transform.LocalScale = new Vector3(1f, 1f, 0.25f);
        var view = new UiComponent();
        UiRoot.Instance.AddChild(view);
        view.DisplayObject.SceneObject.Transform.LocalPosition = new Vector3(7f, 8f, 9f);
        views.ResetScale(view);
        views.MainCameraAdjust();
        // The shape is 1080 / 1920 = 0.5625, against 0.5 for the design. The first factor is 0.5 /
        // 0.5625 = 0.889, the second 0.5625 × 2 = 1.125.
        Assert.Equal(0.5f / (1080f / 1920f), UIManager.adaptive, 5);
        Assert.Equal(1080f / 1920f * 2f, UIManager.screenAdaptive, 5);
        var t = view.DisplayObject.SceneObject.Transform;
        // Each side is scaled on its own: the width matches the design and stays 1, the height
        // shrinks to 1920 / 2160 = 0.889.
        Assert.Equal(new Vector3(1f, 1920f / 2160f, 0.25f), t.LocalScale);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // An orthographic camera gets the factor in its size, 0.889 × 50 = 44.4, and keeps its
        // field of view.
        Assert.Equal(0.5f / (1080f / 1920f) * 50f, camera.OrthographicSize, 4);
        Assert.Equal(fov, camera.FieldOfView);

        // A tip drops its depth and is kept on the stage at the pointer.
        var tip = new UiComponent();
        tip.SetSize(200f, 300f);
        var tipT = tip.DisplayObject.SceneObject.Transform;
        tipT.LocalPosition = new Vector3(5f, 6f, 0f);
        // Without the second argument the tip is rescaled but stays where it was.
        views.ResetTipScale(tip);
        Assert.Equal(new Vector3(1f, 1920f / 2160f, 0f), tipT.LocalScale);
        Assert.Equal(new Vector3(5f, 6f, 0f), tipT.LocalPosition);
        Input.FeedMousePosition(new Vector2(1000f, 100f));
        // The fed pointer position is taken through one frame before the tip reads it.
        player.Step(0.02f);
        var (stageW, stageH) = (UiRoot.Instance.StageWidth, UiRoot.Instance.StageHeight);
        // Clamping uses the height as drawn, 300 × 0.889 = 266.7, not the tip's own 300.
        var tipH = 300f * 1920f / 2160f;
        views.ResetTipScale(tip, true);
        // At pointer x 1000 a tip 200 wide would run over the right edge, so it is pushed back to
        // end there. Pointer y counts from the bottom and UI y from the top, and the tip stands
        // above the pointer, hence stage height minus 100 minus its own height.
        Assert.Equal(stageW - 200f, tipT.LocalPosition.X, 3);
        Assert.Equal(stageH - 100f - tipH, tipT.LocalPosition.Y, 3);
        Input.FeedMousePosition(new Vector2(-40f, stageH + 50f));
        player.Step(0.02f);
        views.ResetTipScale(tip, true);
        // A pointer beyond the left and top edges is held at zero on both axes.
        Assert.Equal((0f, 0f), (tipT.LocalPosition.X, tipT.LocalPosition.Y));
        Input.FeedMousePosition(new Vector2(300f, -500f));
        player.Step(0.02f);
        views.ResetTipScale(tip, true);
        // Far below the screen, x follows the pointer and y stops where the tip's lower edge meets
        // the bottom of the stage.
        Assert.Equal((300f, stageH - tipH), (tipT.LocalPosition.X, tipT.LocalPosition.Y));
    }

    [Fact]
    public void Adapting_a_view_ties_its_background_in_percent_and_frees_its_children()
    {
        Screen.SetSize(540, 1080);
        var views = UIManager.Instance;
        var com = new UiComponent();
        com.SetSize(400f, 300f);
        UiRoot.Instance.AddChild(com);
        var bg = new UiLoader();
        bg.SetSize(100f, 60f);
        bg.AutoSize = true;
        var child = new UiComponent();
        com.AddChild(child);
        child.SetPosition(390f, 0f);
        // With this relation the child would move by the 400 that the view grows, from 390 to 790.
        // It stays at 390 below, which shows that the relation was removed.
        child.AddRelation(com, UiRelationType.RightRight);
        views.AdpaterView(com, bg);
        Assert.Equal((UiFillType.ScaleFree, false), (bg.Fill, bg.AutoSize));
        com.SetSize(800f, 600f);
        // The background is a quarter of the view's width and a fifth of its height, and keeps
        // those shares when the view doubles.
        Assert.Equal((200f, 120f), (bg.Width, bg.Height));
        Assert.Equal(390f, child.X);
        Assert.Equal(0.5f, com.DisplayObject.SceneObject.Transform.LocalScale.X);
    }

    [Fact]
    public void Points_go_between_the_world_the_screen_and_the_ui_root_and_back()
    {
        Screen.SetSize(540, 1080);
        UIManager.Instance.AdaptiveUI();
        var camera = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // The root is 1080 × 2160 design units on a screen of half that: a screen point counts twice, from the top.
        Assert.Equal(new Vector3(200f + 5f, 2160f - 200f - 3f, 0f), UIManager.GetScreenToUIPos(new Vector2(100f, 100f), new Vector2(10f, -6f)));
        var world = UIManager.GetUIToWorldPos(new Vector3(300f, 500f, 8f));
        // The third value passed in is the distance from the camera, so 8 in front of a camera at
        // -10 lands at -2.
        Assert.Equal(-2f, world.Z, 3);
        // A second camera, standing apart, has the point on its axis: it sees it at the centre of the root.
        var side = new SceneObject("side").AddComponent<Camera>();
        side.Transform.Position = new Vector3(world.X, world.Y, -10f);
        // No camera is passed, so the main one is used and the point returns to where it started.
        var back = UIManager.GetWorldToUIPos(world, Vector2.Zero);
        Assert.Equal(300f, back.X, 2);
        Assert.Equal(500f, back.Y, 2);
        var seen = UIManager.GetWorldToUIPos(world, new Vector2(10f, -6f), side);
        // The centre of the 1080 × 2160 root is (540, 1080), to which half of each offset is
        // added.
        Assert.Equal(540f + 5f, seen.X, 2);
        Assert.Equal(1080f - 3f, seen.Y, 2);
        Assert.True(world.Y > 0f, "A point near the top of the root lies above the camera's axis.");
    }

    [Fact]
    public void A_world_space_panel_shows_its_component_for_the_main_camera()
    {
        var camera = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        UiPackage.AddPackage(System.Text.Encoding.UTF8.GetBytes("""{ "id": "wp", "name": "World", "items": [ { "id": "hp", "type": "component", "name": "Bar", "width": 100, "height": 10 } ] }"""), "world", null);
        var obj = new SceneObject("holder");
        // Starts switched off so that the test can see SetUIData switch it on; the object is also
        // renamed after the component.
        obj.SetActive(false);
        var ui = UIManager.SetUIData(obj, "World", "Bar", 7);
        var panel = obj.GetComponent<UiPanel>()!;
        Assert.Equal(("Bar", true, 7), (obj.Name, obj.ActiveSelf, ui!.SortingOrder));
        Assert.Equal((UiRenderMode.WorldSpace, camera, true, UiPanelHitTest.Raycast), (panel.RenderMode, panel.RenderCamera, panel.Batching, panel.HitTest));
    }

    /// <summary>
    /// Null is accepted as a quality and, in chat, gets the same colour as "white".
    /// </summary>
    [Theory]
    [InlineData("通用框紫", false, "#9149BF")]
    [InlineData("white", true, "#585858")]
    [InlineData("gold", false, "#FFFFFF")]
    [InlineData(null, true, "#585858")]
    public void Qualities_have_their_colours(string? quality, bool chat, string colour) =>
        Assert.Equal(colour, UIManager.QualityToColorCode(quality, chat));

    [Fact]
    public void Small_helpers_answer_by_their_tables()
    {
        // The third name only begins like a known one, so the match for it is not by prefix.
        Assert.Equal([true, true, false], new[] { "皮影_狗", "法海", "法海2" }.Select(UIManager.Whether2DModel));
        Assert.Equal(0.6f, UIManager.GetPopTipIconTime(3), 5);
        // The step part is divided by the last argument over ten: 0.3 + 3 × 0.1 / 2 = 0.45 for 20,
        // and 0.5 for 15, so the division keeps its fraction.
        Assert.Equal(0.45f, UIManager.GetPopTipIconTime(3, 0.3f, 0.1f, 20), 5);
        Assert.Equal(0.3f + 3 * 0.1f / 1.5f, UIManager.GetPopTipIconTime(3, 0.3f, 0.1f, 15), 5);
        var box = new UiComponent();
        box.SetPosition(10f, 20f);
        box.SetSize(400f, 300f);
        var item = new UiComponent();
        item.SetSize(100f, 50f);
        UIManager.SetItemCenter_X(box, item);
        // Despite its name this one centres both axes: 10 + (400 - 100) / 2 = 160 and 20 + (300 -
        // 50) / 2 = 145. The box's own position counts because the item is not its child here.
        Assert.Equal((160f, 145f), (item.X, item.Y));
        item.SetPosition(3f, 4f);
        UIManager.SetItemCenter_Y(box, item);
        // The counterpart leaves x alone and sets y.
        Assert.Equal((3f, 145f), (item.X, item.Y));

        // Direct children only take the alpha.
        var parent = new UiComponent();
        var inner = new UiComponent();
        var deeper = new UiComponent();
        parent.AddChild(inner);
        parent.AddChild(new UiComponent());
        inner.AddChild(deeper);
        UIManager.SetAlpha(parent, 0.3f);
        Assert.Equal([0.3f, 0.3f], parent.Children.Select(c => c.Alpha));
        Assert.Equal((1f, 1f), (parent.Alpha, deeper.Alpha));

        // Positions on the root: the origin, then the scaled centre.
        UiRoot.Instance.AddChild(box);
        box.AddChild(item);
        item.SetPosition(30f, 40f);
        item.SetScale(2f, 3f);
        Assert.Equal(new Vector2(40f, 60f), UIManager.GetGRootLocalPos(item));
        Assert.Equal(new Vector2(30f, 40f), UIManager.GetGRootLocalPos(item, box));
        // The item's scale counts: 100 × 2 / 2 = 100 and 50 × 3 / 2 = 75 are added to its origin
        // on the root.
        Assert.Equal(new Vector2(40f + 100f, 60f + 75f), UIManager.GetGRootLocalCentrePos(item));

        var sounds = new List<int>();
        // The listener table is static, so it is emptied before and after to keep listeners from
        // leaking between tests.
        EventCenter.Reset();
        EventCenter.AddListener<int>(MyEventType.Play2DSound, sounds.Add);
        UIManager.PlayUIVoice(1015);
        Assert.Equal([1015], sounds);
        EventCenter.Reset();

        var list = new UiList();
        list.AddChild(new UiComponent());
        // An index past the last child answers false instead of throwing.
        Assert.False(UIManager.GetListItemIsShow(list, 1));
        Assert.True(UIManager.GetListItemIsShow(list, 0));
    }

    [Fact]
    public void A_slide_moves_and_fades_in_real_time_and_one_of_no_distance_gives_no_nan()
    {
        FrameClock.TimeScale = 0f;
        var label = new UiComponent();
        var done = 0;
        // The label goes from 200 to 0 while its alpha falls to 0. The middle values after 0.0625
        // s show that it is about halfway.
        UIManager.ObjMove(label, 0f, 200f, 0f, onDone: () => done++);
        var still = new UiComponent();
        // Start and end are equal, where a share of the distance covered would be 0 / 0, which is
        // NaN in floating point.
        UIManager.ObjMove(still, 50f, 50f, 1f, maxFade: 0.5f);
        player.Step(0.0625f);
        Assert.InRange(label.X, 90f, 110f);
        Assert.InRange(label.Alpha, 0.4f, 0.6f);
        Assert.False(float.IsNaN(still.Alpha));
        player.RunFrames(10);
        Assert.Equal((0f, 0f, 1), (label.X, label.Alpha, done));
        Assert.Equal(1f, still.Alpha);
    }

    [Fact]
    public void A_number_runs_linearly_in_scaled_time_after_its_delay()
    {
        // At half speed fifty steps of 0.02 s make one real second but half a scaled one, exactly
        // the delay.
        FrameClock.TimeScale = 0.5f;
        var seen = new List<float>();
        var done = 0;
        UIManager.DoNum(2f, 12f, 1f, 0.5f, seen.Add, () => done++);
        for (var i = 0; i < 50; i++) player.Step(0.02f);
        Assert.All(seen, v => Assert.Equal(2f, v, 3));
        for (var i = 0; i < 50; i++) player.Step(0.02f);
        // Half of the one-second run is over, so the value is 2 + 10 × 0.5 = 7.
        Assert.Equal(7f, seen[^1], 1);
        Assert.Equal(0, done);
        // 1.2 real seconds give 0.6 scaled, enough for the remaining 0.5, so the end value and the
        // single callback are both due.
        for (var i = 0; i < 60; i++) player.Step(0.02f);
        Assert.Equal((12f, 1), (seen[^1], done));
    }

    [Fact]
    public void A_camera_morph_blends_then_switches_the_mode_once_and_a_second_call_restarts_it()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var views = UIManager.Instance;
        var perspective = camera.ModeProjectionMatrix;
        var calls = 0;
        // Fixed steps are as long as the player's frames, so the two first steps compared below
        // cover the same time.
        FrameClock.FixedDeltaTime = 0.02f;
        views.SetCameraOrthographic(camera, 0.2f, () => calls++);
        player.Step(0.02f);
        Assert.False(camera.Orthographic);
        var firstStep = camera.ProjectionMatrix;
        Assert.NotEqual(perspective, firstStep);
        views.SetCameraOrthographic(camera, 0.2f, () => calls++);
        player.Step(0.02f);
        // The restarted morph gives the same matrix as the first one did after one step, so it
        // begins again rather than continuing.
        Assert.Equal(firstStep, camera.ProjectionMatrix);
        for (var i = 0; i < 30; i++) player.Step(0.02f);
        // The blended matrix is dropped once the real mode takes over. The count is 1 because the
        // callback of the replaced morph never runs.
        Assert.Equal((true, false, 1), (camera.Orthographic, camera.HasProjectionOverride, calls));
    }

    [Fact]
    public void The_screenshot_key_saves_a_picture_only_on_the_desktop_editor()
    {
        new SceneObject("cam").AddComponent<Camera>();
        // Touching the instance creates it before the key is fed, since it is what reacts to the
        // key.
        _ = UIManager.Instance;
        player.Step(0.02f);
        var folder = Path.Combine(AppFolders.PersistentDataPath, UIManager.screenshotPath);
        GameManager.isWindows = false;
        Input.FeedKey(KeyCode.Alpha0, true);
        player.Step(0.02f);
        // The key is released and a frame passed, so that feeding it again below counts as a new
        // press.
        Input.FeedKey(KeyCode.Alpha0, false);
        player.Step(0.02f);
        // The folder may not exist at all, and listing a missing one would throw, so that is
        // tested first.
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0);

        GameManager.isWindows = true;
        Input.FeedKey(KeyCode.Alpha0, true);
        player.Step(0.02f);
        var shot = Assert.Single(Directory.GetFiles(folder));
        Assert.StartsWith("截图_", Path.GetFileName(shot), StringComparison.Ordinal);
        // Decoding the file shows that it holds a real picture and not just the right name.
        Assert.NotNull(Texture2D.FromImage(File.ReadAllBytes(shot)));
    }
}
