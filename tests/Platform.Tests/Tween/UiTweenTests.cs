/*
 * Checks that the tween shortcuts for UI objects reach their end values, and that their tweens end
 * with the object or by a kill on it. Both tests step a headless player by 0.1 s a frame.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;
using Platform.UI;

namespace Platform.Tests.Tween;

public class UiTweenTests
{
    [Fact]
    public void Ui_objects_fade_move_and_scale_to_their_end_values()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var image = new UiImage();
        image.TweenFade(0f, 0.5f);
        image.TweenMove(new Vector2(100, 50), 0.5f);
        image.TweenScale(new Vector2(2, 2), 0.5f);
        image.TweenColor(Color.Red, 0.5f);
        p.RunFrames(3);
        // Three of the five frames have run. Only a range is checked, because the tween uses the
        // default ease and its exact value is not the point here.
        Assert.InRange(image.Alpha, 0.01f, 0.99f);
        p.RunFrames(5);
        Assert.Equal(0f, image.Alpha);
        Assert.Equal(new Vector2(100, 50), image.Position);
        Assert.Equal((2f, 2f), (image.ScaleX, image.ScaleY));
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void A_disposed_object_ends_its_tweens_quietly_and_kill_by_target_works()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var gone = new UiImage();
        var completed = false;
        var fade = gone.TweenFade(0f, 1f).OnComplete(() => completed = true);
        var kept = new UiImage();
        var move = kept.TweenMoveX(10f, 1f);
        p.RunFrames(2);
        // Ends the fade at a following update without its complete callback, although the twenty
        // frames after it would be enough to finish.
        gone.Dispose();
        Tweens.Kill(kept);
        p.RunFrames(20);
        Assert.False(fade.IsActive);
        Assert.False(completed);
        Assert.False(move.IsActive);
        // A kill leaves the value where it was: x has moved off 0 but is not pushed on to 10.
        Assert.InRange(kept.X, 0.01f, 9.99f);
    }
}
