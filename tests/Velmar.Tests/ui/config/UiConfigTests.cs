/*
 * Checks how the keyed UI tables combine two sources: tab-separated files from the packed content
 * and rows handed over by HostAssetHooks once the game configuration is ready. Tables load on the
 * first read and remember that in static state, which is why the constructor resets them before
 * packing. One test stays with the local files; the other switches the configuration on between
 * two reads.
 */
using Platform.Json;
using Velmar.Tests.host;
using Velmar.Tests.ui;

namespace Velmar.Tests.ui.config;

public sealed class UiConfigTests : HostContentFixture
{
    public UiConfigTests()
    {
        UiTables.Reset();
        // A file starts with a line of column names and a line of types, then the rows. The view
        // table has an empty line before UILost, so that row must stay unread.
        PackAndInit(
            """
            { "file": "e_UIView.txt", "key": "e_uiview" },
            { "file": "e_KeyToColor.txt", "key": "gameconfig/e_keytocolor" },
            { "file": "e_KeyToName.txt", "key": "gameconfig/e_keytoname" }
            """,
            ("e_UIView.txt", Utf8("className\tpackName\tcomName\nstring\tstring\tstring\nUILogin\tLogin\tLoginView\nUIHome\taaaMain\tMainView\n\nUILost\tLost\tLost\n")),
            ("e_KeyToColor.txt", Utf8("key\tcolor\nstring\tstring\ngold\t#FFD040\n")),
            ("e_KeyToName.txt", Utf8("key\tname\nstring\tstring\ngold\t金币\n")));
    }

    [Fact]
    public void Before_the_configuration_the_local_table_is_read_once_up_to_its_first_empty_line()
    {
        var login = UIViewConfig.Get("UILogin")!;
        Assert.Equal(("UILogin", "Login", "LoginView"), (login.className, login.packName, login.comName));
        Assert.Null(UIViewConfig.Get("UILost"));
        Assert.Null(UIViewConfig.Get("NoSuchClass"));
        Assert.Equal(["UILogin", "UIHome"], UIViewConfig.GetKeys());
        // Read once: a second read does not load it again, so a row taken out stays out.
        UIViewConfig.m_Dic.Remove("UIHome");
        Assert.Null(UIViewConfig.Get("UIHome"));
        Assert.Equal("#FFD040", KeyToColorConfig.Get("gold")!.color);
        Assert.Equal("金币", KeyToNameConfig.Get("gold")!.name);
    }

    [Fact]
    public void Once_the_configuration_is_ready_its_rows_join_the_local_ones_and_win_on_the_same_key()
    {
        // Loads the local rows while the configuration is not ready, so the later reads have to
        // merge into a filled table.
        Assert.NotNull(UIViewConfig.Get("UIHome"));
        HostAssetHooks.IsInitGameConfig = () => true;
        // Fields start at index 1 of a row: ["x", "UIHome", "Home2", "HomeView2"] is stored under
        // "UIHome", not under its outer name "a".
        HostAssetHooks.GetConfigDataByKey = key => key switch
        {
            "UIView" => JsonData.Parse("""{"a": ["x", "UIHome", "Home2", "HomeView2"], "b": ["x", "UIShop", "Shop", "ShopView"]}"""),
            "KeyToColor" => JsonData.Parse("""{"1": ["x", "gold", "#101010"]}"""),
            "KeyToName" => JsonData.Parse("""{"1": ["x", "gold", "金子"]}"""),
            _ => null,
        };
        Assert.Equal(("#101010", "金子"), (KeyToColorConfig.Get("gold")!.color, KeyToNameConfig.Get("gold")!.name));
        var home = UIViewConfig.Get("UIHome")!;
        Assert.Equal(("Home2", "HomeView2"), (home.packName, home.comName));
        Assert.Equal("ShopView", UIViewConfig.Get("UIShop")!.comName);
        // The configuration has no such row, so the local one remains.
        Assert.Equal("LoginView", UIViewConfig.Get("UILogin")!.comName);

        // Cleared, the next read takes the configuration again over the rows kept.
        HostAssetHooks.GetConfigDataByKey = _ => JsonData.Parse("""{"a": ["x", "UIHome", "Home3", "HomeView3"]}""");
        UIViewConfig.ClearInitState();
        Assert.Equal("Home3", UIViewConfig.Get("UIHome")!.packName);
        // The new configuration lacks this row; it survives because ClearInitState forgets only
        // that the table was loaded.
        Assert.NotNull(UIViewConfig.Get("UIShop"));
    }
}
