/*
 * Exercises the manager that shows and hides feature entries in answer to notifications. The
 * constructor installs a table, initialises the manager and records released unlock events; the
 * tests register entries through Entry, dispatch or queue an event, and check which objects are
 * active. DispatchEvent reaches listeners at once, while events in QueueEventCenter wait for
 * Dequeue, so the handler of a queued event has to release the next one or the queue stalls.
 * Several tests queue a trailing event to see whether that happened.
 */
using Platform.Engine;
using Platform.Json;
using Platform.UI;
using Velmar.Tests.gameflow;

namespace Velmar.Tests.ui.widgets;

/// <summary>Feature entries on a service object with a "systemNameMap" table; entries are plain scene objects.</summary>
public sealed class GameSystemManagerTests : GameServiceFixture
{
    private readonly GameSystemManager systems;
    private readonly List<string> unlocked = [];

    public GameSystemManagerTests()
    {
        InstallConfig("""{ "systemNameMap": { "mine": { "client": 1 }, "store": { "client": 0 } } }""");
        systems = new SceneObject("systems").AddComponent<GameSystemManager>();
        systems.Init();
        // Unlock announcements travel through the queue, so this list grows when one is released,
        // not when it is enqueued.
        NotiCenter.AddQueueEventListener<JsonData?>(GameSystemManager.SystemUnLock, d => unlocked.Add(d!.ToString()));
    }

    /// <summary>
    /// The button becomes the entry's first child, which is where Button looks for it, so Button
    /// must not be used on an entry made with withButton false.
    /// </summary>
    private SceneObject Entry(string id, bool withButton = true, SceneObject? marker = null)
    {
        var entry = new SceneObject(id);
        if (withButton)
        {
            var button = new SceneObject(id + "Btn");
            button.Transform.SetParent(entry.Transform);
            button.AddComponent<UiPanel>();
        }
        systems.AddSystem(id, entry, marker);
        return entry;
    }

    private static SceneObject Button(SceneObject entry) => entry.Transform.GetChild(0).SceneObject;

    private static JsonData Ids(params string[] ids) => JsonData.Parse("[" + string.Join(",", ids.Select(i => $"\"{i}\"")) + "]")!;

    [Theory]
    [InlineData("mine", "mine")]
    [InlineData("store", "")]
    [InlineData("nowhere", "")]
    public void An_opened_system_announces_its_unlock_only_when_the_table_asks_and_the_queue_moves_on(string id, string announced)
    {
        // No listener is added for this event; it stands in the queue only to be counted, and
        // shows whether an unlock went ahead of it.
        QueueEventCenter.Enqueue("later", new JsonData(1));
        var opened = new List<string>();
        NotiCenter.AddEventListener<JsonData?>(GameSystemManager.SingleSystemOpen, d => opened.Add(d!.ToString()));
        var entry = Entry(id);
        entry.SetActive(false);
        Button(entry).SetActive(false);

        NotiCenter.DispatchEvent("openSystem", Ids(id));
        Assert.True(Button(entry).ActiveSelf);

        Assert.Equal(announced, string.Concat(unlocked));
        Assert.Equal([id], opened);
        Assert.True(entry.ActiveSelf);
        // The unlock was released first; without one, the waiting event was.
        Assert.Equal(announced.Length > 0 ? 1 : 0, QueueEventCenter.Count());
    }

    [Fact]
    public void Tips_go_to_the_front_so_the_last_one_comes_first()
    {
        // Each id is put at the head, so after a and b the order is b, a. One release delivers b,
        // and a waits for the next Dequeue.
        NotiCenter.DispatchEvent("systemOpenTipsChange", Ids("a", "b"));
        Assert.Equal(["b"], unlocked);
        QueueEventCenter.Dequeue();
        Assert.Equal(["b", "a"], unlocked);
    }

    [Fact]
    public void Closing_all_hides_every_entry_but_the_three_shown_while_closed_and_markers_follow()
    {
        var marker = new SceneObject("storeLocked");
        var store = Entry("store", marker: marker);
        var kitchen = Entry("kitchenSystem");
        // An entry of the shown-while-closed group starts hidden here, so that its switch to
        // visible can be seen.
        kitchen.SetActive(false);
        QueueEventCenter.Enqueue("closeSystem", new JsonData("0"));
        QueueEventCenter.Enqueue("after", new JsonData(1));
        var after = 0;
        NotiCenter.AddQueueEventListener<JsonData?>("after", _ => after++);
        QueueEventCenter.Dequeue();

        Assert.Equal((false, true, 1), (store.ActiveSelf, kitchen.ActiveSelf, after));
        // Opening all is the mirror image: the ordinary entry returns, the closed-state entry
        // hides, and the marker, shown while its system is closed, goes away.
        NotiCenter.DispatchEvent("openAllSystem", (JsonData?)null);
        Assert.Equal((true, false, false), (store.ActiveSelf, kitchen.ActiveSelf, marker.ActiveSelf));
    }

