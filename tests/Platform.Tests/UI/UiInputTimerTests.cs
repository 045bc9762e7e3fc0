/*
 * Checks how touches become clicks and when timers fire, using a headless player that moves on
 * only by RunFrames. The input tests feed a touch, run a frame so that it is handled, and then
 * look at what the click handlers recorded. The timer tests choose a fixed frame length, add
 * callbacks to the shared UiTimers and count the calls after a known number of frames. Order
 * matters in both: a press needs its own frame before the lift, and timers added earlier run
 * earlier.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiInputTimerTests
{
    /// <summary>
    /// Presses and lifts at one point, given from the top left as the UI measures it. Each half
    /// gets its own frame, so the press is seen before the lift arrives.
    /// </summary>
    private static void Tap(HeadlessPlayer p, Vector2 topLeftPoint)
    {
        // Touches measure y from the bottom of the screen, so the point is flipped.
        var bottomUp = new Vector2(topLeftPoint.X, Screen.Height - topLeftPoint.Y);
        Input.FeedTouch(0, bottomUp, true);
        p.RunFrames(1);
        Input.FeedTouch(0, bottomUp, false);
        p.RunFrames(1);
    }

    [Fact]
    public void TapsReachTheTopMostShownTouchableObjectAndBubble()
    {
        using var p = HeadlessPlayer.Start();
        var root = UiRoot.Instance;
        var log = new List<string>();
        var panel = new UiComponent { Name = "panel" };
        panel.SetSize(400, 400);
        var under = new UiGraph { Name = "under" };
        under.SetSize(200, 200);
        var over = new UiGraph { Name = "over" };
        over.SetSize(100, 100);
        // The three all start at the panel's top left corner, so the point 50, 50 lies in each of
        // them. "over" is added last and is therefore on top.
        panel.AddChild(under);
        panel.AddChild(over);
        root.AddChild(panel);
        panel.OnClick.Add(c => log.Add($"panel<-{c.Initiator.Name}"));
        under.OnClick.Add(() => log.Add("under"));
        over.OnClick.Add(() => log.Add("over"));

        Tap(p, new Vector2(50, 50));
        // The click goes to the top object and then up to its parent. "under" lies below the same
        // point but is a sibling, so it hears nothing.
        Assert.Equal(new[] { "over", "panel<-over" }, log);
        log.Clear();

        over.Touchable = false;
        Tap(p, new Vector2(50, 50));
        Assert.Equal(new[] { "under", "panel<-under" }, log);
        log.Clear();

        under.Visible = false;
        Tap(p, new Vector2(50, 50));
        // With neither child able to take the touch, the panel is hit itself and is its own
        // initiator.
        Assert.Equal(new[] { "panel<-panel" }, log);
        log.Clear();

        // Not touchable: neither the panel nor anything in it, though "over" takes touches again.
        over.Touchable = true;
        panel.Touchable = false;
        Tap(p, new Vector2(50, 50));
        Assert.Empty(log);
        panel.Touchable = true;

        // Outside everything: nothing.
        Tap(p, new Vector2(900, 900));
        Assert.Empty(log);

        // Set replaces the handler added before, so "over" is no longer logged, and stopping
        // propagation keeps the panel's handler from running. FireClick sends the click without
        // any touch.
        over.OnClick.Set(c => { log.Add("over only"); c.StopPropagation(); });
        over.FireClick();
        Assert.Equal(new[] { "over only" }, log);
    }

    [Fact]
    public void LiftingElsewhereIsNoClick()
    {
        using var p = HeadlessPlayer.Start();
        var g = new UiGraph();
        g.SetSize(100, 100);
        UiRoot.Instance.AddChild(g);
        var clicks = 0;
        g.OnClick.Add(() => clicks++);
        Input.FeedTouch(0, new Vector2(50, Screen.Height - 50), true);
        p.RunFrames(1);
        // The lift is at 500, 500 from the top left, well outside the 100 by 100 graph that was
        // pressed.
        Input.FeedTouch(0, new Vector2(500, Screen.Height - 500), false);
        p.RunFrames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ButtonClickedThroughItsChildAndCheckModeFlips()
    {
        using var p = HeadlessPlayer.Start();
        var main = UiFixture.MainView();
        var btn = (UiButton)main.GetChild("okBtn")!;
        btn.Mode = UiButtonMode.Check;
        var clicks = 0;
        btn.OnClick.Add(() => clicks++);
        // The middle of the 200 by 80 button, where its "bg" image lies, so the click has to reach
        // the button from a child.
        Tap(p, btn.LocalToGlobal(new Vector2(100, 40)));
        Assert.Equal(1, clicks);
        Assert.True(btn.Selected);
        // A click fired by code flips the check state just as a tap does.
        btn.FireClick();
        Assert.Equal(2, clicks);
        Assert.False(btn.Selected);
    }

    /// <summary>
    /// Records the parameter of each call. Each use of Tick as a method group may make a new
    /// delegate, but those of one Counter are equal, while those of two Counters are not, and
    /// timers are found by that equality.
    /// </summary>
    private sealed class Counter
    {
        public readonly List<object?> Calls = new();
        public void Tick(object? param) => Calls.Add(param);
    }

    [Fact]
    public void TimersFireOnUnscaledTimeByIntervalAndRepeat()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        // Game time stands still, so whatever fires below does so on unscaled time.
        FrameClock.TimeScale = 0f;
        var once = new Counter();
        var forever = new Counter();
        UiTimers.Add(0.25f, 1, once.Tick, "a");
        // A repeat count of 0 means no end, unlike the 1 above.
        UiTimers.Add(0.1f, 0, forever.Tick);
        // Two frames make 0.2 s, short of the 0.25 s interval; the third brings it to 0.3 s and
        // the timer fires.
        p.RunFrames(2);
        Assert.Empty(once.Calls);
        p.RunFrames(1);
        Assert.Equal(new object?[] { "a" }, once.Calls);
        p.RunFrames(5);
        Assert.Single(once.Calls);
        Assert.False(UiTimers.Exists(once.Tick));
        Assert.Equal(8, forever.Calls.Count);
    }

    [Fact]
    public void RepeatingTimersCarryTheTimePastTheirIntervalAndStopAfterTheirCount()
    {
        // 0.25 and 0.375 are exact in binary, so the sums below carry no rounding error.
        using var p = HeadlessPlayer.Start(0.25f);
        var carried = new Counter();
        var thrice = new Counter();
        UiTimers.Add(0.375f, 0, carried.Tick);
        UiTimers.Add(0.25f, 3, thrice.Tick);
        p.RunFrames(8);
        // At 0.5, 0.75, 1.25, 1.5 and 2 s: the 0.125 s past the interval at 0.5 s counts towards the next.
        Assert.Equal(5, carried.Calls.Count);
        Assert.Equal(3, thrice.Calls.Count);
    }

    [Fact]
    public void TimersAreToldApartByDelegateEqualityAndZeroFiresNextTick()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var c = new Counter();
        var other = new Counter();
        UiTimers.Add(0f, 1, c.Tick);
        UiTimers.Add(5f, 1, c.Tick); // same target and method: updated, not doubled
        UiTimers.Add(0f, 1, other.Tick);
        Assert.Equal(2, UiTimers.Count);
        UiTimers.Remove(new Counter().Tick); // another target: not ours
        UiTimers.Remove(c.Tick);
        Assert.Equal(1, UiTimers.Count);
        p.RunFrames(1);
        Assert.Empty(c.Calls);
        Assert.Single(other.Calls);

        // A timer added inside a tick waits for the next one.
        var inner = new Counter();
        // The outer timer runs in the first frame and adds the inner one, which must not run until
        // the second.
        UiTimers.Add(0f, 1, _ => UiTimers.Add(0f, 1, inner.Tick));
        p.RunFrames(1);
        Assert.Empty(inner.Calls);
        p.RunFrames(1);
        Assert.Single(inner.Calls);

        // Removed during a tick by an earlier timer, a timer does not fire in that tick.
        var victim = new Counter();
        // The remover is added before its victim and so runs before it in the same tick. The
        // second round does the same with RemoveAll.
        UiTimers.Add(0f, 1, _ => UiTimers.Remove(victim.Tick));
        UiTimers.Add(0f, 1, victim.Tick);
        p.RunFrames(1);
        UiTimers.Add(0f, 1, _ => UiTimers.RemoveAll());
        UiTimers.Add(0f, 1, victim.Tick);
        p.RunFrames(1);
        Assert.Empty(victim.Calls);

        UiTimers.Add(0f, 0, c.Tick);
        UiTimers.Add(0f, 0, other.Tick);
        UiTimers.RemoveAll();
        p.RunFrames(2);
        Assert.Empty(c.Calls);
        // The one call is from the first frame of this test; the endless timers were removed
        // before they could tick.
        Assert.Single(other.Calls);
    }
}
