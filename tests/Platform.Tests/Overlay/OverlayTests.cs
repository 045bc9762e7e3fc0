using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Overlay;

namespace Platform.Tests.Overlay;

using Overlay = Platform.Overlay.Overlay;

public sealed class OverlayTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public OverlayTests() => Screen.SetSize(1000, 800);

    public void Dispose() => _player.Dispose();

    // Overlay rectangles count from the top; input from the bottom.
    private static Vector2 ScreenPoint(float x, float yFromTop) => new(x, 800f - yFromTop);

    private void Frame() => _player.RunFrames(1);

    private void Press(Vector2 p)
    {
        Input.FeedMousePosition(p);
        Input.FeedMouseButton(0, true);
        Frame();
    }

    private void Release(Vector2? p = null)
    {
        if (p is { } at) Input.FeedMousePosition(at);
        Input.FeedMouseButton(0, false);
        Frame();
    }

    [Fact]
    public void A_button_is_true_only_on_the_frame_its_click_ends()
    {
        var results = new List<bool>();
        Overlay.Register(() => results.Add(Overlay.Button(new Rect(10f, 10f, 100f, 40f), "OK")));

        Frame();
        Press(ScreenPoint(50f, 30f));
        Release();
        Frame();
        Assert.Equal(new[] { false, false, true, false }, results);

        // Pressed outside and let go inside: no click. Pressed inside and let go outside: none either.
        results.Clear();
        Press(ScreenPoint(500f, 500f));
        Release(ScreenPoint(50f, 30f));
        Press(ScreenPoint(50f, 30f));
        Release(ScreenPoint(500f, 500f));
        Assert.DoesNotContain(true, results);
    }

    [Fact]
    public void A_small_overlay_records_its_drawing()
    {
        var red = new OverlayStyle(Overlay.Skin.Label) { FontSize = 20, TextColor = Color.Red };
        Overlay.Register(() =>
        {
            OverlayLayout.BeginArea(new Rect(100f, 50f, 300f, 200f));
            OverlayLayout.Label("Hi", red);
            OverlayLayout.Button("Go");
            OverlayLayout.EndArea();
        });
        Frame();

        var area = new Rect(100f, 50f, 300f, 200f);
        var skin = Overlay.Skin;
        Assert.Equal(new[]
        {
            // label: padding 2, two narrow characters of 20
            new OverlayCommand(OverlayCommandKind.Text, new Rect(102f, 52f, 20f, 20f), Color.Red, area, "Hi", 20),
            // button below the 24-high label and the 4 spacing, the area's width, 24 + 2 × 6 high
            new OverlayCommand(OverlayCommandKind.Fill, new Rect(100f, 78f, 300f, 36f), skin.Button.Background!.Value, area),
            new OverlayCommand(OverlayCommandKind.Text, new Rect(238f, 84f, 24f, 24f), Color.White, area, "Go", 24),
        }, Overlay.Commands);
    }

    [Fact]
    public void A_modal_window_blocks_canvases_and_the_controls_outside_it()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var so = new SceneObject("Button");
        so.Transform.SetParent(canvas.Transform, false);
        so.AddComponent<RectBox>().SizeDelta = new Vector2(1000f, 800f);
        so.AddComponent<CanvasImage>();
        var canvasClicks = 0;
        so.AddComponent<CanvasButton>().OnClick.AddListener(() => canvasClicks++);

        var outside = 0;
        var inside = 0;
        Overlay.Register(() =>
        {
            // The window comes first in the pass; the plain control after it still draws below it.
            Overlay.ModalWindow(1, new Rect(300f, 200f, 400f, 300f), _ =>
            {
                if (Overlay.Button(new Rect(10f, 10f, 100f, 50f), "OK")) inside++;
            }, "Title");
            if (Overlay.Button(new Rect(0f, 0f, 100f, 100f), "behind")) outside++;
        });
        Frame();
        Assert.True(Overlay.IsModalOpen);
        Assert.True(EngineUi.IsPointerOver(ScreenPoint(50f, 50f)));

        Press(ScreenPoint(50f, 50f));
        Release();
        Assert.Equal(0, outside);
        Assert.Equal(0, canvasClicks);

        // The window body starts below its title bar.
        var ok = ScreenPoint(300f + 10f + 50f, 200f + Overlay.Skin.WindowTitleHeight + 35f);
        Press(ok);
        Release();
        Assert.Equal(1, inside);
        Assert.Equal(0, canvasClicks);
        // Windows draw after the plain controls.
        Assert.Equal("behind", Overlay.Commands.First(c => c.Kind == OverlayCommandKind.Text).Text);
        Assert.Equal("OK", Overlay.Commands.Last(c => c.Kind == OverlayCommandKind.Text).Text);
    }

    [Fact]
    public void Text_fields_toggles_and_sliders_answer_the_pointer_and_typing()
    {
        var text = "";
        var on = false;
        var value = 0f;
        Overlay.Register(() =>
        {
            text = Overlay.TextField(new Rect(0f, 0f, 200f, 40f), text, maxLength: 4);
            on = Overlay.Toggle(new Rect(0f, 50f, 200f, 40f), on, "flag");
            value = Overlay.HorizontalSlider(new Rect(0f, 100f, 216f, 20f), value, 0f, 10f);
        });
        Input.FeedText("no");
        Frame();
        Assert.Equal("", text);

        Press(ScreenPoint(20f, 20f));
        Release();
        Assert.True(Overlay.HasKeyboardFocus);
        Input.FeedText("ab\bcdef");
        Frame();
        Assert.Equal("acde", text);

        Press(ScreenPoint(20f, 70f));
        Release();
        Assert.True(on);
        Assert.False(Overlay.HasKeyboardFocus);

        // The thumb is 16 wide: the track runs from 8 to 208.
        Press(ScreenPoint(108f, 110f));
        Assert.Equal(5f, value, 3);
        Input.FeedMousePosition(ScreenPoint(500f, 110f));
        Frame();
        Assert.Equal(10f, value, 3);
        Release();
    }

    [Fact]
    public void A_layout_scroll_view_clamps_to_the_content_of_the_last_pass()
    {
        var scroll = Vector2.Zero;
        var style = new OverlayStyle(Overlay.Skin.Label) { FontSize = 20, Wrap = false, Padding = 0f };
        Overlay.Skin.Spacing = 0f;
        Overlay.Register(() =>
        {
            scroll = OverlayLayout.BeginScrollView(scroll, OverlayOption.Width(300f), OverlayOption.Height(100f));
            for (var i = 0; i < 10; i++) OverlayLayout.Label("line " + i, style);
            OverlayLayout.EndScrollView();
        });
        Frame();
        scroll = new Vector2(0f, 1000f);
        Frame();
        // Ten lines of 20 in a view of 100.
        Assert.Equal(new Vector2(0f, 100f), scroll);
        var last = Overlay.Commands.Last(c => c.Kind == OverlayCommandKind.Text);
        Assert.Equal("line 9", last.Text);
        Assert.Equal(80f, last.Rect.Y, 3);
        Assert.Equal(new Rect(0f, 0f, 300f, 100f), last.Clip);

        Input.FeedMousePosition(ScreenPoint(50f, 50f));
        Input.FeedScroll(new Vector2(0f, 1f));
        Frame();
        Assert.Equal(100f - Overlay.Skin.WheelStep, scroll.Y, 3);
    }

    [Fact]
    public void A_scroll_view_follows_a_drag_within_its_room_and_a_drag_clicks_nothing()
    {
        var scroll = Vector2.Zero;
        var clicks = 0;
        Overlay.Register(() =>
        {
            scroll = Overlay.BeginScrollView(new Rect(100f, 100f, 200f, 100f), scroll, new Rect(0f, 0f, 180f, 500f));
            if (Overlay.Button(new Rect(0f, 0f, 180f, 500f), "rows")) clicks++;
            Overlay.EndScrollView();
        });
        Frame();

        // Content dragged up by 60 pixels shows 60 pixels further down, the move before the drag began included.
        Press(ScreenPoint(150f, 180f));
        Input.FeedMousePosition(ScreenPoint(150f, 178f));
        Frame();
        Assert.Equal(Vector2.Zero, scroll);
        Input.FeedMousePosition(ScreenPoint(150f, 120f));
        Frame();
        Release();
        Assert.Equal(new Vector2(0f, 60f), scroll);
        Assert.Equal(0, clicks);
        var rows = Overlay.Commands.First(c => c.Kind == OverlayCommandKind.Fill && c.Rect.Height == 500f);
        Assert.Equal(new Rect(100f, 40f, 180f, 500f), rows.Rect);
        Assert.Equal(new Rect(100f, 100f, 200f, 100f), rows.Clip);

        // Dragged far down, it stops at the top; far up, at the content's end.
        Press(ScreenPoint(150f, 110f));
        Input.FeedMousePosition(ScreenPoint(150f, 190f));
        Frame();
        Release();
        Assert.Equal(Vector2.Zero, scroll);
        scroll = new Vector2(50f, 1000f);
        Frame();
        Assert.Equal(new Vector2(0f, 400f), scroll);

        // A press let go where it began is a click on the content.
        Press(ScreenPoint(150f, 150f));
        Release();
        Assert.Equal(1, clicks);
    }

    private sealed class Hud : OverlayBehaviour
    {
        public int Passes;

        protected internal override void OnOverlay()
        {
            Passes++;
            Overlay.Label(new Rect(0f, 0f, 100f, 30f), "hud");
        }
    }

    [Fact]
    public void Component_hooks_run_while_enabled_and_a_failing_callback_spoils_no_other()
    {
        EngineLog.ConsoleOutput = false;
        var logged = new List<LogType>();
        EngineLog.MessageReceived += (_, _, type) => logged.Add(type);
        Overlay.Register(() =>
        {
            OverlayLayout.BeginArea(new Rect(0f, 0f, 10f, 10f));
            throw new InvalidOperationException("boom");
        }, order: -1);
        var hud = new SceneObject("Hud").AddComponent<Hud>();
        Frame();
        Assert.Equal(1, hud.Passes);
        Assert.Contains(LogType.Exception, logged);
        // The failed callback's open area does not clip the next one.
        Assert.Null(Overlay.Commands.Single().Clip);

        hud.Enabled = false;
        Frame();
        Assert.Equal(1, hud.Passes);
        Assert.Empty(Overlay.Commands);
        Assert.Throws<InvalidOperationException>(() => Overlay.Label(new Rect(0f, 0f, 1f, 1f), "outside a pass"));
    }
}
