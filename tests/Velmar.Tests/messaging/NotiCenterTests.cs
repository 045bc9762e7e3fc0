/*
 * Checks NotiCenter, which stores listeners by level and event name and runs them from the highest
 * level down. A dispatch returns how many levels it called and raises when it meets a chain of
 * another delegate type. A delayed JSON payload that nobody hears is stored, claimed by a later
 * listener and delivered at a tween update, so those tests run frames. Most tests write tags to
 * _log and compare the order. Levels and SpareLists expose the inner state, which the fixture
 * resets between cases.
 */
using Platform.Json;

namespace Velmar.Tests.messaging;

public class NotiCenterTests : MessagingFixture
{
    /// <summary>
    /// xUnit makes a new instance for a case, so this starts empty each time.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// Each call returns a delegate with its own closure, and two of them are unequal even for the
    /// same tag. A test that wants to remove a listener must keep the delegate in a variable.
    /// </summary>
    private EventCallBack<JsonData?> Rec(string tag) => _ => _log.Add(tag);

    [Fact]
    public void LevelsRunHighestFirstAndTiesInRegistrationOrder()
    {
        // Without a level a listener goes to level 2. A therefore ties with H and runs before it,
        // because it was registered earlier.
        NotiCenter.AddEventListener("x", Rec("A"));
        NotiCenter.AddEventListener("x", Rec("B"), 20);
        NotiCenter.AddEventListener("x", Rec("G"), 0);
        NotiCenter.AddEventListener("x", Rec("H"), 2);
        NotiCenter.AddEventListener("x", Rec("C"), 5);

        var levels = NotiCenter.DispatchEvent<JsonData?>("x", null);

        Assert.Equal(["B", "C", "A", "H", "G"], _log);
        // Five callbacks ran, but on four levels: 20, 5, 2 and 0.
        Assert.Equal(4, levels);
        Assert.Equal([20, 5, 2, 0], NotiCenter.Levels);
    }

    [Fact]
    public void OneArgumentDispatchCountsLevelsNotCallbacks()
    {
        Assert.Equal(0, NotiCenter.DispatchEvent<JsonData?>("x", null));
        // Three callbacks share level 20 and one is on level 2, so the result is 2, not 4.
        for (var i = 0; i < 3; i++) NotiCenter.AddEventListener("x", Rec("b" + i), 20);
        NotiCenter.AddEventListener("x", Rec("o"));
        Assert.Equal(2, NotiCenter.DispatchEvent<JsonData?>("x", null));
    }

    [Fact]
    public void AddingAnotherShapeAtALevelFailsAndLeavesTheChain()
    {
        NotiCenter.AddEventListener("x", Rec("json"));
        // The JSON listener has fixed the delegate type for this name at level 2. Adding or
        // removing a text callback there raises, and the chain must still work afterwards.
        Assert.Throws<InvalidCastException>(() => NotiCenter.AddEventListener("x", (EventCallBack<string>)(_ => _log.Add("text"))));
        Assert.Throws<InvalidCastException>(() => NotiCenter.RemoveEventListener("x", (EventCallBack<string>)(_ => { }), 2));
        NotiCenter.DispatchEvent<JsonData?>("x", null);
        Assert.Equal(["json"], _log);
    }

    [Fact]
    public void DispatchStopsAtTheFirstLevelOfAnotherShapeWithTheFixedText()
    {
        NotiCenter.AddEventListener("x", Rec("json@2"));
        NotiCenter.AddEventListener("x", (EventCallBack<string>)(_ => _log.Add("text@5")), 5);
        NotiCenter.AddEventListener("x", (EventCallBack)(() => _log.Add("none@9")), 9);

        // Level 9 is met first and has no parameter, so the dispatch fails before a callback has
        // run. The message carries the event name.
        var json = Assert.Throws<InvalidCastException>(() => NotiCenter.DispatchEvent<JsonData?>("x", null));
        Assert.Equal("广播事件错误：事件x对应委托具有不同的类型", json.Message);
        Assert.Empty(_log);

        NotiCenter.RemoveEventListener("x", 9);
        // Levels are checked as they are reached, not in advance: the text listener at 5 has
        // already run when the JSON chain at 2 raises. Callers cannot take an exception to mean
        // that nobody was called.
        Assert.Throws<InvalidCastException>(() => NotiCenter.DispatchEvent("x", "t"));
        Assert.Equal(["text@5"], _log);
        // The working list of a failed dispatch goes back to the pool, and the second dispatch
        // used the same one again.
        Assert.Equal(1, NotiCenter.SpareLists);
    }

