/*
 * Covers two small widgets and a few data records: a button that picks its title colour from its
 * icon, a component that assigns a font by address, and the upgrade and rank records with their
 * defaults. The button test builds a UI package from the JSON below and creates a row from it. The
 * font test puts preloaded fonts in GameManager's static fields and then enables the component,
 * which makes the choice.
 */
using System.Text;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Platform.UI;
using Velmar.Tests.host;

namespace Velmar.Tests.ui.widgets;

public sealed class WidgetTests : HostContentFixture
{
    private const string Package = """
    { "id": "m75qkzrn", "name": "aaaCommon", "items": [
        { "id": "a0", "type": "atlas", "file": "atlas0.png" },
        { "id": "si16u49q8", "type": "image", "name": "blue", "atlas": "a0" },
        { "id": "si16u49q9", "type": "image", "name": "brown", "atlas": "a0" },
        { "id": "other", "type": "image", "name": "other", "atlas": "a0" },
        { "id": "padx29", "type": "component", "name": "TitleButton", "extends": "button", "width": 300, "height": 100,
          "children": [ { "type": "loader", "name": "icon" }, { "type": "text", "name": "title", "color": "#112233" } ] },
        { "id": "row", "type": "component", "name": "Row", "width": 1000, "height": 100, "children": [
          { "type": "component", "name": "b1", "src": "padx29", "icon": "ui://m75qkzrnsi16u49q8" },
          { "type": "component", "name": "b2", "src": "padx29", "icon": "ui://m75qkzrnsi16u49q9" },
          { "type": "component", "name": "b3", "src": "padx29", "icon": "ui://m75qkzrnother" } ] } ] }
    """;

    [Fact]
    public void The_coloured_title_button_takes_its_title_colour_from_its_icon()
    {
        // Registered before the row is created, so that the nested buttons are built as FTYButton;
        // the IsType check in Hex fails otherwise.
        UiObjectFactory.SetPackageItemExtension("ui://m75qkzrnpadx29", typeof(FTYButton));
        UiPackage.AddPackage(Encoding.UTF8.GetBytes(Package), "aaacommon", null);
        var row = (UiComponent)UiPackage.CreateObject("aaaCommon", "Row")!;
        string Hex(string name) => Helper.ColorToString(Assert.IsType<FTYButton>(row.GetChild(name)).TitleColor);
        Assert.Equal(["17407d", "993a10", "112233"], new[] { Hex("b1"), Hex("b2"), Hex("b3") });
    }

    [Theory]
    [InlineData(fontSetter.MediumFont, "medium")]
    [InlineData(fontSetter.HeavyFont, "heavy")]
    [InlineData("ui/otherfont", "loaded")]
    public void The_font_setter_takes_the_preloaded_fonts_from_memory_and_any_other_from_the_asset_layer(string url, string expected)
    {
        PackAndInit("""{ "file": "f.ttf", "key": "ui/otherfont" }""", ("f.ttf", [0, 1, 0, 0]));
        GameManager.SourceHanSansCN_Medium = Font.FromBytes([1], "medium");
        GameManager.SourceHanSerifCN_Heavy = Font.FromBytes([2], "heavy");
        var obj = new SceneObject("label");
        // The object is held inactive while fontUrl is set, so the setter finds both its address
        // and the text component when it is enabled.
        obj.SetActive(false);
        var text = obj.AddComponent<CanvasText>();
        var setter = obj.AddComponent<fontSetter>();
        setter.fontUrl = url;
        obj.SetActive(true);
        var font = text.Font!;
        Assert.Equal(expected, font == GameManager.SourceHanSansCN_Medium ? "medium" : font == GameManager.SourceHanSerifCN_Heavy ? "heavy" : "loaded");
        // A preloaded font takes no reference in the asset layer, while a loaded one holds exactly
        // one.
        Assert.Equal(expected == "loaded" ? 1 : 0, Platform.Content.ContentSystem.GetReferenceCount("ui/otherfont"));
    }

    [Fact]
    public void A_font_setter_without_a_text_does_nothing()
    {
        // The object is active, so the setter is enabled as soon as it is added and must get
        // through that without a text component beside it.
        var setter = new SceneObject("bare").AddComponent<fontSetter>();
        Assert.Null(setter.text);
    }

    [Fact]
    public void The_upgrade_records_come_with_their_parts_and_defaults()
    {
        var data = new UIUpgradeData();
        Assert.NotNull(data.panelComData);
        Assert.NotNull(data.propertyChangeData);
        Assert.NotNull(data.needResourceComData);
        Assert.Equal(("_Null", "0", ""), (data.levelChangeComData.buffType, data.levelChangeComData.showType, data.panelComData.type));
        var success = new UIUpgradeSuccessData();
        Assert.NotNull(success.titleComData);
        Assert.NotNull(success.showComData);
        var rank = new UIUserRankItemData();
        Assert.Equal((-1, -1, 0), (rank.cube, rank.agree, rank.agreeNum));
    }
}
