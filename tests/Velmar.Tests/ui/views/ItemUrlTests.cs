using Platform.Json;
using Platform.UI;

namespace Velmar.Tests.ui.views;

public sealed class ItemUrlTests : ViewsFixture
{
    // Items: "gem" has a row naming the test package, "lost" a row naming an item nobody has.
    private const string Items = """{"1": ["1", "gem", "Views", "white"], "2": ["2", "lost", "Views", "nothing"], "3": ["3", "loadOne", "Game", "tipIcon"]}""";

    /// <summary>
    /// The hooks answer for one table and return null for any other key, so a lookup that reads a
    /// different table finds no rows.
    /// </summary>
    public ItemUrlTests()
    {
        HostAssetHooks.IsInitGameConfig = () => true;
        HostAssetHooks.GetConfigDataByKey = key => key == FItemConfig.TableName ? JsonData.Parse(Items) : null;
        // "aaaCommonLoad" holds an item "tipIcon", asked before any row's own package.
        Views.AddUIPackage(Utf8("""
            { "id": "cld9", "name": "aaaCommonLoad", "items": [ { "id": "a", "type": "atlas", "file": "x.png" },
              { "id": "ti", "type": "image", "name": "tipIcon", "atlas": "a" } ] }
            """), "aaaCommonLoad");
    }

    [Fact]
    public void An_item_id_is_looked_for_in_the_common_packages_then_in_its_rows_package()
    {
        // The row of "loadOne" names package "Game", yet the answer comes from "aaaCommonLoad",
        // whose "tipIcon" has the same item name and is searched earlier.
        Assert.Equal("ui://cld9ti", Views.GetResUrlByID("loadOne"));
        Assert.Equal("ui://vws0w0", Views.GetResUrlByID("gem"));
        // Added for the URL, but not recorded in the package list.
        Assert.True(Views.mUIPacks.ContainsKey("views"));
        Assert.DoesNotContain("views", Views.packList);
        Assert.Null(Views.GetResUrlByID("lost"));
        // Without a row the id names an item of "aaaCommon".
        Assert.Equal("ui://m75qkzrnsi16u49q9", Views.GetResUrlByID("iconBrown"));
        Assert.True(Views.mUIPacks.ContainsKey("aaacommon"));
        Assert.Null(Views.GetResUrlByID("nothing"));
    }

    [Fact]
    public void The_default_id_and_the_stand_in_name_answer_for_a_missing_item()
    {
        Assert.Equal("ui://vws0w0", Views.GetResUrlByID("unknown", "gem"));
        // When the default id fails as well the result is an empty string, whereas the
        // one-argument call gives null for a miss.
        Assert.Equal("", Views.GetResUrlByID("unknown", "unknown too"));
        Assert.Equal("ui://cld9ti", Views.GetResUrlOrHaceName("nothing", "loadOne"));
        Assert.Equal("ui://m75qkzrnsi16u49q8", Views.GetResUrlOrHaceName("iconBlue"));
    }

    /// <summary>
    /// The type picks the middle part of the item name and the row's "url" the last, so "fish_7"
    /// with "normal" ends in "普通鱼_carp" and with an empty type in "珍品鱼_carp". "white" has no row
    /// and is used as the item name unchanged.
    /// </summary>
    [Theory]
    [InlineData("fish_7", "normal", "资源_普通鱼_carp")]
    [InlineData("other_2", "other", "资源_其他物种_crab")]
    [InlineData("fish_7", "", "资源_珍品鱼_carp")]
    [InlineData("white", "normal", "white")]
    public void A_species_is_named_by_its_row_of_the_fish_table(string resName, string type, string item)
    {
        GameManager.Instance!.gameConfigDict["fish"] = JsonData.Parse("""{"fish_7": {"url": "carp"}, "other_2": {"url": "crab"}}""");
        var species = Utf8("""
            { "id": "fsh9", "name": "Fish", "items": [ { "id": "a", "type": "atlas", "file": "x.png" },
              { "id": "c", "type": "image", "name": "资源_普通鱼_carp", "atlas": "a" },
              { "id": "d", "type": "image", "name": "资源_其他物种_crab", "atlas": "a" },
              { "id": "e", "type": "image", "name": "资源_珍品鱼_carp", "atlas": "a" },
              { "id": "w", "type": "image", "name": "white", "atlas": "a" } ] }
            """);
        Views.AddUIPackage(species, "Fish");
        Assert.Equal(UiPackage.GetItemUrl("Fish", item), Views.GetSourceUrl("Fish", resName, type));
        // Two nulls would pass the comparison above, so this proves that the item was really
        // found.
        Assert.NotNull(Views.GetSourceUrl("Fish", resName, type));
    }
}