    public enum Mood { Calm }

    public static TheoryData<string> VariantMismatches => ["object for JSON", "int for enum", "base for derived"];

    /// <summary>
    /// In all three pairings the value itself could be converted or cast, yet the delegate types
    /// differ, so the dispatch must raise without calling the listener. The type argument is
    /// inferred from the value: a FakeView dispatch does not look for a UIBaseBase callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(VariantMismatches))]
    public void ShapesNeverConvert(string pairing)
    {
        var called = false;
        Action dispatch;
        switch (pairing)
        {
            case "object for JSON":
                NotiCenter.AddEventListener("x", (EventCallBack<object?>)(_ => called = true));
                dispatch = () => NotiCenter.DispatchEvent("x", new JsonData(1));
                break;
            case "int for enum":
                NotiCenter.AddEventListener("x", (EventCallBack<int>)(_ => called = true));
                dispatch = () => NotiCenter.DispatchEvent("x", Mood.Calm);
                break;
            default:
                NotiCenter.AddEventListener("x", (EventCallBack<UIBaseBase>)(_ => called = true));
                dispatch = () => NotiCenter.DispatchEvent("x", new FakeView());
                break;
        }
        Assert.Throws<InvalidCastException>(dispatch);
        Assert.False(called);
    }

    public static TheoryData<string> OtherArities => ["0", "2", "3", "4", "5"];

    /// <summary>
    /// The one-argument case is tested elsewhere. Here a JSON listener at level 3 meets the other
    /// argument counts, which must fail with the same message.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherArities))]
    public void EveryArityStopsAtAChainOfAnotherShape(string arity)
    {
        NotiCenter.AddEventListener("x", Rec("json"), 3);
        Action dispatch = arity switch
        {
            "0" => () => NotiCenter.DispatchEvent("x"),
            "2" => () => NotiCenter.DispatchEvent("x", 1, 2),
            "3" => () => NotiCenter.DispatchEvent("x", 1, 2, 3),
            "4" => () => NotiCenter.DispatchEvent("x", 1, 2, 3, 4),
            _ => () => NotiCenter.DispatchEvent("x", 1, 2, 3, 4, 5),
        };
        var error = Assert.Throws<InvalidCastException>(dispatch);
        Assert.Equal("广播事件错误：事件x对应委托具有不同的类型", error.Message);
        Assert.Empty(_log);
    }

    [Fact]
    public void AllArities()
    {
        var got = "";
        NotiCenter.AddEventListener("e0", () => got += "0");
        NotiCenter.AddEventListener("e2", (int a, bool b) => got += $"{a}{b}");
        // The ints are added before the text is joined, so 1, 2 and "c" give "3c". The last two
        // listeners give "10" and "10e".
        NotiCenter.AddEventListener("e3", (int a, int b, string c) => got += a + b + c);
        NotiCenter.AddEventListener("e4", (int a, int b, int c, int d) => got += a + b + c + d);
        NotiCenter.AddEventListener("e5", (int a, int b, int c, int d, string e) => got += a + b + c + d + e);
        NotiCenter.DispatchEvent("e0");
        NotiCenter.DispatchEvent("e2", 1, true);
        NotiCenter.DispatchEvent("e3", 1, 2, "c");
        NotiCenter.DispatchEvent("e4", 1, 2, 3, 4);
        NotiCenter.DispatchEvent("e5", 1, 2, 3, 4, "e");
        Assert.Equal("01True3c1010e", got);
    }

    /// <summary>
    /// The ways a JSON listener can claim a stored payload: at a normal level, as a queue listener
    /// at level 0 or as one at the centre level.
    /// </summary>
    public static TheoryData<string> JsonAdds => ["level 7", "queue", "queue centre"];

