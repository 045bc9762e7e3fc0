/*
 * Drives a dropdown by clicks and by direct calls, and checks its value, caption, notifications
 * and the placement of its list. NewDropdown puts a 300 × 40 dropdown on the 1000 × 800 screen and
 * records notified values in a list. Screen y grows upwards, so at the centre the dropdown spans
 * 380 to 420 and its rows hang down from 380, each 40 high unless ItemHeight says otherwise. The
 * open list is reached through ItemButtons or by its name under the canvas.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Tests.EngineUI;

public sealed class DropdownTests : CanvasFixture
{
    /// <summary>
    /// Holds the values passed to OnValueChanged, in order. A silent change leaves no entry, which
    /// is how the tests detect one.
    /// </summary>
    private readonly List<int> _changes = new();

    /// <summary>
    /// The position is an offset from the screen centre: y = -370 puts the dropdown's middle at 30.
    /// The listener is added after the options, so only changes made by the test itself are
    /// recorded.
    /// </summary>
    private CanvasDropdown NewDropdown(Vector2 position, params string[] options)
    {
        var canvas = NewCanvas();
        var dropdown = CanvasDropdown.Create(canvas.SceneObject, "Waves", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(300f, 40f));
        dropdown.AddOptions(options);
        dropdown.OnValueChanged.AddListener(_changes.Add);
        Player.RunFrames(1);
        return dropdown;
    }

    [Fact]
    public void A_click_opens_the_list_below_and_a_row_chooses_and_closes()
    {
        var dropdown = NewDropdown(Vector2.Zero, "第1波", "第2波", "第3波");
        Assert.Equal("第1波", dropdown.CaptionText!.Text);

        Click(new Vector2(500f, 400f));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.ItemButtons.Count);

        // Rows of the dropdown's height hang below it: the third one's middle is 100 pixels under its bottom.
        Click(new Vector2(500f, 380f - 100f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("第3波", dropdown.CaptionText.Text);
        Assert.Equal([2], _changes);

        // Choosing the same row again, or clicking beside the list, changes nothing.
        Click(new Vector2(500f, 400f));
        Click(new Vector2(500f, 280f));
        Click(new Vector2(500f, 400f));
        // This point is outside both the dropdown and its list, so the click only closes the list.
        Click(new Vector2(900f, 700f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], _changes);
    }

    [Fact]
    public void Near_the_bottom_the_list_opens_above()
    {
        // The dropdown spans 10 to 50. Two rows need 80 pixels and only 10 are left below, so the
        // list goes up from 50 to 130.
        var dropdown = NewDropdown(new Vector2(0f, -370f), "a", "b");
        Click(new Vector2(500f, 30f));
        Assert.True(dropdown.IsExpanded);
        // The first option stays on top even when the list opens upwards: "a" covers 90 to 130 and
        // "b" 50 to 90, so 70 hits "b".
        Click(new Vector2(500f, 50f + 20f));
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void Values_are_kept_within_the_options_and_notify_only_on_change()
    {
        var dropdown = NewDropdown(Vector2.Zero, "a", "b", "c");
        // 9 is cut to the last index, 2, and notifies once; assigning 2 next is no change and
        // stays silent.
        dropdown.Value = 9;
        dropdown.Value = 2;
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal((0, "a"), (dropdown.Value, dropdown.CaptionText!.Text));
        dropdown.ClearOptions();
        Assert.Equal("", dropdown.CaptionText.Text);
        dropdown.AddOptions(["x", "y"]);
        // Cut to 0, which the value already is, so the listener is not called.
        dropdown.Value = -3;
        Assert.Equal([2], _changes);
        Assert.Equal("x", dropdown.CaptionText.Text);

        // Cleared options leave the value 0 while there are none; the next options keep the old value within them.
        dropdown.Value = 1;
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        dropdown.AddOptions(["p", "q", "r"]);
        Assert.Equal((1, "q"), (dropdown.Value, dropdown.CaptionText.Text));
        dropdown.ClearOptions();
        // The remembered value 1 does not fit a single option and is cut to 0, again without
        // notifying.
        dropdown.AddOptions(["s"]);
        Assert.Equal((0, "s"), (dropdown.Value, dropdown.CaptionText.Text));
        dropdown.Value = 0;
        // Adding appends to the existing options, and a null entry is stored as blank text.
        dropdown.AddOptions(["t", null!]);
        Assert.Equal(["s", "t", ""], dropdown.Options);
        Assert.Equal((0, "s"), (dropdown.Value, dropdown.CaptionText.Text));
        dropdown.Value = 2;
        dropdown.ClearOptions();
        dropdown.Value = 5; // still 0 while there are none: no change
        // One entry each for the assignments of 9, 1 and the later 2. Clearing, refilling and
        // SetValueWithoutNotify add none.
        Assert.Equal([2, 1, 2], _changes);
        Assert.Throws<ArgumentNullException>(() => dropdown.AddOptions(null!));
    }

    /// <summary>
    /// Needs a list that has been shown before; otherwise the path finds nothing and the helper
    /// throws.
    /// </summary>
    private static Rect PanelRect(Canvas canvas) =>
        canvas.Transform.Find(CanvasDropdown.ListName + "/Panel")!.SceneObject.GetComponent<RectBox>()!.Rect;

    [Fact]
    public void The_open_list_rows_take_the_row_height_and_colours_given_and_mark_the_chosen_one()
    {
        var dropdown = NewDropdown(Vector2.Zero, "a", "b", "c");
        var canvas = dropdown.SceneObject.GetComponent<RectBox>()!.Canvas!;
        // The rows copy the caption's font size, so it is set before the list is shown.
        dropdown.CaptionText!.FontSize = 31;
        dropdown.ItemHeight = 50f;
        dropdown.ItemColor = new Color(0.1f, 0.2f, 0.3f);
        dropdown.SelectedItemColor = new Color(0.9f, 0.8f, 0.7f);
        dropdown.ItemTextColor = new Color(0.4f, 0.5f, 0.6f);
        dropdown.SetValueWithoutNotify(1);

        dropdown.Show();
        var rows = dropdown.ItemButtons;
        Assert.Equal(["a", "b", "c"], rows.Select(r => r.SceneObject.GetComponentInChildren<CanvasText>()!.Text));
        Assert.Equal([dropdown.ItemColor, dropdown.SelectedItemColor, dropdown.ItemColor], rows.Select(r => r.SceneObject.GetComponent<CanvasImage>()!.Color));
        var text = rows[2].SceneObject.GetComponentInChildren<CanvasText>()!;
        Assert.Equal((31, dropdown.ItemTextColor), (text.FontSize, text.Color));
        // Three rows of 50 hang from the dropdown's bottom edge, as wide as the dropdown.
        Assert.Equal(new Rect(350f, 380f - 150f, 300f, 150f), PanelRect(canvas));
        // Two full rows and half of the third lie above this middle: 2 × 50 + 25 = 125 below the
        // edge at 380.
        Assert.Equal(380f - 125f, rows[2].SceneObject.GetComponent<RectBox>()!.Rect.Center.Y, 3);
        // The list hangs directly under the canvas, not under the dropdown, so it can be drawn
        // over what comes later.
        Assert.Same(canvas.Transform, canvas.Transform.Find(CanvasDropdown.ListName)!.Parent);

        // Options added while it is open show at once.
        dropdown.AddOptions(["d"]);
        Assert.Equal(4, dropdown.ItemButtons.Count);
        // Counts active lists only, so a replaced list that is merely switched off does not count.
        Assert.Single(canvas.Transform.Children, c => c.SceneObject.Name == CanvasDropdown.ListName && c.SceneObject.ActiveSelf);

        // Without a caption the choice shows nowhere and the rows take the standard size 28.
        var caption = dropdown.CaptionText;
        dropdown.CaptionText = null;
        dropdown.Value = 3;
        Assert.Equal("b", caption.Text);
        Assert.Equal(28, dropdown.ItemButtons[3].SceneObject.GetComponentInChildren<CanvasText>()!.FontSize);
        dropdown.Hide();
        Assert.Empty(dropdown.ItemButtons);
    }

    [Fact]
    public void The_open_list_lies_over_what_the_canvas_draws_after_the_dropdown()
    {
        // The dropdown sits in a panel that the canvas draws before the button under it.
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", new Vector2(300f, 40f));
        var dropdown = CanvasDropdown.Create(panel.SceneObject, "Waves", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 40f));
        dropdown.AddOptions(["a", "b"]);
        dropdown.OnValueChanged.AddListener(_changes.Add);
        // This button spans 290 to 390 in height, behind both rows of the open list, and stays
        // clear of the first click at 400.
        var under = NewButton(canvas, "Under", new Vector2(400f, 100f), new Vector2(0f, -60f));
        var underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        Player.RunFrames(1);

        Click(new Vector2(500f, 400f));
        // Hits row "b" (300 to 340) and the button behind it at the same point; only the row may
        // react.
        Click(new Vector2(500f, 380f - 60f));
        Assert.Equal((1, 0), (dropdown.Value, underClicks));
        Assert.Equal([1], _changes);
    }

    // The dropdown is 40 high with its bottom at 380 + y; each option adds a row of 40.
    [Theory]
    [InlineData(-300f, 2, 0f)] // exactly room below: below
    [InlineData(-301f, 2, 119f)] // one pixel short below: above, from its top edge
    [InlineData(0f, 12, -100f)] // room on neither side: below
    public void The_list_opens_below_when_it_fits_or_fits_on_neither_side(float y, int options, float bottom)
    {
        // At y = -301 the bottom edge is 79, one short of the 80 needed, so the list starts at the
        // top edge, 119. Twelve rows need 480 but each side has only 380, so the list hangs from
        // 380 down to -100.
        var dropdown = NewDropdown(new Vector2(0f, y), Enumerable.Range(0, options).Select(i => $"o{i}").ToArray());
        dropdown.Show();
        var panel = PanelRect(dropdown.SceneObject.GetComponent<RectBox>()!.Canvas!);
        Assert.Equal(bottom, panel.Y, 3);
        Assert.Equal(options * 40f, panel.Height, 3);
    }

    [Fact]
    public void A_dropdown_that_is_not_interactable_or_enabled_does_not_open_and_disabling_closes_it()
    {
        var dropdown = NewDropdown(Vector2.Zero, "a", "b");
        dropdown.Interactable = false;
        Click(new Vector2(500f, 400f));
        Assert.False(dropdown.IsExpanded);

        dropdown.Interactable = true;
        dropdown.Toggle();
        Assert.True(dropdown.IsExpanded);
        // Fetched while open, so the test can check that disabling switches off this same object.
        var list = dropdown.SceneObject.GetComponent<RectBox>()!.Canvas!.Transform.Find(CanvasDropdown.ListName)!.SceneObject;
        dropdown.Enabled = false;
        Assert.False(dropdown.IsExpanded);
        Assert.False(list.ActiveSelf);
        // Toggle respects the disabled state and does nothing, unlike Show below.
        dropdown.Toggle();
        Assert.False(dropdown.IsExpanded);

        // Opened from code while switched off, the list still goes with the dropdown.
        dropdown.Show();
        Assert.True(dropdown.IsExpanded);
        // Destroys only the component. Its scene object stays, so the canvas can still be reached
        // through it to look for the list.
        EngineObject.DestroyNow(dropdown);
        Player.RunFrames(1);
        Assert.Null(dropdown.SceneObject.GetComponent<RectBox>()!.Canvas!.Transform.Find(CanvasDropdown.ListName));
    }
}
