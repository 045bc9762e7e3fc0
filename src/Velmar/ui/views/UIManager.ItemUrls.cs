using Platform.UI;

/// <summary>
/// Item URLs by item id: the item table names the package and the item; the two common packages are
/// asked first. Packages added here for a URL are not recorded in the package list.
/// </summary>
public partial class UIManager
{
    private const string DefaultItemPackage = "aaaCommon";

    /// <summary>
    /// The URL of an item id: found in "aaaCommonLoad", else in "aaaCommonDynamic", else in the package its
    /// row names (added for it); without a row the id is the item's name in "aaaCommon".
    /// </summary>
    public string? GetResUrlByID(string id)
    {
        var row = FItemConfig.Get(id);
        var package = row?.packName ?? DefaultItemPackage;
        var item = row?.resName ?? id;
        var url = ItemUrl("aaaCommonLoad", item) ?? ItemUrl("aaaCommonDynamic", item);
        if (url != null) return url;
        AddPackage(package);
        return ItemUrl(package, item);
    }

    /// <summary>The URL of the item of <paramref name="id"/>'s row, else of <paramref name="defaultID"/>'s; empty when neither has a row.</summary>
    public string? GetResUrlByID(string id, string defaultID)
    {
        var row = FItemConfig.Get(id) ?? FItemConfig.Get(defaultID);
        if (row == null) return "";
        AddPackage(row.packName);
        return ItemUrl(row.packName, row.resName);
    }

    /// <summary>The URL of <paramref name="name"/>, else of the stand-in <paramref name="haceName"/>.</summary>
    public string? GetResUrlOrHaceName(string name, string haceName = "成就通用")
    {
        var url = GetResUrlByID(name);
        return string.IsNullOrEmpty(url) ? GetResUrlByID(haceName) : url;
    }

    /// <summary>
    /// The URL of a resource of a package; a fish or other species ("fish_", "other_") is named by its row
    /// of the configuration table "fish" ("资源_" + category + "_" + its "url"). Without such an item, the
    /// URL of the name as an item id.
    /// </summary>
    public string? GetSourceUrl(string pkgName, string resName, string type = "")
    {
        var name = resName;
        if (resName.Contains("fish_", StringComparison.Ordinal) || resName.Contains("other_", StringComparison.Ordinal))
        {
            var category = type switch { "other" => "其他物种", "normal" => "普通鱼", _ => "珍品鱼" };
            // A species the table lacks names no item, and the request shows nothing.
            var url = GameManager.Instance?.GetConfigDataByKey("fish").GetValue(resName).GetValueString("url") ?? "";
            name = "资源_" + category + "_" + url;
        }
        return GetResUrl(pkgName, name) ?? GetResUrlByID(name);
    }
}