    [Theory]
    [MemberData(nameof(JsonAdds))]
    public void DelayedPayloadGoesOnceToTheNextJsonListenerAtTheNextTweenUpdate(string how)
    {
        var d = new JsonData("d");
        // Only the latest payload is kept for a name, so the second call replaces "first".
        NotiCenter.DelayDispatchEvent("x", new JsonData("first"));
        NotiCenter.DelayDispatchEvent("x", d);
        // A plain dispatch neither uses the payload nor clears it; listeners of other arities leave it.
        NotiCenter.DispatchEvent("x", new JsonData("plain"));
        NotiCenter.AddEventListener("x", (EventCallBack)(() => _log.Add("zero")), 3);
        NotiCenter.AddEventListener("x", (EventCallBack<int, int>)((_, _) => _log.Add("two")), 4);
        Assert.True(NotiCenter.HasDelayed("x"));

        JsonData? received = null;
        var calls = 0;
        EventCallBack<JsonData?> first = j => { received = j; calls++; };
        // The add takes the payload out of the store at once but postpones the call, so calls is
        // still 0 while HasDelayed is already false.
        if (how == "level 7") NotiCenter.AddEventListener("x", first, 7);
        else NotiCenter.AddQueueEventListener("x", first, how == "queue centre");
        Assert.Equal(0, calls);
        Assert.False(NotiCenter.HasDelayed("x"));
        // This listener joins before the delivery but after the payload was claimed, so it must
        // not receive it.
        NotiCenter.AddEventListener("x", Rec("second"), 7);
        // More frames than the one delivery needs, so that a repeated call would show up in the
        // count.
        Player.RunFrames(3);

        Assert.Equal(1, calls);
        Assert.Same(d, received);
        Assert.Empty(_log);
    }

    [Fact]
    public void DelayedPayloadIsNotStoredWhenSomeoneHeardIt()
    {
        // A delayed dispatch first tries to deliver at once and stores the payload only if no
        // level was called.
        NotiCenter.AddEventListener("x", Rec("a"));
        NotiCenter.DelayDispatchEvent("x", new JsonData(1));
        Assert.False(NotiCenter.HasDelayed("x"));
        Assert.Equal(["a"], _log);
    }

    [Fact]
    public void ATextListenerConsumesADelayedPayloadWithoutReceivingIt()
    {
        NotiCenter.DelayDispatchEvent("x", new JsonData(1));
        // A one-argument listener claims the payload whatever its type. The text listener cannot
        // receive JSON, so the payload is lost and the JSON listener added next finds nothing.
        NotiCenter.AddEventListener("x", (EventCallBack<string>)(_ => _log.Add("text")), 4);
        NotiCenter.AddEventListener("x", Rec("json"));
        Player.RunFrames(3);
        Assert.Empty(_log);
        Assert.False(NotiCenter.HasDelayed("x"));
    }

    [Fact]
    public void ResetDropsDelayedPayloadsButNotOnesAlreadyHandedOn()
    {
        NotiCenter.DelayDispatchEvent("early", new JsonData(1));
        // This add claims the payload for the coming update, so the clear below no longer reaches
        // it. The payload for "x" is still in the store and is dropped.
        NotiCenter.AddEventListener<JsonData?>("early", j => _log.Add("early " + j));
        NotiCenter.DelayDispatchEvent("x", new JsonData(2));
        NotiCenter.RemoveAllEventListener();
        NotiCenter.AddEventListener("x", Rec("json"));
        Player.RunFrames(3);
        Assert.Equal(["early 1"], _log);
    }

    [Fact]
    public void DispatchWorksOnASnapshot()
    {
        EventCallBack<JsonData?> late = Rec("late");
        EventCallBack<JsonData?> added = Rec("added");
        // The callback changes its own chain during the dispatch. The running dispatch works on a
        // copy, so late is still called once and added is not, and the nested dispatch of "y"
        // finishes before late gets its turn.
        NotiCenter.AddEventListener("x", (EventCallBack<JsonData?>)(_ =>
        {
            _log.Add("first");
            NotiCenter.AddEventListener("x", added, 2);
            NotiCenter.RemoveEventListener("x", late);
            NotiCenter.DispatchEvent("y", new JsonData(0));
        }), 2);
        NotiCenter.AddEventListener("x", late, 2);
        NotiCenter.AddEventListener("y", Rec("nested"), 0);

        NotiCenter.DispatchEvent<JsonData?>("x", null);
        Assert.Equal(["first", "nested", "late"], _log);

        _log.Clear();
        // Now the copy holds the first callback and added. The callback adds added once more,
        // which this dispatch does not call either.
        NotiCenter.DispatchEvent<JsonData?>("x", null);
        Assert.Equal(["first", "nested", "added"], _log[..3]);
        Assert.DoesNotContain("late", _log);
    }

