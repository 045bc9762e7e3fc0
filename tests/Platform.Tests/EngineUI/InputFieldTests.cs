/*
 * Drives a canvas input field through simulated mouse, key and text input and checks its text,
 * caret, focus and events. NewField builds a field on a canvas of its own at the screen centre,
 * and a click at (500, 400) focuses it. Input is queued with the Feed calls and takes effect when
 * the player runs a frame, so assertions about typing come after one. Key and Type wrap that
 * feed-then-run order. Members inherited from CanvasFixture supply the canvas, the clicks and the
 * player.
 */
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
        // Assigned last, with both texts attached, so a new field starts empty with its
        // placeholder showing.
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

        // No field has focus yet, so the frame uses this text up and it must not appear once the
        // field is focused below.
        Input.FeedText("ignored");
        Player.RunFrames(1);
        Assert.Equal("", field.Text);

        Click(new Vector2(500f, 400f));
        Assert.True(field.IsFocused);
        Assert.Same(field, EngineUi.FocusedField);
        // Characters are applied one by one within the frame, the backspace included, so four
        // changes are heard: "a", "ab", "a", "ac".
        Input.FeedText("ab\bc");
        Player.RunFrames(1);
        Assert.Equal("ac", field.Text);
        Assert.Equal("ac", field.TextComponent!.Text);
        Assert.False(placeholder.Enabled);
        Assert.Equal(new[] { "a", "ab", "a", "ac" }, changes);

        // The arrow and the text arrive in the same frame, and the arrow must act first: the caret
        // goes from 2 to 1, and "b" lands between "a" and "c". Typing first would give "acb".
        Input.FeedKey(KeyCode.LeftArrow, true);
        Input.FeedText("b");
        Player.RunFrames(1);
        Input.FeedKey(KeyCode.LeftArrow, false);
        Assert.Equal("abc", field.Text);
        Assert.Equal(2, field.CaretPosition);

        // A newline is not inserted: it submits, ends the edit and drops the focus, and both
        // events carry the final text.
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
        // The caret is a Rect item in the draw list whose source is the text component, which
        // tells it apart from the field's own background.
        var caret = EngineUi.BuildDrawList().Where(i => i.Kind == CanvasDrawKind.Rect && i.Source == field.TextComponent);
        Assert.Single(caret);

        // The field covers x 350 to 650 and y 375 to 425, so this press lands well outside it.
        Click(new Vector2(20f, 20f));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
        // A backspace first, so the limit alone would not keep the text.
        Input.FeedText("\bx");
        Player.RunFrames(1);
        Assert.Equal("abc", field.Text);
    }

    /// <summary>
    /// Holds a key for one frame and releases it in the next, so that a repeated call counts as a
    /// fresh press. Text passed along arrives in the frame of the press, after the key has moved
    /// the caret.
    /// </summary>
    private void Key(KeyCode key, string typed = "")
    {
        Input.FeedKey(key, true);
        if (typed.Length > 0) Input.FeedText(typed);
        Player.RunFrames(1);
        Input.FeedKey(key, false);
        Player.RunFrames(1);
    }

    private void Type(string typed)
    {
        Input.FeedText(typed);
        Player.RunFrames(1);
    }

    [Fact]
    public void Keys_move_and_delete_at_the_caret_and_a_surrogate_pair_goes_as_one()
    {
        var field = NewField(out _);
        // The caret counts UTF-16 units, and each emoji takes two: 1 + 2 + 1 + 2 = 6, which is
        // where focusing puts it.
        field.Text = "a😀b😀";
        Click(new Vector2(500f, 400f));
        Assert.Equal(6, field.CaretPosition);

        // Backspace removes both halves of the pair, 6 to 4. Removing one unit would leave a
        // broken half behind.
        Type("\b");
        Assert.Equal(("a😀b", 4), (field.Text, field.CaretPosition));
        Key(KeyCode.Home);
        // Delete removes what follows the caret and leaves the caret at 0: first the single "a",
        // then the whole pair.
        Key(KeyCode.Delete);
        Assert.Equal(("😀b", 0), (field.Text, field.CaretPosition));
        Key(KeyCode.Delete);
        Assert.Equal(("b", 0), (field.Text, field.CaretPosition));
        Type("\b"); // nothing before the caret
        Key(KeyCode.End, "x");
        Assert.Equal(("bx", 2), (field.Text, field.CaretPosition));
        Key(KeyCode.Delete); // nothing after it
        Key(KeyCode.RightArrow);
        Assert.Equal(("bx", 2), (field.Text, field.CaretPosition));
        Key(KeyCode.Home);
        Key(KeyCode.RightArrow, "\t😀"); // control characters are not typed
        Assert.Equal(("b😀x", 3), (field.Text, field.CaretPosition));
        Type("\b");
        Assert.Equal(("bx", 1), (field.Text, field.CaretPosition));

        // A pair right at the start, and one right at the end.
        Key(KeyCode.Home, "😀");
        // The caret stands at 2 with the pair filling units 0 and 1, so looking back for a pair
        // must work right up to the start of the text.
        Type("\b");
        Assert.Equal(("bx", 0), (field.Text, field.CaretPosition));
        Key(KeyCode.End, "😀");
        Assert.Equal(("bx😀", 4), (field.Text, field.CaretPosition));
        Key(KeyCode.Home);
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        // The caret is at 2, before the closing pair, so looking ahead must work right up to the
        // end of the text.
        Key(KeyCode.Delete);
        Assert.Equal(("bx", 2), (field.Text, field.CaretPosition));
    }

    [Fact]
    public void Text_set_from_code_is_limited_shown_and_heard_only_when_it_changes()
    {
        var field = NewField(out var placeholder);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.CharacterLimit = 3;
        field.Text = "hello";
        Assert.Equal(("hel", "hel", false), (field.Text, field.TextComponent!.Text, placeholder.Enabled));
        // Equal to the current text, so no change is heard.
        field.Text = "hel";
        // Puts the shown text out of step on purpose, to prove that the next assignment writes it
        // again even though the value stays "hel".
        field.TextComponent.Text = "stale";
        field.Text = "helium"; // the same text once limited: shown again, not heard
        Assert.Equal("hel", field.TextComponent.Text);

        Click(new Vector2(500f, 400f));
        Assert.Equal(3, field.CaretPosition);
        // The caret was at 3, beyond the new one-character text, so it is pulled back to 1.
        field.Text = "x";
        Assert.Equal(1, field.CaretPosition);
        Type("y");
        // Null is taken as empty text, which brings the placeholder back even while the field is
        // focused.
        field.Text = null!;
        Assert.Equal(("", true), (field.Text, placeholder.Enabled));
        Assert.Equal(["hel", "x", "xy", ""], changes);
    }

    [Fact]
    public void Submit_and_focus_end_the_edit_once_and_only_for_a_field_that_takes_input()
    {
        var first = NewField(out _);
        var second = NewField(out _);
        // Both fields start at the centre. Moving this one up by 200 puts it around (500, 600),
        // clear of the first.
        second.SceneObject.GetComponent<RectBox>()!.AnchoredPosition = new Vector2(0f, 200f);
        var log = new List<string>();
        first.OnSubmit.AddListener(t => log.Add("submit " + t));
        first.OnEndEdit.AddListener(t => log.Add("end " + t));
        first.Text = "a";

        first.Submit(); // not focused: submitted and ended all the same
        Assert.Equal(["submit a", "end a"], log);

        log.Clear();
        Click(new Vector2(500f, 400f));
        Type("b\rc"); // a carriage return submits too; what follows it in the frame is not typed
        Assert.Equal(["submit ab", "end ab"], log);
        Assert.Equal("ab", first.Text);

        log.Clear();
        Click(new Vector2(500f, 400f));
        Click(new Vector2(500f, 600f)); // focusing another field ends this edit
        Assert.Equal(["end ab"], log);
        Assert.True(second.IsFocused);
        Assert.Same(second, EngineUi.FocusedField);

        log.Clear();
        first.Focus();
        // Disabling ends the edit at once: no frame runs before the assertions.
        first.Enabled = false;
        Assert.Equal(["end ab"], log);
        Assert.False(first.IsFocused);
        // Neither call has an effect while the field is disabled, nor below while it is enabled
        // but not interactable, so the log keeps its single entry.
        first.Focus();
        first.Submit();
        first.Enabled = true;
        first.Interactable = false;
        first.Focus();
        first.Submit();
        Click(new Vector2(500f, 400f));
        Assert.False(first.IsFocused);
        Assert.Equal(["end ab"], log);

        // A field that stops taking input while focused ends its edit at the next frame.
        first.Interactable = true;
        first.Focus();
        first.Interactable = false;
        Player.RunFrames(1);
        Assert.False(first.IsFocused);
        Assert.Equal(["end ab", "end ab"], log);
    }

    [Fact]
    public void The_caret_blinks_on_the_unscaled_clock_from_the_moment_of_focus()
    {
        var field = NewField(out _);
        // Stops scaled time, so a blink driven by it would never change.
        FrameClock.TimeScale = 0f;
        Player.Step(0.3f);
        Click(new Vector2(500f, 400f));
        var seen = new List<bool>();
        // Samples at about 0, 0.3, 0.6, 0.9 and 1.2 seconds after focus: the caret goes out
        // between the second and third and is back by the fifth.
        foreach (var step in new[] { 0.3f, 0.3f, 0.3f, 0.3f })
        {
            seen.Add(field.CaretVisible);
            Player.Step(step);
        }
        seen.Add(field.CaretVisible);
        Assert.Equal([true, true, false, false, true], seen);

        // A rate of zero means a steady caret, not a hidden one, but it still needs the focus.
        field.CaretBlinkRate = 0f;
        Assert.True(field.CaretVisible);
        field.Unfocus();
        Assert.False(field.CaretVisible);
    }
}
