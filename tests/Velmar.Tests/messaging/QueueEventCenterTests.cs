/*
 * Exercises the static QueueEventCenter: the order in which queued events reach their listeners,
 * and what stays in the live queue and in the stashed lists. Most cases are small scripts: Run
 * carries out one operation per word, listeners write their names into _released, and Remaining
 * then drains the queue, so one string shows both what was heard and what is left. The other tests
 * call the centre directly where data, indexes, exceptions or timing matter. The queue, the
 * listener registry and the step blocker are static, so within a test each call builds on the
 * state left by the calls before it.
 */
using Platform.Json;

namespace Velmar.Tests.messaging;

public class QueueEventCenterTests : MessagingFixture
{
    /// <summary>
    /// Names in the order the listeners heard them, mixed with the "egg=" results. Since both go
    /// into one list, "pushStepEgg,egg=True" also proves that the event was delivered before
    /// PushStepEgg returned.
    /// </summary>
    private readonly List<string> _released = [];

    // A tiny script: L:n listener at level 0, L1:n at level 1, E:n enqueue, T:n add to last, I:pos:n insert,
    // S stash, POP bring the top stashed list back, D dequeue, P pause, R resume, R0 resume without release, K:type skip, K1:type skip first,
    // K alone skips by the default rule, C / C+ a "contentChange" with empty / some options, C0 one whose data has no "options", X:n clear everywhere, EGG / EGG1 step egg.
    private string Run(string script)
    {
        foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The parts are positional: "I:-1:X" gives p[1] = "-1" and p[2] = "X". A name
            // containing a colon would be cut, so such events are tested outside the scripts.
            var p = op.Split(':');
            switch (p[0])
            {
                case "L": Listen(p[1], 0); break;
                case "L1": Listen(p[1], 1); break;
                case "E": QueueEventCenter.Enqueue(p[1], p[1]); break;
                // With a stash present the event joins the end of the top stashed list, not the
                // live queue: "E:B S E:C S T:K" leaves the live queue empty, then C,K, then B.
                case "T": QueueEventCenter.AddToLast(p[1], p[1]); break;
                // Position -1 and a position past the end both append. From A,B the script row
                // goes A,B,X, then A,B,X,Y, then Z,A,B,X,Y, and W at 2 gives Z,A,W,B,X,Y.
                case "I": QueueEventCenter.Insert(int.Parse(p[1]), p[2], p[2]); break;
                case "S": QueueEventCenter.StashAllEvent(); break;
                // The stashed list goes behind what is live: A,B stashed with G queued afterwards
                // comes back as G,A,B.
                case "POP": QueueEventCenter.PopAllEvent(); break;
                // One call drops an ordinary unheard event and stops there: "E:A E:B D" leaves B.
                // An unheard closeDialogView is passed over within the same call, while an unheard
                // guideClickRibbonBtn stays in front and blocks the rest.
                case "D": QueueEventCenter.Dequeue(); break;
                case "P": QueueEventCenter.Pause(); break;
                // Releases one event if a dequeue was held back by the pause, so "P D R" delivers
                // A and keeps B. Without a pause it releases nothing.
                case "R": QueueEventCenter.Resume(); break;
                case "R0": QueueEventCenter.Resume(false); break;
                // The guarded case must stand before the plain one, because a bare K has no p[1]
                // to parse.
                case "K" when p.Length == 1: QueueEventCenter.SkipEventByType(); break;
                case "K": QueueEventCenter.SkipEventByType(Enum.Parse<SkipType>(p[1])); break;
                case "K1": QueueEventCenter.SkipEventByType(Enum.Parse<SkipType>(p[1]), true); break;
                case "C": QueueEventCenter.Enqueue("contentChange", JsonData.Parse("""{"options":[]}""")); break;
                // One option is enough to stop a Content skip: in "C C+ E:A K:Content" the first
                // event goes, this one stays, and so does A behind it.
                case "C+": QueueEventCenter.Enqueue("contentChange", JsonData.Parse("""{"options":[1]}""")); break;
                case "C0": QueueEventCenter.Enqueue("contentChange", JsonData.Parse("""{"text":"no options"}""")); break;
                case "X": QueueEventCenter.ClearAllPointEvent(p[1]); break;
                // The result is recorded after the call. With A stashed and the live queue empty,
                // EGG1 answers True although only A was taken off and pushStepEgg still waits, so
                // True does not prove delivery.
                case "EGG": _released.Add("egg=" + QueueEventCenter.PushStepEgg()); break;
                case "EGG1": _released.Add("egg=" + QueueEventCenter.PushStepEgg(true)); break;
                // A mistyped operation fails the test instead of being passed over.
                default: throw new ArgumentException(op);
            }
        }
        // The operands are evaluated from left to right, so the heard names are read before
        // Remaining empties the queue.
        return string.Join(",", _released) + "|" + Remaining();
    }

    /// <summary>
    /// The level matters to the queue: a level 1 listener does not make an event count as heard,
    /// which is why "L1:guideClickRibbonBtn" leaves that event waiting.
    /// </summary>
    private void Listen(string name, int level) =>
        NotiCenter.AddEventListener(name, (EventCallBack<JsonData?>)(_ => _released.Add(name)), level);

    // The live queue, then each stashed list from the top, separated by "/".
    private static string Remaining()
    {
        var parts = new List<string>();
        // The loop below checks Count first because PopFirstEvent on an empty live queue brings a
        // stashed list back, which would run two lists together in the output.
        var live = new List<string>();
        while (QueueEventCenter.Count() > 0) live.Add(QueueEventCenter.PopFirstEvent()!.GetFirstKey()!);
        parts.Add(string.Join(",", live));
        // The live queue is empty by now, so each PopAllEvent puts exactly one stashed list into
        // it. An empty stashed list would show up as an empty part between slashes.
        while (QueueEventCenter.EventStackCount() > 0)
        {
            QueueEventCenter.PopAllEvent();
            var list = new List<string>();
            while (QueueEventCenter.Count() > 0) list.Add(QueueEventCenter.PopFirstEvent()!.GetFirstKey()!);
            parts.Add(string.Join(",", list));
        }
        return string.Join("/", parts);
    }

    /// <summary>
    /// The expected text is the heard names, a bar, the live queue, then the stashed lists from the
    /// top. "|/C,K/B" therefore means nothing heard, nothing live, C,K on top and B below. In "S
    /// T:K" the result is "|K" and not "|/K": stashing an empty queue leaves no list for K to join.
    /// In the X:B row a single D still reaches A, although the list above it was emptied.
    /// </summary>
    [Theory]
    // stash: a request's events come before the ones waiting earlier
    [InlineData("L:A L:B L:G L:H E:A E:B S E:G E:H D D D D", "G,H,A,B|")]
    [InlineData("E:B S E:A T:K", "|A/B,K")]
    [InlineData("E:B S E:C S T:K", "|/C,K/B")]
    [InlineData("E:A S T:K D", "|K")]
    [InlineData("L:A E:A S E:B S X:B D", "A|")]
    [InlineData("S T:K", "|K")]
    [InlineData("E:A E:B S E:G POP", "|G,A,B")]
    // insert positions
    [InlineData("E:A E:B I:-1:X I:99:Y I:0:Z I:2:W", "|Z,A,W,B,X,Y")]
    // release rules
    [InlineData("L:A E:closeDialogView E:A D", "A|")]
    [InlineData("L1:closeDialogView L:A E:closeDialogView E:A D", "A|")]
    [InlineData("L:A E:closeDialogView E:closeDialogView E:closeDialogView E:A E:A D", "A|A")]
    [InlineData("L:closeDialogView E:closeDialogView D", "closeDialogView|")]
    [InlineData("E:A E:B D", "|B")]
    [InlineData("E:guideClickRibbonBtn E:A D D", "|guideClickRibbonBtn,A")]
    [InlineData("L:guideClickRibbonBtn E:guideClickRibbonBtn D", "guideClickRibbonBtn|")]
    [InlineData("L1:guideClickRibbonBtn E:guideClickRibbonBtn D", "|guideClickRibbonBtn")]
    [InlineData("D", "|")]
    // pause and resume
    [InlineData("L:A L:B E:A E:B P D", "|A,B")]
    [InlineData("L:A L:B E:A E:B P D R", "A|B")]
    [InlineData("L:A L:B E:A E:B P R0", "|A,B")]
    [InlineData("L:A L:B E:A E:B R", "|A,B")]
    [InlineData("L:A L:B E:A E:B P R0 D", "A|B")]
    // skipping
    [InlineData("E:tip E:eggNetEvent E:tip K:All", "|eggNetEvent,tip")]
    [InlineData("E:tip E:guideStartAndEnd E:tip K:All", "|guideStartAndEnd,tip")]
    [InlineData("E:tip E:tip K1:All", "|tip")]
    [InlineData("E:tip S E:tip K:All", "|")]
    [InlineData("E:guideShowDescribe E:guideShowDescribe E:tip K:DynamicFont", "|tip")]
    [InlineData("C C+ E:A K:Content", "|contentChange,A")]
    [InlineData("E:A C K:Content", "|A,contentChange")]
    [InlineData("E:A C K", "|A,contentChange")]
    [InlineData("C0 C C+ K:Content", "|contentChange")] // no "options" counts as none: skipped, and the walk goes on
    // step egg marker
    [InlineData("L:pushStepEgg EGG1", "pushStepEgg,egg=True|")]
    [InlineData("L:pushStepEgg E:A EGG1", "egg=False|A,pushStepEgg")]
    [InlineData("L:pushStepEgg EGG", "egg=False|pushStepEgg")]
    [InlineData("L:pushStepEgg E:A S EGG1", "egg=True|pushStepEgg")]
    public void Scenarios(string script, string expected) => Assert.Equal(expected, Run(script));

    [Fact]
    public void MustDealEventWithoutListenerIsReportedAndWaitsAtTheFront()
    {
        // Filled by the listener below, which takes the report as a JSON string and not as
        // JsonData.
        string? report = null;
        NotiCenter.AddEventListener("debugCallBackHandler", (EventCallBack<string>)(s => report = s));
        QueueEventCenter.Enqueue("guideClickRibbonBtn", 7);
        QueueEventCenter.Enqueue("x", 1);
        QueueEventCenter.Dequeue();

        // The blocked event is still queued at index 0, and x behind it was not released in its
        // place.
        Assert.Equal(2, QueueEventCenter.Count());
        Assert.Equal(0, QueueEventCenter.GetEventIndex("guideClickRibbonBtn"));
        // Passing false reads the data without removing the event.
        Assert.Equal("7", QueueEventCenter.GetEventData("guideClickRibbonBtn", false)!.ToString());
        var json = JsonData.Parse(report!)!;
        Assert.Equal("guideClickRibbonBtn", json["eventName"]?.ToString());
        Assert.False(string.IsNullOrEmpty(json["trackStr"]!.ToString()));
    }

    [Fact]
    public void AnEventWhoseOnlyListenerIsAnInvalidViewIsSkippedAsUnheard()
    {
        // The view is registered while invalid, so the first event finds a listener that does not
        // count and is dropped, not kept for later.
        var view = new FakeView { Valid = false };
        NotiCenter.AddQueueEventListener<JsonData?>("closeDialogView", view.OnEvent);
        QueueEventCenter.Enqueue("closeDialogView", 1);
        QueueEventCenter.Dequeue();
        Assert.Empty(view.Calls);

        // Nothing is registered again: validity is judged when an event is released. Only "2"
        // arrives, which shows that event 1 was not held back.
        view.Valid = true;
        QueueEventCenter.Enqueue("closeDialogView", 2);
        QueueEventCenter.Dequeue();
        Assert.Equal(["2"], view.Calls);
    }

    [Fact]
    public void NameListIsSetByTheScriptModuleAndDroppedAtTeardown()
    {
        // Sets up a stashed event, a live event and a pause together, to show which of them
        // InitEvent resets: both lists are emptied, the pause survives.
        QueueEventCenter.Enqueue("a", 0);
        QueueEventCenter.StashAllEvent();
        QueueEventCenter.Enqueue("b", 0);
        QueueEventCenter.Pause();
        QueueEventCenter.InitEvent();
        Assert.True(QueueEventCenter.IsEmptyStack());
        Assert.True(QueueEventCenter.IsPause());
        QueueEventCenter.Resume(false);
        QueueEventCenter.InitEvent();
        Assert.False(QueueEventCenter.Contains("awardChange"));
        // InitEvent has run twice by now, yet a single registration exists.
        Assert.Equal(1, NotiCenter.RegQueueEventNum("queueEventCenter", 2));

        // This dispatch is what fills the name list; InitEvent alone left it without awardChange.
        NotiCenter.DispatchEvent<JsonData?>("queueEventCenter", null);
        Assert.True(QueueEventCenter.Contains("awardChange"));
        Assert.False(QueueEventCenter.Contains("closeDialogView"));
        // Clear leaves the names in place; ClearRegEventList below drops them but does not touch
        // the pause.
        QueueEventCenter.Clear();
        Assert.True(QueueEventCenter.Contains("awardChange"));

        QueueEventCenter.Pause();
        QueueEventCenter.ClearRegEventList(null);
        Assert.False(QueueEventCenter.Contains("awardChange"));
        Assert.True(QueueEventCenter.IsPause());
    }

    [Fact]
    public void AllEventDataComesFromTheOldestStashAndIsRemovedEverywhere()
    {
        // The stack becomes [x, a, x] below [x], with b live, so the name occurs twice in one list
        // and once in another.
        QueueEventCenter.Enqueue("x", "old");
        QueueEventCenter.Enqueue("a", 0);
        QueueEventCenter.Enqueue("x", "old too");
        QueueEventCenter.StashAllEvent();
        QueueEventCenter.Enqueue("x", "newer");
        QueueEventCenter.StashAllEvent();
        QueueEventCenter.Enqueue("b", 0);

        Assert.True(QueueEventCenter.IsAllDataContainEvent("x"));
        Assert.Equal("old", QueueEventCenter.GetAllEventData("x")!.ToString());
        Assert.False(QueueEventCenter.IsAllDataContainEvent("x"));
        // The upper list held only x and is now empty, but it still counts as a stashed list.
        Assert.Equal(2, QueueEventCenter.EventStackCount());
        Assert.Null(QueueEventCenter.GetAllEventData("missing"));

        // An event without data is found as nothing, so it stays.
        QueueEventCenter.Enqueue("n", null);
        Assert.Null(QueueEventCenter.GetAllEventData("n"));
        Assert.True(QueueEventCenter.IsContainEvent("n"));
    }

    [Fact]
    public void MergeTakesEveryQueuedEventOfTheName()
    {
        QueueEventCenter.Enqueue("awardChange", JsonData.Parse("""{"a":1}"""));
        QueueEventCenter.StashAllEvent();
        QueueEventCenter.Enqueue("awardChange", JsonData.Parse("""{"c":3}"""));

        var merged = QueueEventCenter.MergeQueueData("awardChange", JsonData.Parse("""{"b":2}"""));

        // The live data comes first and the argument's keys follow, compared as exact text. The
        // stashed event is removed as well, but its "a" is not in the result.
        Assert.Equal("""{"c":3,"b":2}""", merged!.ToJson());
        Assert.False(QueueEventCenter.IsAllDataContainEvent("awardChange"));
    }

    [Fact]
    public void GuideAnimationEventsAreRemovedByValue()
    {
        // The number 3 and the text "3" are both queued to show that the value after the colon is
        // compared as text.
        QueueEventCenter.Enqueue("playGuideAnim", 3);
        QueueEventCenter.Enqueue("playGuideAnim", 4);
        QueueEventCenter.Enqueue("playGuideAnim", "3");
        QueueEventCenter.Enqueue("tip", 3);

        // For playGuideAnim the value is required. The call throws before it removes anything, so
        // four events remain.
        Assert.Throws<IndexOutOfRangeException>(() => QueueEventCenter.ClearPointEvent("playGuideAnim"));
        Assert.Equal(4, QueueEventCenter.Count());

        QueueEventCenter.ClearPointEvent("playGuideAnim:3");
        Assert.Equal(2, QueueEventCenter.Count());
        Assert.Equal("4", QueueEventCenter.GetEventData("playGuideAnim", false)!.ToString());

        // For other names the part after the colon has no effect: the tip event holds 3 and still
        // goes.
        QueueEventCenter.ClearPointEvent("tip:ignored");
        Assert.Equal(1, QueueEventCenter.Count());
    }

    [Fact]
    public void FirstOnlyRemovalAndIndexRemoval()
    {
        var names = new[] { "a", "b", "a", "a" };
        for (var i = 0; i < names.Length; i++) QueueEventCenter.Enqueue(names[i], i);
        // Passing false removes the first match only: a0,b1,a2,a3 becomes b1,a2,a3, which puts b
        // at 0 and the last a at 2.
        QueueEventCenter.ClearPointEvent("a", false);
        Assert.Equal(0, QueueEventCenter.GetEventIndex("b"));
        Assert.Equal(2, QueueEventCenter.GetEventLastIndex("a"));

        // An index past the end is ignored, while a negative one throws. Insert differs by one: it
        // takes -1 as "append" and throws from -2 on.
        QueueEventCenter.ClearPointEvent(99);
        Assert.Throws<ArgumentOutOfRangeException>(() => QueueEventCenter.ClearPointEvent(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => QueueEventCenter.Insert(-2, "z", 0));
        QueueEventCenter.ClearPointEvent(0);
        Assert.False(QueueEventCenter.IsContainEvent("b"));
        Assert.Equal(2, QueueEventCenter.Count());

        Assert.Equal("2", QueueEventCenter.GetEventData("a", false)!.ToString());
        Assert.Equal(2, QueueEventCenter.Count());
        // Without the second argument each read also removes the event, so the values come out as
        // 2, then 3, then null.
        Assert.Equal("2", QueueEventCenter.GetEventData("a")!.ToString());
        Assert.Equal("3", QueueEventCenter.GetEventData("a")!.ToString());
        Assert.Null(QueueEventCenter.GetEventData("a"));
    }

    [Fact]
    public void CountsReadTheLiveQueueAndTheStashApart()
    {
        QueueEventCenter.Enqueue("a", 0);
        QueueEventCenter.Enqueue("b", 0);
        QueueEventCenter.StashAllEvent();
        QueueEventCenter.Enqueue("c", 0);
        // The tuple is live count, live empty, everything empty, number of stashed lists.
        Assert.Equal((1, false, false, 1), (QueueEventCenter.Count(), QueueEventCenter.IsEmpty(), QueueEventCenter.IsEmptyStack(), QueueEventCenter.EventStackCount()));
        QueueEventCenter.PopFirstEvent();
        Assert.Equal((0, true, false, 1), (QueueEventCenter.Count(), QueueEventCenter.IsEmpty(), QueueEventCenter.IsEmptyStack(), QueueEventCenter.EventStackCount()));
        // The live queue is empty here, so this call brings a,b back and takes a from it. One live
        // event and no stash remain, and IsEmptyStack is still false because it also looks at the
        // live queue.
        QueueEventCenter.PopFirstEvent();
        Assert.Equal((1, false, false, 0), (QueueEventCenter.Count(), QueueEventCenter.IsEmpty(), QueueEventCenter.IsEmptyStack(), QueueEventCenter.EventStackCount()));
        QueueEventCenter.PopFirstEvent();
        Assert.Equal((0, true, true, 0), (QueueEventCenter.Count(), QueueEventCenter.IsEmpty(), QueueEventCenter.IsEmptyStack(), QueueEventCenter.EventStackCount()));
    }

    [Fact]
    public void DispatchingOneEventByDataFollowsTheNameRules()
    {
        var got = new List<string>();
        NotiCenter.AddEventListener<JsonData?>("x", d => got.Add("x=" + d), 0);
        NotiCenter.AddEventListener<JsonData?>("a", d => got.Add("a=" + d), 0);
        QueueEventCenter.Enqueue("a", 1);

        // x is delivered directly, ahead of the queued a, and the queue is not touched.
        QueueEventCenter.DispatchEventByData(JsonData.Parse("""{"x":5}"""));
        Assert.Equal(["x=5"], got);
        Assert.Equal(1, QueueEventCenter.Count());

        // Unheard and ignorable: dropped, and the queue's next event follows.
        QueueEventCenter.DispatchEventByData(JsonData.Parse("""{"closeDialogView":2}"""));
        Assert.Equal(["x=5", "a=1"], got);
        Assert.True(QueueEventCenter.IsEmptyStack());

        QueueEventCenter.DispatchEventByData(null);
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void AListenerThatDequeuesReleasesTheNextEventInsideTheDispatch()
    {
        var order = new List<string>();
        NotiCenter.AddEventListener("a", (EventCallBack<JsonData?>)(_ => { order.Add("a in"); QueueEventCenter.Dequeue(); order.Add("a out"); }), 0);
        NotiCenter.AddEventListener("b", (EventCallBack<JsonData?>)(_ => order.Add("b")), 0);
        QueueEventCenter.Enqueue("a", 0);
        QueueEventCenter.Enqueue("b", 0);
        // The only outer call. The queue must take a out before calling its listener, or the
        // nested Dequeue would release a again instead of b.
        QueueEventCenter.Dequeue();
        Assert.Equal(["a in", "b", "a out"], order);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void StepEggRaisesTheBlockerWhenStepsWait(bool waits, bool guideMode, bool shown)
    {
        GameManager.isGuideMode = guideMode;
        // PushStepEgg gets the "steps are waiting" answer through this registered function; the
        // blocker appears only when it returns true.
        MethodCenter.AddFunc("isHaveWaitsByType", () => waits);
        QueueEventCenter.PushStepEgg(stepType: "fight");
        Assert.Equal("fight", QueueEventCenter.GetEventData("pushStepEgg")!.ToString());
        Assert.Equal(shown, UIManager.IsProtectBg2Shown);
        // The blocker hides by itself after 5 s of real time, whatever the game clock does.
        Platform.Engine.FrameClock.TimeScale = 0.5f;
        // 49 frames end just before the limit and two more pass it. Outside guide mode the blocker
        // is then gone; in guide mode it stays, hence the "shown && guideMode" below.
        Player.RunFrames(49);
        Assert.Equal(shown, UIManager.IsProtectBg2Shown);
        Player.RunFrames(2);
        Assert.Equal(shown && guideMode, UIManager.IsProtectBg2Shown);
    }

    [Fact]
    public void ClearingStepEggsHidesTheBlockerAtTheNextUpdate()
    {
        // In guide mode the blocker has no time limit, so only the clearing call can hide it in
        // this test.
        GameManager.isGuideMode = true;
        MethodCenter.AddFunc("isHaveWaitsByType", () => true);
        QueueEventCenter.PushStepEgg();
        QueueEventCenter.StashAllEvent();
        QueueEventCenter.PushStepEgg();

        // Passing false removes the eggs from the live queue and the stash but leaves the blocker
        // up, even after some frames.
        QueueEventCenter.ClearPushStepEggEvent(false);
        Assert.False(QueueEventCenter.IsAllDataContainEvent("pushStepEgg"));
        Player.RunFrames(3);
        Assert.True(UIManager.IsProtectBg2Shown);

        QueueEventCenter.PushStepEgg();
        QueueEventCenter.ClearPushStepEggEvent();
        // Still visible straight after the call: the hiding needs a frame to run, though the
        // events are already gone.
        Assert.True(UIManager.IsProtectBg2Shown);
        Assert.False(QueueEventCenter.IsAllDataContainEvent("pushStepEgg"));
        Player.RunFrames(3);
        Assert.False(UIManager.IsProtectBg2Shown);
    }
}