    [Fact]
    public void NamesAreMatchedByTextWhateverTheirObjectAndChangesShowAtOnce()
    {
        const string literal = "userInfo";
        // A second string object with the same text. A lookup that compared references would miss
        // it, while one that remembered an old result would miss the listener added below.
        var built = new string(literal.AsSpan());
        NotiCenter.AddEventListener(literal, Rec("a"));
        NotiCenter.DispatchEvent<JsonData?>(built, null);
        NotiCenter.DispatchEvent<JsonData?>(literal, null);
        NotiCenter.AddEventListener(built, Rec("b"));
        NotiCenter.DispatchEvent<JsonData?>(literal, null);
        Assert.Equal(["a", "a", "a", "b"], _log);

        // Two names of one length and one middle character, dispatched by turns.
        NotiCenter.AddEventListener("ab", Rec("ab"));
        NotiCenter.AddEventListener("xb", Rec("xb"));
        _log.Clear();
        foreach (var name in new[] { "ab", "xb", "ab", "xb" }) NotiCenter.DispatchEvent<JsonData?>(name, null);
        Assert.Equal(["ab", "xb", "ab", "xb"], _log);

        NotiCenter.RemoveEventListener(literal);
        // A name whose listeners are gone gives 0, whereas a null name raises.
        Assert.Equal(0, NotiCenter.DispatchEvent<JsonData?>(built, null));
        Assert.Equal(0, NotiCenter.DispatchEvent<JsonData?>("", null));
        Assert.Throws<ArgumentNullException>(() => NotiCenter.DispatchEvent<JsonData?>(null!, null));
    }

    [Fact]
    public void AThrowingCallbackEndsTheDispatchAndReturnsItsList()
    {
        // The exception stops the rest of its own level as well as the lower ones. The working
        // list must still be returned, or each failure would cost a new one.
        NotiCenter.AddEventListener("x", (EventCallBack<JsonData?>)(_ => throw new FormatException("boom")), 5);
        NotiCenter.AddEventListener("x", Rec("after"), 5);
        NotiCenter.AddEventListener("x", Rec("lower"), 2);
        Assert.Throws<FormatException>(() => NotiCenter.DispatchEvent<JsonData?>("x", null));
        Assert.Empty(_log);
        Assert.Equal(1, NotiCenter.SpareLists);
    }

    [Fact]
    public void RemovingACallbackEverywhereDropsEmptiedLevels()
    {
        EventCallBack<JsonData?> cb = Rec("cb");
        NotiCenter.AddEventListener("x", cb, 20);
        NotiCenter.AddEventListener("x", cb, 2);
        NotiCenter.AddEventListener("x", Rec("other"), 2);
        // Without a level the callback is removed wherever it is registered. Level 20 is then
        // empty and disappears, level 2 is kept by the other listener, and level 0 stands although
        // nothing is registered there.
        NotiCenter.RemoveEventListener("x", cb);

        Assert.Equal([2, 0], NotiCenter.Levels);
        NotiCenter.DispatchEvent<JsonData?>("x", null);
        Assert.Equal(["other"], _log);
    }

    [Fact]
    public void RemovingEverywhereGoesHighestFirstAndStopsAtAnotherShape()
    {
        EventCallBack<JsonData?> cb = Rec("cb");
        NotiCenter.AddEventListener("x", cb, 20);
        NotiCenter.AddEventListener("x", Rec("keep20"), 20);
        NotiCenter.AddEventListener("x", (EventCallBack<string>)(_ => { }), 5);
        NotiCenter.AddEventListener("x", cb, 2);

        // The removal works downwards and is not undone on failure: level 20 has already lost cb,
        // level 5 raises because of its text callback, and level 2 still holds its copy.
        Assert.Throws<InvalidCastException>(() => NotiCenter.RemoveEventListener("x", cb));

        Assert.Equal(1, NotiCenter.RegQueueEventNum("x", 20));
        Assert.Equal(1, NotiCenter.RegQueueEventNum("x", 2));
        Assert.Equal([20, 5, 2, 0], NotiCenter.Levels);
    }

    [Fact]
    public void RemovalTakesTheLastOccurrence()
    {
        EventCallBack<JsonData?> cb = Rec("cb");
        NotiCenter.AddEventListener("x", cb);
        NotiCenter.AddEventListener("x", Rec("mid"));
        NotiCenter.AddEventListener("x", cb);
        // The chain cb, mid, cb loses its last entry, which leaves cb, mid and a count of 2.
        NotiCenter.RemoveEventListener("x", cb, 2);
        NotiCenter.DispatchEvent<JsonData?>("x", null);
        Assert.Equal(["cb", "mid"], _log);
        Assert.Equal(2, NotiCenter.RegQueueEventNum("x", 2));
    }

