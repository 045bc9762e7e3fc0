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

    /// <summary>Runs one pass of <paramref name="layout"/> and returns the rectangles it noted.</summary>
    private List<Rect> Layout(Action<List<Rect>> layout)
    {
        var rects = new List<Rect>();
        Overlay.Register(() =>
        {
            rects.Clear();
            layout(rects);
        });
        Frame();
        return rects;
    }

    [Fact]
    public void Layout_stacks_controls_down_at_the_group_width_and_side_by_side_at_their_own_width()
    {
        Overlay.Skin.Spacing = 5f;
        var rects = Layout(r =>
        {
            // The pass starts in a vertical group as wide as the screen.
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f)));
            OverlayLayout.BeginHorizontal();
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f)));
            r.Add(OverlayLayout.GetRect(new Vector2(40f, 20f)));
            r.Add(OverlayLayout.GetRect(new Vector2(50f, 10f), OverlayOption.ExpandWidth(true)));
            OverlayLayout.EndHorizontal();
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f), OverlayOption.Width(100f)));
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 12f), OverlayOption.ExpandWidth(false)));
            OverlayLayout.Space(7f);
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f), OverlayOption.Height(-3f)));
        });
        Assert.Equal(new[]
        {
            new Rect(0f, 0f, 1000f, 10f),
            // The row starts below the first control; the one that expands takes what is left of the row.
            new Rect(0f, 15f, 30f, 10f),
            new Rect(35f, 15f, 40f, 20f),
            new Rect(80f, 15f, 920f, 10f),
            // Below the row's tallest control.
            new Rect(0f, 40f, 100f, 10f),
            new Rect(0f, 55f, 30f, 12f),
            // The space comes on top of the spacing; a negative height is none.
            new Rect(0f, 79f, 1000f, 0f),
        }, rects);
    }

    [Fact]
    public void In_a_row_an_empty_text_field_is_120_wide_and_a_slider_160()
    {
        Overlay.Skin.Spacing = 5f;
        var rects = Layout(r =>
        {
            OverlayLayout.BeginHorizontal();
            OverlayLayout.TextField("");
            r.Add(OverlayLayout.GetRect(new Vector2(10f, 10f)));
            OverlayLayout.HorizontalSlider(0.5f, 0f, 1f);
            r.Add(OverlayLayout.GetRect(new Vector2(10f, 10f)));
            OverlayLayout.EndHorizontal();
        });
        Assert.Equal([125f, 125f + 10f + 5f + 160f + 5f], rects.Select(x => x.X));
    }

    [Fact]
    public void A_nested_group_takes_the_room_it_used_or_the_height_asked_for()
    {
        Overlay.Skin.Spacing = 5f;
        var wrap = new OverlayStyle(Overlay.Skin.Label) { FontSize = 20, Wrap = true, Padding = 0f };
        const string words = "aaaa bbbb cccc dddd";
        var wrapped = 0f;
        var rects = Layout(r =>
        {
            OverlayLayout.BeginHorizontal(OverlayOption.Height(50f));
            OverlayLayout.BeginVertical(OverlayOption.Width(200f));
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f), OverlayOption.ExpandWidth(false)));
            r.Add(OverlayLayout.GetRect(new Vector2(40f, 10f), OverlayOption.ExpandWidth(false)));
            OverlayLayout.EndVertical();
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f)));
            OverlayLayout.BeginVertical();
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f)));
            OverlayLayout.EndVertical();
            OverlayLayout.EndHorizontal();
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f)));

            // A label is as tall as its text wraps to at the width it gets.
            OverlayLayout.BeginVertical(OverlayOption.Width(60f));
            OverlayLayout.Label(words, wrap);
            r.Add(OverlayLayout.GetRect(new Vector2(30f, 10f)));
            OverlayLayout.EndVertical();
            wrapped = Overlay.CalcHeight(words, 60f, wrap);
        });
        Assert.True(wrapped > Overlay.CalcSize(words, wrap).Y);
        Assert.Equal(new[]
        {
            new Rect(0f, 0f, 30f, 10f),
            new Rect(0f, 15f, 40f, 10f),
            // Beside the column, which was 200 wide whatever its controls took; below the row, which was asked to be 50 high.
            new Rect(205f, 0f, 30f, 10f),
            // A column of no set width takes what is left of the row.
            new Rect(240f, 0f, 760f, 10f),
            new Rect(0f, 55f, 1000f, 10f),
            new Rect(0f, 70f + wrapped + 5f, 60f, 10f),
        }, rects);
    }

    [Fact]
    public void A_layout_scroll_view_takes_the_rest_of_its_group_and_makes_room_for_its_bar_once_its_content_is_taller()
    {
        Overlay.Skin.Spacing = 5f;
        var scroll = Vector2.Zero;
        var rects = Layout(r =>
        {
            OverlayLayout.BeginArea(new Rect(100f, 50f, 300f, 200f));
            // Ends that match no open group leave the area open.
            OverlayLayout.EndVertical();
            OverlayLayout.EndScrollView();
            r.Add(OverlayLayout.GetRect(new Vector2(10f, 20f)));
            scroll = OverlayLayout.BeginScrollView(scroll);
            for (var i = 0; i < 10; i++) r.Add(OverlayLayout.GetRect(new Vector2(10f, 30f)));
            OverlayLayout.Box("end");
            OverlayLayout.EndScrollView();
            r.Add(OverlayLayout.GetRect(new Vector2(10f, 20f)));
            OverlayLayout.EndArea();

            // In a group of no set height, a scroll view is 200 high.
            OverlayLayout.BeginVertical(OverlayOption.Width(50f));
            OverlayLayout.BeginScrollView(Vector2.Zero);
            OverlayLayout.Box("low");
            OverlayLayout.EndScrollView();
            OverlayLayout.EndVertical();
        });
        // The first pass knew no content yet: the whole width.
        Assert.Equal(new Rect(0f, 0f, 300f, 30f), rects[1]);
        Frame();
        Assert.Equal(new Rect(0f, 0f, 300f, 20f), rects[0]);
        Assert.Equal(new Rect(0f, 0f, 300f - Overlay.Skin.ScrollbarWidth, 30f), rects[1]);
        Assert.Equal(new Rect(0f, 315f, 300f - Overlay.Skin.ScrollbarWidth, 30f), rects[10]);
        // Below the first control, down to the area's bottom.
        Assert.Equal(new Rect(100f, 75f, 300f, 175f), Overlay.Commands.First(c => c.Text == "end").Clip);
        Assert.Equal(new Rect(0f, 205f, 300f, 20f), rects[11]);
        Assert.Equal(new Rect(0f, 0f, 50f, 200f), Overlay.Commands.First(c => c.Text == "low").Clip);

        // Ten rows of 30 and the box, 5 apart, in a view of 175: it scrolls no further than their end.
        var content = 10 * 35f + Overlay.CalcHeight("end", 300f - Overlay.Skin.ScrollbarWidth, Overlay.Skin.Box);
        scroll = new Vector2(0f, 1000f);
        Frame();
        Assert.Equal(content - 175f, scroll.Y, 3);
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
