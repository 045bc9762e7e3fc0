namespace MVSDK.ChannelAPI;

/// <summary>A product as the channel platform priced it. <see cref="microPrice"/> is in millionths of the currency unit.</summary>
public class Product
{
    public static Product sProduct = new();

    public string sku = "";
    public long microPrice;
    public string currency = "";

    internal static void Reset() => sProduct = new Product();
}
