/*
 * Verifies what the analytics SDK records for each tracked event: name, kind, instance, event id
 * and properties. Events go to the static Events list and, once LogPath is set, to a file with one
 * JSON object per line. An app id argument picks the instance; without one the event belongs to
 * the default instance. Super properties and first-time events are kept separately for each
 * instance, and Player.Reset clears all of this between runs.
 */
using System.Text.Json;
using Platform.Engine;
using Platform.Sdk;

namespace Platform.Tests.Sdk;

public sealed class AnalyticsSdkTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Returns the number of times it has been asked as the property's value, so an event shows
    /// which request filled it.
    /// </summary>
    private sealed class Counting(string key) : IDynamicSuperPropertiesProvider
    {
        public int Asked;

        public Dictionary<string, object?> GetDynamicSuperProperties() => new() { [key] = ++Asked };
    }

    [Fact]
    public void Each_event_gets_its_own_instance_super_properties_asked_anew()
    {
        var main = new Counting("userId");
        var other = new Counting("serverId");
        AnalyticsSdk.SetDynamicSuperPropertiesProvider(main);
        // The first provider serves the default instance and this one serves only the instance
        // named second.
        AnalyticsSdk.SetDynamicSuperPropertiesProvider(other, "second");

        AnalyticsSdk.Track("music");
        AnalyticsSdk.TrackUpdatable("effect", new Dictionary<string, object?> { ["on"] = true }, "e-7");
        AnalyticsSdk.Track("lookNotice", "second");

        var events = AnalyticsSdk.Events;
        Assert.Equal(["music", "effect", "lookNotice"], events.Select(e => e.Name));
        Assert.Equal([AnalyticsEventKind.Plain, AnalyticsEventKind.Updatable, AnalyticsEventKind.Plain], events.Select(e => e.Kind));
        Assert.Equal(["", "", "second"], events.Select(e => e.AppId));
        Assert.Equal([null, "e-7", null], events.Select(e => e.EventId));
        // The two default-instance events ask main in turn and get 1 and 2. The third event asks
        // other for the first time and gets 1, leaving main at two requests.
        Assert.Equal(1, events[0].Properties["userId"]);
        Assert.Equal(2, events[1].Properties["userId"]);
        Assert.Equal(true, events[1].Properties["on"]);
        Assert.Equal(1, events[2].Properties["serverId"]);
        Assert.False(events[2].Properties.ContainsKey("userId"));
        Assert.Equal(2, main.Asked);
    }

    [Fact]
    public void A_first_time_event_is_sent_once_per_name_and_instance_with_a_copy_of_its_properties()
    {
        var properties = new Dictionary<string, object?> { ["level"] = 3 };
        AnalyticsSdk.TrackFirst("targetSystem", properties);
        // Changed after the first call: that event must still hold 3. The repeat on the default
        // instance is dropped, so 4 appears only in the event of the second instance.
        properties["level"] = 4;
        AnalyticsSdk.TrackFirst("targetSystem", properties);
        AnalyticsSdk.TrackFirst("targetSystem", properties, "second");
        AnalyticsSdk.TrackFirst("openShoppingMall", null);

        var events = AnalyticsSdk.Events;
        // Four calls leave three events, because a first-time event is identified by instance and
        // name together.
        Assert.Equal([("", "targetSystem"), ("second", "targetSystem"), ("", "openShoppingMall")], events.Select(e => (e.AppId, e.Name)));
        Assert.All(events, e => Assert.Equal(AnalyticsEventKind.First, e.Kind));
        Assert.Equal(3, events[0].Properties["level"]);
        Assert.Equal(4, events[1].Properties["level"]);
        // Null properties are recorded as an empty set, so readers need no null check.
        Assert.Empty(events[2].Properties);
    }

    [Fact]
    public void Events_are_appended_to_the_log_as_json_lines_and_a_reset_forgets_everything()
    {
        var log = Path.Combine(_player.Root, "analytics.jsonl");
        AnalyticsSdk.LogPath = log;
        AnalyticsSdk.Track("music");
        AnalyticsSdk.TrackUpdatable("chatFrameSize", new Dictionary<string, object?> { ["size"] = 2 }, "id-1");
        AnalyticsSdk.Logout();
        AnalyticsSdk.Logout();

        var lines = File.ReadAllLines(log).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Logouts are counted but write no line, so only the two tracked events are in the file.
        Assert.Equal(2, lines.Length);
        Assert.Equal("music", lines[0].GetProperty("name").GetString());
        Assert.Equal("Updatable", lines[1].GetProperty("kind").GetString());
        Assert.Equal("id-1", lines[1].GetProperty("eventId").GetString());
        Assert.Equal(2, lines[1].GetProperty("properties").GetProperty("size").GetInt32());
        Assert.Equal(2, AnalyticsSdk.Logouts);

        Player.Reset();
        Assert.Empty(AnalyticsSdk.Events);
        Assert.Equal(0, AnalyticsSdk.Logouts);
        Assert.Null(AnalyticsSdk.LogPath);
        // Tracking still works after the reset: with no log path set, the event is kept in memory
        // alone.
        AnalyticsSdk.TrackFirst("targetSystem", null);
        Assert.Single(AnalyticsSdk.Events);
    }
}
