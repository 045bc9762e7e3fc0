/*
 * Drives the fixture's Main view in a headless player and checks how controllers and transitions
 * change its objects. The controller tests switch a page, by code or by pressing a button, and
 * then read what the gears did to visibility, position, text and colour. The transition tests play
 * "t0" with a fixed frame length, so that a number of frames stands for a known time. The player
 * has to be started before the view is made, and the expected values come from the fixture's
 * description.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiControllerTransitionTests
{
    [Fact]
    public void ControllerPagesSwitchDisplayPositionAndText()
    {
        using var p = HeadlessPlayer.Start();
        var main = UiFixture.MainView();
        var c1 = main.GetController("c1")!;
        Assert.Same(c1, main.GetControllerAt(0));
        UiObject task = main.GetChild("taskTip")!, skill = main.GetChild("skillTip")!;
        Assert.True(task.IsShown);
        Assert.False(skill.IsShown);
        Assert.Equal(new Vector2(10, 10), task.Position);

        var changes = 0;
        c1.Changed += _ => changes++;
        // No page has been left yet, so the previous index is -1 rather than 0.
        Assert.Equal(-1, c1.PreviousIndex);
        c1.SelectedPage = "skill";
        Assert.Equal((1, 0), (c1.SelectedIndex, c1.PreviousIndex));
        Assert.False(task.IsShown);
        Assert.True(skill.IsShown);
        Assert.Equal(new Vector2(500, 600), task.Position);
        Assert.Equal("技能!", skill.Text);
        // Own visibility is untouched by the controller.
        Assert.True(task.Visible);

        // None of these three may raise Changed: page 1 is already selected, PageCount (2) is one
        // past the last index, and no page has that name. The count therefore stays at the 1 from
        // the switch above.
        c1.SelectedIndex = 1;
        c1.SelectedIndex = c1.PageCount;
        c1.SelectedPage = "nope";
        Assert.Equal(1, changes);

        // A hidden group hides its members.
        main.GetChild("g1")!.Visible = false;
        Assert.False(skill.IsShown);
    }

    [Fact]
    public void ButtonControllerFollowsPressAndColourGear()
    {
        using var p = HeadlessPlayer.Start();
        var main = UiFixture.MainView();
        var btn = (UiButton)main.GetChild("okBtn")!;
        var bg = (UiImage)btn.GetChild("bg")!;
        Assert.Equal(Color.White, bg.Color);
        Input.FeedTouch(0, Touch(btn, 10, 10), true);
        p.RunFrames(1);
        Assert.Equal("down", btn.GetController("button")!.SelectedPage);
        // The "down" value is #808080, and 0x80 is 128, so each channel is 128 / 255 = 0.50196.
        Assert.Equal(0.50196f, bg.Color.R, 4);
        Input.FeedTouch(0, Touch(btn, 10, 10), false);
        p.RunFrames(1);
        Assert.Equal("up", btn.GetController("button")!.SelectedPage);
        Assert.Equal(Color.White, bg.Color);
    }

    /// <summary>
    /// Turns a point inside an object into the position FeedTouch takes. LocalToGlobal measures y
    /// down from the top while touches measure it up from the bottom, so y is flipped: on a screen
    /// 2160 high, a global y of 1510 becomes 650.
    /// </summary>
    internal static Vector2 Touch(UiObject o, float x, float y)
    {
        var g = o.LocalToGlobal(new Vector2(x, y));
        return new Vector2(g.X, Screen.Height - g.Y);
    }

    [Fact]
    public void TransitionReachesEndValuesThenCallsBack()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        // Transitions run on real time unless asked for game time.
        FrameClock.TimeScale = 0f;
        var main = UiFixture.MainView();
        var t = main.GetTransition("t0")!;
        Assert.Same(t, main.GetTransitionAt(0));
        var btn = main.GetChild("okBtn")!;
        var done = 0;
        t.Play(() => done++);
        // Play applies the start value at once, before any frame has run.
        Assert.Equal(0.2f, btn.Alpha);
        p.RunFrames(3);
        // OutQuad at 0.6 of the alpha span from 0.2 to 1.
        Assert.Equal(0.872f, btn.Alpha, 3);
        // Three frames are 0.3 s of the 0.5 s span. OutQuad gives 1 - 0.4 * 0.4 = 0.84, and 0.2 +
        // 0.8 * 0.84 = 0.872.
        Assert.True(t.IsPlaying);
        // Eleven frames make 1.1 s, past the 1 s at which the move ends and the text is hidden.
        p.RunFrames(8);
        Assert.Equal(1f, btn.Alpha);
        Assert.Equal(new Vector2(440, 1400), btn.Position);
        Assert.False(main.GetChild("descText")!.Visible);
        Assert.False(t.IsPlaying);
        Assert.Equal(1, done);

        // One asked for game time stands still while the game is paused.
        t.UseScaledTime = true;
        t.Play();
        p.RunFrames(3);
        Assert.Equal((0.2f, true), (btn.Alpha, t.IsPlaying));
    }

    [Fact]
    public void TransitionHonoursTimesDelayAndTimeRange()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var main = UiFixture.MainView();
        var t = main.GetTransition("t0")!;
        var btn = main.GetChild("okBtn")!;
        var done = 0;
        // Only the alpha span, twice, after a delay.
        t.Play(() => done++, times: 2, delay: 0.3f, startTime: 0f, endTime: 0.5f);
        p.RunFrames(3);
        Assert.Equal(0, done);
        // Two rounds of 0.5 s after 0.3 s: still playing at 1.2 s, done by 1.4 s.
        p.RunFrames(9);
        Assert.Equal((true, 0), (t.IsPlaying, done));
        p.RunFrames(2);
        Assert.Equal(1, done);
        // The move starts at 0.5 s and the hiding at 1 s, so with an end time of 0.5 s neither has
        // had any effect.
        Assert.Equal(new Vector2(440, 1500), btn.Position);
        Assert.True(main.GetChild("descText")!.Visible);

        // Playing again drops the earlier callback; stopping applies the end and, when asked, the callback.
        t.Play(() => done += 100);
        t.Play(() => done += 10);
        t.Stop(setToEnd: true, invokeCallback: true);
        Assert.Equal(new Vector2(440, 1400), btn.Position);
        // Only the second callback counts: 1 + 10 = 11. Had the first survived, its 100 would show
        // here.
        Assert.Equal(11, done);
        t.Play(() => done += 1000);
        t.Stop(setToEnd: false);
        Assert.Equal((11, false), (done, t.IsPlaying));
    }
}
