using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Tests.EngineUI;

public sealed class InputFieldTests : CanvasFixture
{
    private CanvasInputField NewField(out CanvasText placeholder)
    {
        var box = Child(NewCanvas(), "Field", new Vector2(300f, 50f));
        box.SceneObject.AddComponent<CanvasImage>();
        var field = box.SceneObject.AddComponent<CanvasInputField>();
        var text = Child(box, "Text", Vector2.Zero);
        text.Stretch();
        field.TextComponent = text.SceneObject.AddComponent<CanvasText>();
        var hint = Child(box, "Placeholder", Vector2.Zero);
        hint.Stretch();
        placeholder = hint.SceneObject.AddComponent<CanvasText>();
        placeholder.Text = "name";
        field.Placeholder = placeholder;
        field.Text = "";
        return field;
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_enter_submits()
    {
        var field = NewField(out var placeholder);
        var changes = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        Input.FeedText("ignored");
        Player.RunFrames(1);
        Assert.Equal("", field.Text);

        Click(new Vector2(500f, 400f));
        Assert.True(field.IsFocused);
        Assert.Same(field, EngineUi.FocusedField);
        Input.FeedText("ab\bc");
        Player.RunFrames(1);
        Assert.Equal("ac", field.Text);
        Assert.Equal("ac", field.TextComponent!.Text);
        Assert.False(placeholder.Enabled);
        Assert.Equal(new[] { "a", "ab", "a", "ac" }, changes);

        Input.FeedKey(KeyCode.LeftArrow, true);
        Input.FeedText("b");
        Player.RunFrames(1);
        Input.FeedKey(KeyCode.LeftArrow, false);
        Assert.Equal("abc", field.Text);
        Assert.Equal(2, field.CaretPosition);

        Input.FeedText("\n");
        Player.RunFrames(1);
        Assert.Equal(new[] { "abc" }, submitted);
        Assert.Equal(new[] { "abc" }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_the_limit_holds()
    {
        var field = NewField(out var placeholder);
        Assert.True(placeholder.Enabled);
        field.CharacterLimit = 3;
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        Click(new Vector2(500f, 400f));
        Input.FeedText("abcdef");
        Player.RunFrames(1);
        Assert.Equal("abc", field.Text);
        var caret = EngineUi.BuildDrawList().Where(i => i.Kind == CanvasDrawKind.Rect && i.Source == field.TextComponent);
        Assert.Single(caret);

        Click(new Vector2(20f, 20f));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
        // A backspace first, so the limit alone would not keep the text.
        Input.FeedText("\bx");
        Player.RunFrames(1);
        Assert.Equal("abc", field.Text);
    }
}
