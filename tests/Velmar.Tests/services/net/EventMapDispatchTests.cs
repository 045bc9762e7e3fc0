/*
 * Feeds event maps to NetworkManager.DispatchEvent and checks three results: what reaches the bus
 * and in which order, how many events stay in QueueEventCenter, and how many lists lie on its
 * stack. The constructor resets both static centres and subscribes before a test body runs, so a
 * raised event lands in `raised` as name=data. The table test registers the queued names, enqueues
 * the waiting events and then dispatches, while the other two leave the name list unset. The
 * centres, the guide flag and the console switch outlive a test, so Dispose puts them back.
 */
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.services.net;

/// <summary>Event maps into the real queue and bus: what is raised at once, what waits, what is released.</summary>
public sealed class EventMapDispatchTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();
    private readonly List<string> raised = [];

    public EventMapDispatchTests()
    {
        EngineLog.ConsoleOutput = false;
        NotiCenter.Reset();
        QueueEventCenter.Reset();
        GameManager.isGuideMode = false;
        // The text is built from the subscribed name, so a suffixed member shows up only if it is
        // raised under its base name. Null data would read "null", which tells it apart from the
        // empty data in "pushStepEgg=".
        foreach (var name in new[] { "awardChange", "tipChange", "pushStepEgg", "userInfoChange" })
            NotiCenter.AddEventListener<JsonData?>(name, data => raised.Add(name + "=" + (data?.ToString() ?? "null")));
    }

    public void Dispose()
    {
        NotiCenter.Reset();
        QueueEventCenter.Reset();
        GameManager.isGuideMode = false;
        EngineLog.ConsoleOutput = true;
        player.Dispose();
    }

    /// <summary>
    /// With tipChange=9 waiting and awardChange dispatched under rule 1, a stack flag of 1 sets the
    /// waiting event aside: awardChange is raised, live 0, stashed 1. With flag 0 tipChange goes
    /// first and awardChange stays: live 1, stashed 0.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int, string, int, int> Rows => new()
    {
        // case, waiting before (name=data,...), map, dQueueEvent, queueStack, addPushStepEgg, raised, live queue, stashed lists
        { "empty map: the egg alone, released", "", "{}", 1, 1, 1, "pushStepEgg=", 0, 0 },
        { "suffixes: two events of one base name", "", """{"awardChange_a":1,"awardChange_b":2}""", 0, 1, 0, "", 2, 0 },
        { "the first of them is released", "", """{"awardChange_a":1,"awardChange_b":2}""", 1, 1, 0, "awardChange=1", 1, 0 },
        { "merge with a waiting event", "awardChange={\"a\":1}", """{"awardChange":{"b":2}}""", 1, 0, 0, "awardChange={\"a\":1,\"b\":2}", 0, 0 },
        { "a suffixed member never merges with a waiting event", "awardChange={\"a\":1}", """{"awardChange_x":{"b":2}}""", 0, 0, 0, "", 2, 0 },
        { "stash: the new event first", "tipChange=9", """{"awardChange":1}""", 1, 1, 0, "awardChange=1", 0, 1 },
        { "any stash flag above 0 stashes", "tipChange=9", """{"awardChange":1}""", 1, 2, 0, "awardChange=1", 0, 1 },
        { "only an egg flag of 1 adds the egg", "", "{}", 1, 1, 2, "", 0, 0 },
        { "no stash: the waiting event first", "tipChange=9", """{"awardChange":1}""", 1, 0, 0, "tipChange=9", 1, 0 },
        { "rule 2, two waiting", "tipChange=8,tipChange=9", """{"awardChange":1}""", 2, 0, 0, "", 3, 0 },
        { "rule 2, all new", "", """{"awardChange":1}""", 2, 0, 0, "awardChange=1", 0, 0 },
        { "rule 2, egg gone to the stash", "tipChange=9", """{"awardChange":1}""", 2, 1, 1, "", 1, 1 },
        { "rule 3, events were waiting", "tipChange=9", """{"awardChange":1}""", 3, 0, 0, "", 2, 0 },
        { "rule 3, nothing was waiting", "", """{"awardChange":1}""", 3, 1, 0, "awardChange=1", 0, 0 },
        { "unknown rule releases nothing", "", """{"awardChange":1}""", 7, 1, 0, "", 1, 0 },
        { "unlisted names reach the bus under the base name", "", """{"userInfoChange_x":{"lv":2}}""", 1, 1, 0, "userInfoChange={\"lv\":2}", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Dispatch_follows_the_release_rule(string name, string waiting, string map, int rule, int stack, int egg, string expected, int live, int stashed)
    {
        // Must precede the dispatch: with the list unset, members go straight to the bus and
        // nothing queues.
        SetQueuedNames();
        foreach (var item in waiting.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The waiting text is cut at commas and then at "=", so a row's waiting JSON can
            // contain neither.
            var parts = item.Split('=');
            QueueEventCenter.Enqueue(parts[0], JsonData.Parse(parts[1]));
        }

        // The cast lets a row pass a number outside the known rules, such as 7.
        NetworkManager.DispatchEvent(JsonData.Parse(map), (DequeueType)rule, stack, egg);

        Assert.Equal(expected, string.Join(" ", raised));
        Assert.Equal(live, QueueEventCenter.Count());
        Assert.Equal(stashed, QueueEventCenter.EventStackCount());
        Assert.NotNull(name);
    }

    [Fact]
    public void While_the_list_is_unset_every_member_goes_to_the_bus()
    {
        NetworkManager.DispatchEvent(JsonData.Parse("""{"awardChange":1,"tipChange_2":"t"}"""), DequeueType.Dequeue, 1, 0);
        Assert.Equal(["awardChange=1", "tipChange=t"], raised);
        Assert.True(QueueEventCenter.IsEmptyStack());
    }

    [Fact]
    public void Guide_mode_appends_no_step_egg()
    {
        GameManager.isGuideMode = true;
        NetworkManager.DispatchEvent(JsonData.NewObject());
        Assert.Empty(raised);
        Assert.True(QueueEventCenter.IsEmptyStack());
    }

    private static void SetQueuedNames()
    {
        // InitEvent comes before the queueEventCenter event. Afterwards awardChange and tipChange
        // are queued names, and the last row counts on userInfoChange staying outside the list.
        QueueEventCenter.InitEvent();
        NotiCenter.DispatchEvent<JsonData?>("queueEventCenter", null);
    }
}
