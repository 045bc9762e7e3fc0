/*
 * Sends one request with "isShowLoading" to the sample server and asks the script module's own
 * UINetLoading type whether its panel is open. The script host must be initialised before the
 * request.
 */
using System.Text.Json.Nodes;

namespace Velmar.Tests.services.net;

/// <summary>The loading panel of the real sample module, opened and closed by the request layer.</summary>
public sealed class LoadingPanelTests(GameServerFixture server) : host.HostContentFixture, IClassFixture<GameServerFixture>
{
    /// <summary>
    /// The type is looked up by name in the script host and called by reflection. Naming the
    /// parameter type picks the overload that takes a string.
    /// </summary>
    private static bool IsLoading(string name) =>
        (bool)ScriptModuleHost.Instance.GetType("UINetLoading")!.GetMethod("IsLoading", [typeof(string)])!.Invoke(null, [name])!;

    [Fact]
    public void A_request_holds_the_module_s_panel_open_until_its_outcome()
    {
        NetworkManager.Reset();
        NetworkManager.ResetHooks();
        PackManifestAndInit("\"assets\": [], \"scriptModule\": \"code/hotfix\"");
        ScriptModuleHost.Instance.Init();
        var replies = 0;

        NetworkManager.Instance.RequestGameServer(new JsonObject
        {
            ["url"] = server.Server.Url + "/test/again/1",
            ["isShowLoading"] = true,
        }, (_, _) => replies++);
        // The panel goes by the last segment of the address, here "1". No frame has run yet, so it
        // opened within the call itself.
        Assert.True(IsLoading("1"));
        Assert.True(Player.RunUntil(() => replies == 1, TimeSpan.FromSeconds(20)));
        Assert.False(IsLoading("1"));
    }
}