    [Fact]
    public void OneLevelRemovalOfEveryShapeLeavesTheCallbackAtTheOtherLevels()
    {
        // Runs the same steps for one delegate type: register at levels 7 and 3, remove at 7, then
        // at 3. The name doubles as the failure message and must differ between calls.
        static void Check<TCallback>(string name, TCallback cb, Action<string, TCallback, int> add, Action<string, TCallback, int> remove)
            where TCallback : Delegate
        {
            add(name, cb, 7);
            add(name, cb, 3);
            remove(name, cb, 7);
            Assert.True(NotiCenter.RegQueueEventNum(name, 7) == 0 && NotiCenter.RegQueueEventNum(name, 3) == 1, name);
            remove(name, cb, 3);
            Assert.False(NotiCenter.Contains(name, 3), name);
        }

        // The delegate type picks the matching overload of the add and remove methods, so these
        // lines cover zero to five arguments.
        Check<EventCallBack>("e0", () => { }, NotiCenter.AddEventListener, NotiCenter.RemoveEventListener);
        Check<EventCallBack<JsonData?>>("e1", _ => { }, NotiCenter.AddEventListener, NotiCenter.RemoveEventListener);
        Check<EventCallBack<int, int>>("e2", (_, _) => { }, NotiCenter.AddEventListener, NotiCenter.RemoveEventListener);
        Check<EventCallBack<int, int, int>>("e3", (_, _, _) => { }, NotiCenter.AddEventListener, NotiCenter.RemoveEventListener);
        Check<EventCallBack<int, int, int, int>>("e4", (_, _, _, _) => { }, NotiCenter.AddEventListener, NotiCenter.RemoveEventListener);
        Check<EventCallBack<int, int, int, int, int>>("e5", (_, _, _, _, _) => { }, NotiCenter.AddEventListener, NotiCenter.RemoveEventListener);
    }

    [Fact]
    public void NameRemovalsAtOneLevelOrAll()
    {
        NotiCenter.AddEventListener("x", Rec("x2"));
        NotiCenter.AddEventListener("x", Rec("x5"), 5);
        NotiCenter.AddEventListener("y", Rec("y2"));

        NotiCenter.RemoveEventListener("x", 2);
        // Contains without a level looks at level 2 only, so it is false although "x" is still
        // registered at 5.
        Assert.False(NotiCenter.Contains("x"));
        Assert.True(NotiCenter.Contains("x", 5));

        NotiCenter.RemoveEventListener("x");
        Assert.False(NotiCenter.Contains("x", 5));
        Assert.Equal([2, 0], NotiCenter.Levels);
        Assert.True(NotiCenter.Contains("y"));

        NotiCenter.DispatchEvent<JsonData?>("y", null);
        // A number alone removes the whole level with the names on it, and a level that does not
        // exist is ignored.
        NotiCenter.RemoveEventListener(2);
        NotiCenter.RemoveEventListener(-1);
        Assert.Equal([0], NotiCenter.Levels);
        Assert.Equal(0, NotiCenter.DispatchEvent<JsonData?>("y", null));
        Assert.Equal(["y2"], _log);

        // Level 0 goes like any other and comes back with its next listener.
        NotiCenter.AddEventListener("z", Rec("z0"), 0);
        NotiCenter.RemoveEventListener(0);
        Assert.Empty(NotiCenter.Levels);
        NotiCenter.AddEventListener("z", Rec("z0"), 0);
        Assert.Equal([0], NotiCenter.Levels);
    }

    /// <summary>
    /// A missing level raises, and so does an existing level that lacks the name.
    /// </summary>
    [Fact]
    public void RemoveTypeNeedsTheLevelAndName()
    {
        Assert.Throws<KeyNotFoundException>(() => NotiCenter.RemoveType("x", 7));
        NotiCenter.AddEventListener("x", Rec("x"), 7);
        Assert.Throws<KeyNotFoundException>(() => NotiCenter.RemoveType("y", 7));
        NotiCenter.RemoveType("x", 7);
        Assert.True(NotiCenter.Contains("x", 7));
    }

    [Fact]
    public void NegativeLevelIsRefused()
    {
        // The level is refused before it is created, so the list of levels is unchanged.
        Assert.Throws<ArgumentOutOfRangeException>(() => NotiCenter.AddEventListener("x", Rec("x"), -1));
        Assert.Equal([0], NotiCenter.Levels);
    }

