using System.Numerics;
using Platform.EngineUI;

namespace Platform.Tests.EngineUI;

public sealed class DropdownTests : CanvasFixture
{
    private readonly List<int> _changes = new();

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
        Click(new Vector2(900f, 700f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], _changes);
    }

    [Fact]
    public void Near_the_bottom_the_list_opens_above()
    {
        var dropdown = NewDropdown(new Vector2(0f, -370f), "a", "b");
        Click(new Vector2(500f, 30f));
        Assert.True(dropdown.IsExpanded);
        Click(new Vector2(500f, 50f + 20f));
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void Values_are_kept_within_the_options_and_notify_only_on_change()
    {
        var dropdown = NewDropdown(Vector2.Zero, "a", "b", "c");
        dropdown.Value = 9;
        dropdown.Value = 2;
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal((0, "a"), (dropdown.Value, dropdown.CaptionText!.Text));
        dropdown.ClearOptions();
        Assert.Equal("", dropdown.CaptionText.Text);
        dropdown.AddOptions(["x", "y"]);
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
        dropdown.AddOptions(["s"]);
        Assert.Equal((0, "s"), (dropdown.Value, dropdown.CaptionText.Text));
        dropdown.Value = 0;
        dropdown.AddOptions(["t", null!]);
        Assert.Equal(["s", "t", ""], dropdown.Options);
        Assert.Equal((0, "s"), (dropdown.Value, dropdown.CaptionText.Text));
        dropdown.Value = 2;
        dropdown.ClearOptions();
        dropdown.Value = 5; // still 0 while there are none: no change
        Assert.Equal([2, 1, 2], _changes);
        Assert.Throws<ArgumentNullException>(() => dropdown.AddOptions(null!));
    }
}
