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
        EngineUi.UpdateLayout();
    }

    [Fact]
    public void Scrolling_is_clamped_at_both_ends()
    {
        Build();
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);

        _scroll.ScrollBy(new Vector2(0f, 5000f));
        Assert.Equal(_view.Rect.Y, _content.Rect.Y, 3);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 4);

        _scroll.ScrollBy(new Vector2(0f, -5000f));
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);

        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, _content.AnchoredPosition.Y, 3);

        // Content that shrinks below the view goes back to the top.
        _content.SizeDelta = new Vector2(0f, 100f);
        EngineUi.UpdateLayout();
        Assert.Equal(_view.Rect.YMax, _content.Rect.YMax, 3);
    }

    [Fact]
    public void The_wheel_scrolls_and_content_outside_the_view_is_not_hit()
    {
        Build();
        Input.FeedMousePosition(new Vector2(500f, 400f));
        Input.FeedScroll(new Vector2(0f, -2f));
        Player.RunFrames(1);
        Assert.Equal(2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 3);
        // The button now reaches 30 to 80 above the view: it is there, but the viewport clips it.
        Assert.Null(EngineUi.Raycast(new Vector2(500f, _view.Rect.YMax + 50f)));
        var drawn = EngineUi.BuildDrawList().Single(i => i.Source.SceneObject.Name == "Button");
        Assert.Equal(_view.Rect.Width, drawn.Clip!.Value.Width, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_cancels_the_button_under_the_finger()
    {
        Build();
        var top = new Vector2(500f, _view.Rect.YMax - 10f);
        Press(top);
        Input.FeedMousePosition(top - new Vector2(0f, 100f)); // down the screen: reveals the content's top, clamped
        Player.RunFrames(1);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
        Input.FeedMousePosition(top + new Vector2(0f, 30f));
        Player.RunFrames(1);
        Assert.Equal(30f, _content.AnchoredPosition.Y, 3);
        Assert.True(_scroll.IsDragging);
        Release();
        Assert.Equal(0, _clicks);
        Assert.False(_scroll.IsDragging);

        Click(new Vector2(500f, _view.Rect.YMax - 10f));
        Assert.Equal(1, _clicks);
    }
}
