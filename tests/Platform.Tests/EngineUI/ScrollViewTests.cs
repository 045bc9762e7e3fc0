/*
 * Checks scrolling by code, wheel and drag, with clamping at the edges and clipping to the view.
 * Build makes a vertical scroll view holding a button, and BuildWide one that scrolls both ways
 * and returns the list of positions heard; a test calls one of them first, as they fill the shared
 * fields. Content hangs from the top left, so scrolling right makes its anchored X negative and
 * scrolling down makes its Y positive. Normalized positions run from 0 at the left or bottom to 1
 * at the right or top.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Tests.EngineUI;

public sealed class ScrollViewTests : CanvasFixture
{
    private CanvasScrollView _scroll = null!;
    private RectBox _view = null!;
    private RectBox _content = null!;
    private CanvasButton _button = null!;
    /// <summary>
    /// Counts clicks on the button made by Build. The test framework makes a new instance for each
    /// test, so it starts at zero.
    /// </summary>
    private int _clicks;

    // A 200 × 200 view at the screen centre over 600-high content with a button at its top.
    private void Build()
    {
        var canvas = NewCanvas();
        var root = Child(canvas, "Scroll View", new Vector2(200f, 200f));
        root.SceneObject.AddComponent<CanvasImage>();
        _scroll = root.SceneObject.AddComponent<CanvasScrollView>();
        _view = Child(root, "Viewport", Vector2.Zero);
        _view.Stretch();
        // The width of 0 is added to the span of the anchors set next, so the content is as wide
        // as the view.
        _content = Child(_view, "Content", new Vector2(0f, 600f));
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = Vector2.One;
        _content.Pivot = new Vector2(0.5f, 1f);
        _scroll.Viewport = _view;
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _button = NewButton(_content, "Button", new Vector2(0f, 50f));
        var b = _button.SceneObject.GetComponent<RectBox>()!;
        b.AnchorMin = new Vector2(0f, 1f);
        b.AnchorMax = Vector2.One;
        b.Pivot = new Vector2(0.5f, 1f);
        _button.OnClick.AddListener(() => _clicks++);
        // Brings the tree into its settled state, so the tests start from the top of the content.
        EngineUi.UpdateLayout();
    }

    [Fact]
    public void Scrolling_is_clamped_at_both_ends()
    {
        Build();
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);

        // A positive Y moves the content up. Content of 600 in a view of 200 can travel 400, so
        // this goes far past the bottom and must stop there.
        _scroll.ScrollBy(new Vector2(0f, 5000f));
        Assert.Equal(_view.Rect.Y, _content.Rect.Y, 3);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 4);

        _scroll.ScrollBy(new Vector2(0f, -5000f));
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);

        // Half of the 400 pixels of travel.
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, _content.AnchoredPosition.Y, 3);

        // Content that shrinks below the view goes back to the top.
        _content.SizeDelta = new Vector2(0f, 100f);
        // Changing the size does not call the scroll view directly; the layout pass puts the
        // content back within its limits.
        EngineUi.UpdateLayout();
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);
    }

    [Fact]
    public void The_wheel_scrolls_and_content_outside_the_view_is_not_hit()
    {
        Build();
        _scroll.ScrollSensitivity = 25f;
        Input.FeedMousePosition(new Vector2(500f, 400f));
        // Two notches down at a sensitivity of 25 move the content up by 50. The mouse has to be
        // over the view for the wheel to reach it.
        Input.FeedScroll(new Vector2(0f, -2f));
        Player.RunFrames(1);
        Assert.Equal(50f, _content.AnchoredPosition.Y, 3);
        // The button now reaches 30 to 80 above the view: it is there, but the viewport clips it.
        Assert.Null(EngineUi.Raycast(new Vector2(500f, _view.Rect.YMax + 50f)));
        var drawn = EngineUi.BuildDrawList().Single(i => i.Source.SceneObject.Name == "Button");
        // The item stays in the draw list although it is out of sight, and its clip rectangle is
        // as wide as the viewport.
        Assert.Equal(_view.Rect.Width, drawn.Clip!.Value.Width, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_cancels_the_button_under_the_finger()
    {
        Build();
        // Ten pixels below the view's top edge, on the button, so the press could become either a
        // click or a drag.
        var top = new Vector2(500f, _view.Rect.YMax - 10f);
        Press(top);
        Input.FeedMousePosition(top - new Vector2(0f, 100f)); // down the screen: reveals the content's top, clamped
        Player.RunFrames(1);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
        // The pointer is now 30 above where it was pressed, and the content follows that distance.
        // Adding up the steps after the clamp would give 130 instead.
        Input.FeedMousePosition(top + new Vector2(0f, 30f));
        Player.RunFrames(1);
        Assert.Equal(30f, _content.AnchoredPosition.Y, 3);
        Assert.True(_scroll.IsDragging);
        Release();
        Assert.Equal(0, _clicks);
        Assert.False(_scroll.IsDragging);

        // The content is still scrolled by 30, so the lower 20 pixels of the button remain in view
        // and this point hits it. A plain click works again after the drag.
        Click(new Vector2(500f, _view.Rect.YMax - 10f));
        Assert.Equal(1, _clicks);
    }

    // A 200 × 200 view at the screen centre over 600 × 500 content hung from the view's top-left corner.
    private List<Vector2> BuildWide()
    {
        var canvas = NewCanvas();
        var root = Child(canvas, "Scroll View", new Vector2(200f, 200f));
        _scroll = root.SceneObject.AddComponent<CanvasScrollView>();
        _view = root;
        _content = Child(root, "Content", new Vector2(600f, 500f));
        // Anchors and pivot all sit at the top left corner, so the anchored position is directly
        // how far the content has moved from its starting place.
        _content.AnchorMin = _content.AnchorMax = new Vector2(0f, 1f);
        _content.Pivot = new Vector2(0f, 1f);
        _scroll.Content = _content;
        var heard = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(heard.Add);
        EngineUi.UpdateLayout();
        return heard;
    }

    [Fact]
    public void Both_axes_scroll_by_normalized_position_and_clamp_at_every_edge()
    {
        var heard = BuildWide();
        Assert.Null(_scroll.Viewport); // its own box is the view
        // The starting place: fully left is 0 across, fully up is 1 down the other axis.
        Assert.Equal(new Vector2(0f, 1f), _scroll.NormalizedPosition);

        // A quarter of the way right, three quarters of the way up: 100 of 400 and 75 of 300 pixels in.
        _scroll.NormalizedPosition = new Vector2(0.25f, 0.75f);
        // Moving right through the content pushes it to the left, hence the minus sign.
        // Vertically, 0.75 leaves a quarter of the 300 pixels above the view.
        Assert.Equal(-100f, _content.AnchoredPosition.X, 3);
        Assert.Equal(75f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, _scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0.75f, _scroll.VerticalNormalizedPosition, 4);

        _scroll.ScrollBy(new Vector2(-1000f, 1000f)); // past the right and bottom ends
        Assert.Equal(_view.Rect.XMax, _content.Rect.XMax, 3);
        Assert.Equal(_view.Rect.Y, _content.Rect.Y, 3);
        Assert.Equal(new Vector2(1f, 0f), _scroll.NormalizedPosition);
        _scroll.ScrollBy(new Vector2(1000f, -1000f)); // past the left and top ends
        Assert.Equal(_view.Rect.X, _content.Rect.X, 3);
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);

        // At an end, a push further moves nothing and is not heard.
        heard.Clear();
        _scroll.ScrollBy(new Vector2(10f, -10f));
        Assert.Empty(heard);
        // Starts from the top left end, so both parts of the push take effect, yet they are heard
        // as one change.
        _scroll.ScrollBy(new Vector2(-30f, 20f));
        var moved = Assert.Single(heard);
        Assert.Equal(30f / 400f, moved.X, 4);
        Assert.Equal(1f - 20f / 300f, moved.Y, 4);

        // An axis that does not scroll keeps its place.
        _scroll.Horizontal = false;
        _scroll.ScrollBy(new Vector2(-50f, 40f));
        // The vertical part still moves, 20 + 40 = 60, while X stays at -30.
        Assert.Equal((-30f, 60f), (_content.AnchoredPosition.X, _content.AnchoredPosition.Y));
        _scroll.Horizontal = true;
        _scroll.Vertical = false;
        _scroll.ScrollBy(new Vector2(-50f, 40f));
        // Now the other way round: X goes from -30 to -80 and Y stays at 60.
        Assert.Equal((-80f, 60f), (_content.AnchoredPosition.X, _content.AnchoredPosition.Y));
    }

    [Fact]
    public void Unrestricted_content_may_leave_the_view_and_small_content_sits_at_the_left_top_when_clamped()
    {
        var heard = BuildWide();
        _scroll.MovementType = CanvasScrollMovement.Unrestricted;
        // Both directions lead away from the content, leaving a gap at the left and top that
        // clamping would close.
        _scroll.ScrollBy(new Vector2(150f, -70f));
        EngineUi.UpdateLayout();
        Assert.Equal((150f, -70f), (_content.AnchoredPosition.X, _content.AnchoredPosition.Y));
        // One entry for the scroll itself: the layout passes before and after it raised no event.
        Assert.Single(heard);

        _scroll.MovementType = CanvasScrollMovement.Clamped;
        // Smaller than the 200 × 200 view both ways, so there is nothing to scroll and the clamp
        // has to choose a resting place.
        _content.SizeDelta = new Vector2(120f, 80f);
        _content.AnchoredPosition = new Vector2(50f, -60f);
        // Called directly, so the result does not depend on a layout pass or a frame.
        _scroll.Clamp();
        Assert.Equal(_view.Rect.X, _content.Rect.X, 3);
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);
    }
}