    [Fact]
    public void A_queued_close_without_data_still_lets_the_queue_go_on()
    {
        // Null data names nothing to close, but the handler must still release the next event, or
        // after would stay 0.
        QueueEventCenter.Enqueue("closeSystem", null);
        QueueEventCenter.Enqueue("after", new JsonData(1));
        var after = 0;
        NotiCenter.AddQueueEventListener<JsonData?>("after", _ => after++);
        QueueEventCenter.Dequeue();
        Assert.Equal(1, after);
    }

    [Fact]
    public void Selecting_a_system_leaves_only_its_buttons_and_init_twice_listens_once()
    {
        var store = Entry("store");
        var mine = Entry("mine");
        NotiCenter.DispatchEvent("selectSystem", new JsonData("store"));
        Assert.Equal((true, false), (Button(store).ActiveSelf, Button(mine).ActiveSelf));
        // The id given has no entry, yet the button hidden by the selection comes back, so showing
        // it does not depend on being listed.
        NotiCenter.DispatchEvent("openUnlockSystemBtn", Ids("x"));
        Assert.True(Button(mine).ActiveSelf);

        systems.UnInit();
        systems.Init();
        // A repeated Init must not add the handlers again, or one event would be handled twice.
        // The invocation lists are flattened because one collected delegate can hold several
        // handlers.
        systems.Init();
        Assert.Single(NotiCenter.CollectDelegate("openSystem").SelectMany(d => d.GetInvocationList()));
        Assert.Single(NotiCenter.CollectDelegate("closeSystem").SelectMany(d => d.GetInvocationList()));
    }
    [Fact]
    public void An_update_spares_the_listed_systems_shows_them_as_open_and_releases_nothing()
    {
        var marker = new SceneObject("storeLocked");
        var store = Entry("store", marker: marker);
        var mine = Entry("mine");
        var kitchen = Entry("kitchenSystem", withButton: false);
        // The objects start in the opposite of the state expected later, so each check proves that
        // the update set it.
        marker.SetActive(false);
        Button(store).SetActive(false);
        Button(mine).SetActive(false);
        mine.SetActive(false);
        QueueEventCenter.Enqueue("after", new JsonData(1));
        var opened = new List<string>();
        NotiCenter.AddEventListener<JsonData?>(GameSystemManager.SingleSystemOpen, d => opened.Add(d!.ToString()));

        // Listed ids count as open and the rest as closed: store hides and its marker shows, mine
        // shows, and kitchenSystem hides because its visibility is inverted. The id without an
        // entry raises no SingleSystemOpen.
        NotiCenter.DispatchEvent("updateUnlockSystemShow", Ids("mine", "kitchenSystem", "nowhere"));

        Assert.Equal((false, true, false), (store.ActiveSelf, mine.ActiveSelf, kitchen.ActiveSelf));
        Assert.Equal(["mine", "kitchenSystem"], opened);
        Assert.True(marker.ActiveSelf);
        // Every open system's buttons are shown, also under an entry that is hidden.
        Assert.Equal((true, true), (Button(store).ActiveSelf, Button(mine).ActiveSelf));
        Assert.Equal(1, QueueEventCenter.Count());
        Assert.Empty(unlocked);
        Assert.Same(mine, systems.GetSystemGb("mine"));
    }

    [Fact]
    public void A_queued_close_of_a_list_hides_only_its_held_systems()
    {
        var store = Entry("store");
        var mine = Entry("mine");
        var kitchen = Entry("kitchenSystem");
        kitchen.SetActive(false);
        // Of the listed ids, mine hides, kitchenSystem appears because it is inverted, and the
        // unknown one is passed over without blocking the queue. The unlisted store is left as it
        // was.
        QueueEventCenter.Enqueue("closeSystem", Ids("mine", "kitchenSystem", "nowhere"));
        QueueEventCenter.Enqueue("after", new JsonData(1));
        var after = 0;
        NotiCenter.AddQueueEventListener<JsonData?>("after", _ => after++);
        QueueEventCenter.Dequeue();
        Assert.Equal((true, false, true, 1), (store.ActiveSelf, mine.ActiveSelf, kitchen.ActiveSelf, after));

        // Closing all but a list spares the listed ones.
        mine.SetActive(true);
        systems.ClosedAllSystem(Ids("mine"));
        Assert.Equal((false, true), (store.ActiveSelf, mine.ActiveSelf));
    }

    [Fact]
    public void The_festival_lantern_is_found_under_the_scene_model()
    {
        var model = new SceneObject("UIScenceModel");
        var main = new SceneObject("主界面");
        main.Transform.SetParent(model.Transform);
        var lantern = new SceneObject("节日灯笼");
        lantern.Transform.SetParent(main.Transform);
        // FindObj resolves its path from this model, so it must be set first; the path leaves out
        // the model's own name.
        systems.UIScenceModel = model;
        Assert.Same(lantern, systems.FindObj("主界面/节日灯笼", false));
        Assert.Null(systems.FindObj("主界面/没有", false));
        systems.CheakOpenFestival(false);
        Assert.False(lantern.ActiveSelf);
        systems.CheakOpenFestival(true);
        Assert.True(lantern.ActiveSelf);
        Assert.True(systems.IsOpen("mine") && !systems.IsOpen("closeYYd") && !systems.IsOpen("waterTigerHomeSystem"));
    }
}