    [Fact]
    public void ANullCallbackLeavesAnEmptyEntry()
    {
        // The name gets an entry without a callback, so Contains is true while a dispatch counts
        // no level.
        NotiCenter.AddEventListener("x", (EventCallBack<JsonData?>?)null);
        Assert.True(NotiCenter.Contains("x"));
        Assert.Equal(0, NotiCenter.DispatchEvent<JsonData?>("x", null));
        Assert.Equal(0, NotiCenter.RegQueueEventNum("x", 2));
    }

    [Fact]
    public void QueueListenerCountSkipsInvalidViews()
    {
        var shown = new FakeView { Valid = true };
        var gone = new FakeView { Valid = false };
        EventCallBack<JsonData?> free = Rec("free");
        NotiCenter.AddQueueEventListener<JsonData?>("x", shown.OnEvent);
        NotiCenter.AddQueueEventListener<JsonData?>("x", shown.OnEvent);
        NotiCenter.AddQueueEventListener<JsonData?>("x", gone.OnEvent);
        NotiCenter.AddQueueEventListener("x", free);
        NotiCenter.AddQueueEventListener("x", Rec("centre"), queueCenter: true);

        // Level 0 holds four callbacks, but the one whose target view is not valid is left out:
        // two for shown and one for free make 3. The centre listener is counted at level 1.
        Assert.Equal(3, NotiCenter.RegQueueEventNum("x"));
        Assert.Equal(1, NotiCenter.RegQueueEventNum("x", 1));

        // The method group makes a new delegate, but it equals the stored ones because target and
        // method are the same. One of the two is removed.
        NotiCenter.RemoveQueueEventListener<JsonData?>("x", shown.OnEvent);
        Assert.Equal(2, NotiCenter.RegQueueEventNum("x"));
    }

    [Fact]
    public void QueueListenersOfEveryShapeJoinAndLeaveLevelZeroOrTheCentreLevel()
    {
        // The flag chooses the level: false means 0, true means 1. The add hands back the callback
        // it was given, and removing at the centre level must leave the one at level 0 in place.
        static void Check<TCallback>(string name, TCallback cb, Func<string, TCallback, bool, TCallback?> add, Action<string, TCallback, bool> remove)
            where TCallback : Delegate
        {
            Assert.Same(cb, add(name, cb, false));
            Assert.True(NotiCenter.Contains(name, 0) && !NotiCenter.Contains(name, 1), name);
            Assert.Same(cb, add(name, cb, true));
            Assert.True(NotiCenter.Contains(name, 1), name);
            remove(name, cb, true);
            Assert.True(NotiCenter.Contains(name, 0) && !NotiCenter.Contains(name, 1), name);
            remove(name, cb, false);
            Assert.False(NotiCenter.Contains(name, 0), name);
        }

        Check<EventCallBack>("e0", () => { }, NotiCenter.AddQueueEventListener, NotiCenter.RemoveQueueEventListener);
        Check<EventCallBack<JsonData?>>("e1", _ => { }, NotiCenter.AddQueueEventListener, NotiCenter.RemoveQueueEventListener);
        Check<EventCallBack<int, int>>("e2", (_, _) => { }, NotiCenter.AddQueueEventListener, NotiCenter.RemoveQueueEventListener);
        Check<EventCallBack<int, int, int>>("e3", (_, _, _) => { }, NotiCenter.AddQueueEventListener, NotiCenter.RemoveQueueEventListener);
        Check<EventCallBack<int, int, int, int>>("e4", (_, _, _, _) => { }, NotiCenter.AddQueueEventListener, NotiCenter.RemoveQueueEventListener);
        Check<EventCallBack<int, int, int, int, int>>("e5", (_, _, _, _, _) => { }, NotiCenter.AddQueueEventListener, NotiCenter.RemoveQueueEventListener);
    }

    [Fact]
    public void ResetLeavesLevelZeroOnly()
    {
        NotiCenter.AddEventListener("x", Rec("x"), 20);
        // The dispatch leaves one working list in the pool, so the zero below shows that the clear
        // empties the pool as well as the listeners.
        NotiCenter.DispatchEvent<JsonData?>("x", null);
        Assert.Equal(1, NotiCenter.SpareLists);
        NotiCenter.RemoveAllEventListener();
        Assert.Equal([0], NotiCenter.Levels);
        Assert.Equal(0, NotiCenter.SpareLists);
        Assert.False(NotiCenter.Contains("x", 20));
        Assert.Equal(0, NotiCenter.DispatchEvent<JsonData?>("x", null));
        Assert.Equal(["x"], _log);
    }
}
