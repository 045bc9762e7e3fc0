namespace Fight;

/// <summary>Tells the script module that the player reached the shop of this point.</summary>
public class ShopPoint : PlayerZone
{
    public ShopNameType Type;

    private string IndexId = "";

    public void SetIndexId(string id) => IndexId = id;

    protected override void OnPlayerEnter() => NotiCenter.DispatchEvent("onFightTriggerShop", IndexId);
}

/// <summary>The kind of merchant a shop point holds.</summary>
public enum ShopNameType
{
    /// <summary>Wandering merchant.</summary>
    流浪商人 = 0,
    /// <summary>Peddler.</summary>
    货郎 = 1,
}
