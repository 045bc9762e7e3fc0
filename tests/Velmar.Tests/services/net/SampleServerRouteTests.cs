using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using GameServer;
using Platform.Json;

namespace Velmar.Tests.services.net;

/// <summary>The sample server's game routes as the host reads them, through the request layer.</summary>
public sealed class SampleServerRouteTests(GameServerFixture server) : NetFixture(server), IClassFixture<GameServerFixture>
{
    [Theory]
    [InlineData(UpdateOrder.None, 0, 0)]
    [InlineData(UpdateOrder.Content, 0, 1)]
    [InlineData(UpdateOrder.App, 1, 0)]
    public void The_update_check_orders_what_the_server_data_says(UpdateOrder order, int strong, int hot)
    {
        Server.State.Update = order;
        try
        {
            // The update check's own descriptor.
            var (isError, result) = Request(new JsonObject
            {
                ["url"] = Server.Url + "/login/checkUpdate",
                ["times"] = 1000000,
                ["isShowLoading"] = false,
                ["version"] = "2.6.1",
                ["channelId"] = CCD._channelType,
                ["http"] = 1,
                ["mark"] = CCD._serverKey + CCD._bucketKey,
            });
            Assert.False(isError);
            var orders = result!["checkUpdateChange"]!;
            Assert.Equal(strong, orders["strongUpdate"]!.GetValueInt("isUpdate"));
            Assert.Equal(hot, orders["hotUpdate"]!.GetValueInt("isUpdate"));
            Assert.Equal(Server.ContentUrl, orders["hotUpdate"]!.GetValueString("url"));
            Assert.Equal(1, result["sdkSwitchChange"]!.GetValueInt("isPopClientError"));
        }
        finally
        {
            Server.State.Update = UpdateOrder.None;
        }
    }

    [Fact]
    public void Login_names_the_connector_and_a_configuration_whose_md5_matches_its_text()
    {
        var (isError, result) = Request(Descriptor("/login/login"));
        Assert.False(isError);
        var login = result!["serverDataChange"]!;
        Assert.Equal(("sample_channel", "127.0.0.1", Server.Connector.Port, "connector.entryHandler.enter"),
            (login.GetValueString("channelId"), login.GetValueString("host"), login.GetValueInt("port"), login.GetValueString("route")));

        var config = result["configChange"]!;
        Assert.Equal("sample", config.GetValueString("mark"));
        var downloaded = new List<string?>();
        Net.RequestConfig(config.GetValueString("url"), (_, text) => downloaded.Add(text));
        Assert.True(Pump(() => downloaded.Count == 1));
        Assert.Equal(config.GetValueString("md5"), Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(downloaded[0]!))));

        Replies.Clear();
        var (_, dispatched) = Request(Descriptor("/user/dispatchConnectorServer"));
        Assert.Equal(login.ToString(), dispatched!["serverDataChange"]!.ToString());
    }
}
