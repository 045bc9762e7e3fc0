/*
 * Checks which canvas graphic the pointer reaches and how buttons react to hovering, pressing,
 * releasing and calls from code. Most tests stack two equal buttons on separate canvases at the
 * screen centre, so that one point lies over both and the order of canvases decides. Clicks are
 * recorded by name in a list, which shows both who was clicked and in what order. Button states
 * and tints are read after the player has run a frame.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Tests.EngineUI;

public sealed class PointerRoutingTests : CanvasFixture
{
    /// <summary>
    /// The middle of the 1000 × 800 screen, where the buttons made here lie.
    /// </summary>
    private static readonly Vector2 Centre = new(500f, 400f);

    /// <summary>
    /// Returns the two buttons with the list that their click handlers write to, so a test can tell
    /// which one took a click.
    /// </summary>
    private (CanvasButton Low, CanvasButton High, List<string> Clicks) TwoStackedButtons()
    {
        var clicks = new List<string>();
        // The higher canvas comes first: its sorting order, not the order of making, puts it on top.
        var high = NewButton(NewCanvas(5, "High"), "HighButton", new Vector2(200f, 100f));
        var low = NewButton(NewCanvas(0, "Low"), "LowButton", new Vector2(200f, 100f));
        low.OnClick.AddListener(() => clicks.Add("low"));
        high.OnClick.AddListener(() => clicks.Add("high"));
        return (low, high, clicks);
    }

    [Fact]
    public void The_top_most_canvas_takes_the_click()
    {
        var (_, high, clicks) = TwoStackedButtons();
        Click(Centre);
        Assert.Equal(new[] { "high" }, clicks);
        // The draw list puts the higher canvas last, so it shows on top.
        var drawn = EngineUi.BuildDrawList().Select(i => i.Source.SceneObject.Name).ToArray();
        // The reverse of the order of making: later entries are drawn over earlier ones, so
        // drawing and hit testing agree on what is on top.
        Assert.Equal(new[] { "LowButton", "HighButton" }, drawn);
        // The raycast yields the graphic that was hit, not the button.
        Assert.Same(high.TargetGraphic, EngineUi.Raycast(Centre));
    }

    [Fact]
    public void Of_two_canvases_of_one_sorting_order_the_one_enabled_later_is_on_top()
    {
        var clicks = new List<string>();
        var firstCanvas = NewCanvas(3, "First");
        var first = NewButton(firstCanvas, "FirstButton", new Vector2(200f, 100f));
        var second = NewButton(NewCanvas(3, "Second"), "SecondButton", new Vector2(200f, 100f));
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));
        Click(Centre);

        // Switching the canvas off and on enables it anew, which puts it above the second one
        // although it was made first.
        firstCanvas.SceneObject.SetActive(false);
        firstCanvas.SceneObject.SetActive(true);
        Click(Centre);
        Assert.Equal(new[] { "second", "first" }, clicks);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_its_state()
    {
        var (_, high, _) = TwoStackedButtons();
        // The colours are given in the order normal, highlighted, pressed, disabled, and all
        // differ so that no two states can be confused.
        high.Colors = new CanvasButtonColors(Color.White, Color.Green, Color.Red, Color.Blue);
        Input.FeedMousePosition(Centre);
        Player.RunFrames(1);
        Assert.Equal(Color.Green, high.TargetGraphic!.Tint);
        Press(Centre);
        Assert.Equal(Color.Red, high.TargetGraphic!.Tint);
        // Released away from the button, so it returns to its normal colour instead of the
        // highlighted one.
        Release(new Vector2(10f, 10f));
        Assert.Equal(Color.White, high.TargetGraphic!.Tint);
        high.Interactable = false;
        Player.RunFrames(1);
        Assert.Equal(Color.Blue, high.TargetGraphic!.Tint);
    }

    [Fact]
    public void A_disabled_button_on_top_still_blocks_and_a_hidden_one_does_not()
    {
        var (_, high, clicks) = TwoStackedButtons();
        high.Interactable = false;
        // The button on top takes the hit without clicking, and the press does not fall through to
        // the one below.
        Click(Centre);
        Assert.Empty(clicks);
        Assert.Equal(CanvasButtonState.Disabled, high.State);
        Assert.False(high.Click());

        // An inactive object is left out of hit testing, so the same point now reaches the lower
        // button.
        high.SceneObject.SetActive(false);
        Click(Centre);
        Assert.Equal(new[] { "low" }, clicks);
    }

    [Fact]
    public void A_press_released_off_the_button_clicks_nothing()
    {
        var (_, high, clicks) = TwoStackedButtons();
        Press(Centre);
        Assert.True(high.IsPressed);
        Assert.Equal(CanvasButtonState.Pressed, high.State);
        // The pointer leaves before the release. The pressed state must still be cleared, or the
        // button would stay held down.
        Release(new Vector2(900f, 700f));
        Assert.Empty(clicks);
        Assert.False(high.IsPressed);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_the_other_toolkit()
    {
        TwoStackedButtons();
        Input.FeedMousePosition(Centre);
        Player.RunFrames(1);
        Assert.True(EngineUi.IsPointerOverUi);
        // Asks about a given point, whereas IsPointerOverUi follows the mouse position and is read
        // after a frame has run.
        Assert.True(EngineUi.IsPointerOver(Centre));
        Assert.False(EngineUi.IsPointerOver(new Vector2(10f, 10f)));
        Input.FeedMousePosition(new Vector2(10f, 10f));
        Player.RunFrames(1);
        Assert.False(EngineUi.IsPointerOverUi);
    }

    [Fact]
    public void Code_clicks_and_submits_respect_interactable()
    {
        var (low, _, clicks) = TwoStackedButtons();
        // The low button lies under the high one, but calls from code skip hit testing and reach
        // it. Submit raises the same click event, and the result tells whether the click was
        // accepted.
        Assert.True(low.Click());
        Assert.True(low.Submit());
        low.Interactable = false;
        Assert.False(low.Click());
        Assert.Equal(new[] { "low", "low" }, clicks);
    }

    [Fact]
    public void A_button_tints_its_target_by_state_each_frame()
    {
        var button = NewButton(NewCanvas(), "Tinted", new Vector2(200f, 100f));
        var colors = new CanvasButtonColors(new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f), new Color(0.5f, 0.5f, 0.5f, 0.5f));
        button.Colors = colors;
        // A target of its own: its object's image keeps white.
        var label = Child(button, "Label", new Vector2(50f, 20f)).SceneObject.AddComponent<CanvasText>();
        button.TargetGraphic = label;
        var own = button.SceneObject.GetComponent<CanvasImage>()!;
        var seen = new List<(CanvasButtonState, Color)>();
        // Records state and tint together, so the final comparison also proves that the two change
        // in step.
        void Look() => seen.Add((button.State, label.Tint));

        Input.FeedMousePosition(new Vector2(10f, 10f));
        Player.RunFrames(1);
        Look();
        Input.FeedMousePosition(Centre);
        Player.RunFrames(1);
        Look();
        Press(Centre);
        Look();
        // Released outside, so the state after Pressed is Normal and not Highlighted.
        Release(new Vector2(10f, 10f));
        Look();
        button.Interactable = false;
        Player.RunFrames(1);
        Look();

        Assert.Equal(new[]
        {
            (CanvasButtonState.Normal, colors.Normal),
            (CanvasButtonState.Highlighted, colors.Highlighted),
            (CanvasButtonState.Pressed, colors.Pressed),
            (CanvasButtonState.Normal, colors.Normal),
            (CanvasButtonState.Disabled, colors.Disabled),
        }, seen);
        // The button's own image was replaced as the target, so the tints must leave it alone.
        Assert.Equal(Color.White, own.Tint);
    }
}
