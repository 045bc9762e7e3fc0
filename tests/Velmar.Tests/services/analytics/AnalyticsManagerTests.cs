/*
 * Calls AnalyticsManager as the script module would and checks what AnalyticsSdk recorded, in its
 * Events list or in the JSON lines written to LogPath. The other tests cover the constants of
 * AnalyticsEventName, the attribution reporters and the property maps of DynamicProp. The exact
 * comparisons of Events need a list that is empty when the test begins.
 */
using System.Text.Json.Nodes;
using Platform.Engine;
using Platform.Sdk;

namespace Velmar.Tests.services.analytics;

/// <summary>The script module's analytics calls as the analytics SDK receives them.</summary>
public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();

    public void Dispose()
    {
        AppLogReporterBehavior.Reset();
        player.Dispose();
    }

    [Fact]
    public void Super_properties_are_merged_into_every_event_of_the_default_instance_only()
    {
        // Set before the first tracking call, since both default-instance events must carry these
        // three values.
        AnalyticsManager.SetDynamicSuperProperties(7, "12", 3);
        AnalyticsManager.NormalTrack(AnalyticsEventName.OpenShoppingMall);
        AnalyticsManager.UpdatableEvent("level", new() { ["stage"] = 4 }, "run-1");
        // The second argument selects the instance: it returns as the event's AppId, which stays
        // empty for the two calls above.
        AnalyticsManager.NormalTrack("elsewhere", "other-app");

        var events = AnalyticsSdk.Events;
        Assert.Equal(["openShoppingMall", "level", "elsewhere"], events.Select(e => e.Name));
        Assert.Equal(["", "", "other-app"], events.Select(e => e.AppId));
        foreach (var e in events.Take(2))
        {
            Assert.Equal(7, e.Properties["userId"]);
            Assert.Equal("12", e.Properties["channelId"]);
            Assert.Equal(3, e.Properties["serverId"]);
        }
        // The event's own property stands beside the merged ones and does not replace them.
        Assert.Equal(4, events[1].Properties["stage"]);
        Assert.Equal("run-1", events[1].EventId);
        Assert.Empty(events[2].Properties);
    }

    [Fact]
    public void The_host_s_event_names_keep_their_texts()
    {
        // Compared with literal texts, because code using the constants would still compile after
        // one of the texts changed.
        string[] names =
        [
            AnalyticsEventName.Music, AnalyticsEventName.Effect, AnalyticsEventName.ReverseGameButton, AnalyticsEventName.ChatFrameSize,
            AnalyticsEventName.TargetSystem, AnalyticsEventName.LookNotice, AnalyticsEventName.OpenShoppingMall,
        ];
        Assert.Equal(["music", "effect", "reverseGameButton", "chatFrameSize", "targetSystem", "lookNotice", "openShoppingMall"], names);
    }

    [Fact]
    public void The_attribution_reporter_is_inert_and_the_component_owns_one_of_its_own()
    {
        // Read twice to show that the component keeps one reporter and does not build a new one
        // per access.
        var own = AppLogReporterBehavior.Instance.Reporter;
        Assert.NotSame(AppLogReporter.Instance, own);
        Assert.Same(own, AppLogReporterBehavior.Instance.Reporter);
        Assert.Same(AppLogReporter.Instance, AppLogReporter.Instance);

        // A payment and a registration come first, so the false and the three empty ids below hold
        // even after use.
        own.RegisterPayEvent("coin", "60 coins", "p1", 1, "store", "CNY", true, 6);
        AppLogReporterBehavior.Instance.OnRegister();
        Assert.False(own.Initialize());
        Assert.Equal(("", "", ""), (own.GetSSId(), own.GetDeviceId(), own.GetInstallId()));
    }

    [Fact]
    public void A_dynamic_prop_answers_a_new_map_each_time_and_defaults_to_unknown()
    {
        var prop = new DynamicProp(7, "12", 3);
        var first = prop.GetDynamicSuperProperties();
        // Changing the returned map must not reach the prop: the next call still answers 7, not
        // 99.
        first["userId"] = 99;
        Assert.Equal(7, prop.GetDynamicSuperProperties()["userId"]);
        // Without arguments the channel is the text "-1" while the other two are the number -1.
        Assert.Equal(
            new Dictionary<string, object?> { ["userId"] = -1, ["channelId"] = "-1", ["serverId"] = -1 },
            new DynamicProp().GetDynamicSuperProperties());
    }

    [Fact]
    public void First_events_count_once_and_events_are_written_as_json_lines_when_enabled()
    {
        // The unique name keeps simultaneous runs from writing into one file.
        var path = Path.Combine(Path.GetTempPath(), $"analytics-{Guid.NewGuid():N}.jsonl");
        AnalyticsSdk.LogPath = path;
        try
        {
            AnalyticsManager.FirstEvent("install", new() { ["from"] = "store" });
            // Repeats the name with other properties. Three calls therefore leave two lines, and
            // the first still says "store".
            AnalyticsManager.FirstEvent("install", new() { ["from"] = "again" });
            AnalyticsManager.NormalTrack(AnalyticsEventName.Music);

            var lines = File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!).ToArray();
            Assert.Equal(2, lines.Length);
            Assert.Equal("First", (string?)lines[0]["kind"]);
            Assert.Equal("store", (string?)lines[0]["properties"]!["from"]);
            Assert.Equal("music", (string?)lines[1]["name"]);
        }
        finally
        {
            // Delete accepts a missing file, so a failure before the first write is not hidden by
            // a second exception.
            File.Delete(path);
        }
    }
}
