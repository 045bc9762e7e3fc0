/*
 * Carries a purchase through three requests, each started by the reply to the one before. Purchase
 * keeps the goods and sends the product query; ChannelCallback.callback hands the answer to
 * processProducts, which fills Product.sProduct and calls PurchaseNext to store the order and buy.
 * The purchase reply reaches processPurchase, which looks the order up again and sends the
 * verification. A successful login enters the chain at that last step, through replies for
 * unfinished purchases. The static goods and product hold only the latest purchase, while the
 * stored orders keep one entry each.
 */
using System.Globalization;
using Platform.Engine;
using Platform.Json;

namespace MVSDK.ChannelAPI;

/// <summary>
/// The channel platform's purchase chain: query the product, buy it, then have the platform verify the
/// purchase with the game server. Each order remembers the goods and the product it was bought with
/// (also across runs, for the unfinished purchases the platform replays after login), so a verification
/// carries its own order's price, currency and server; an order not remembered is verified with the last
/// goods and product kept, never dropped. Main thread; the lock guards the product.
/// </summary>
public static class DemoAction
{
    /// <summary>Preference holding the latest orders (order id → goods and product), newest last.</summary>
    public const string OrdersKey = "ChannelPurchaseOrders";
    /// <summary>
    /// Remember drops the oldest entries beyond this count; a reply for a dropped order takes the
    /// fallback path in processPurchase.
    /// </summary>
    private const int KeptOrders = 32;

    private static readonly object locker = new();
    private static bool isLogin;

    /// <summary>
    /// Null until the first Purchase of a run and replaced by each later one, which is why an order
    /// stores its own copy of the goods.
    /// </summary>
    public static JsonData? goodsData;
    /// <summary>
    /// Last part of the order id, keeping two orders of one user apart when the server time is the
    /// same. It restarts at 0 with the process, where the time part tells the orders apart.
    /// </summary>
    public static int num;

    public static bool IsLogin => isLogin;

    public static void init()
    {
        var appLog = JsonData.NewObject();
        appLog["app_id"] = SecretSettings.AppLogAppId;
        appLog["channel_id"] = SecretSettings.AppLogChannelId;
        appLog["vendor"] = "CHINA";
        var trackingIO = JsonData.NewObject();
        trackingIO["app_key"] = SecretSettings.TrackingIOAppKey;
        trackingIO["channel_id"] = "_default_";
        var movara = JsonData.NewObject();
        movara["app_id"] = 40;
        movara["app_version"] = "0.0.186";
        // Each SDK gets its parameters under its own name inside "dataParams"; Facebook is listed
        // with an empty object.
        var dataParams = JsonData.NewObject();
        dataParams["AppLog"] = appLog;
        dataParams["Facebook"] = JsonData.NewObject();
        dataParams["TrackingIO"] = trackingIO;
        dataParams["Movara"] = movara;
        var root = JsonData.NewObject();
        root["dataParams"] = dataParams;
        PlatformAPI.init(root.ToJson());
    }

    /// <summary>Starts a purchase of <paramref name="goods"/> with its product query.</summary>
    public static void Purchase(JsonData goods)
    {
        EngineLog.Log("DemoAction Purchase:  11111");
        // Must be set before the query goes out, because PurchaseNext takes the goods from this
        // field and not from the reply.
        goodsData = goods;
        EngineLog.Log("DemoAction Purchase:  222222");
        var query = JsonData.NewObject();
        // The query takes a list of products, so the single id is wrapped in an array, as in
        // {"sku":["p1"]}.
        query["sku"] = JsonData.NewArray(goods.GetValueString("id"));
        PlatformAPI.callFunction(APIConst.FuncQueryProducts, query.ToJson());
        EngineLog.Log("DemoAction Purchase:  33333");
    }

    public static void processLogin(JsonData reply)
    {
        // A failed login, or a reply without a result, leaves isLogin as it was and requests no
        // replay.
        if (reply.GetValueInt("result", -1) != 0) return;
        isLogin = true;
        // The platform answers with one purchase reply per purchase left unfinished.
        PlatformAPI.callFunction(APIConst.FuncTraversePurchases, null);
    }

    /// <summary>
    /// The result is not consulted: a logout reply of any outcome clears the flag.
    /// </summary>
    public static void processLogout(JsonData reply) => isLogin = false;

    public static void processProducts(JsonData reply)
    {
        // Held through PurchaseNext, so the product just written is the one that gets stored and
        // bought, with no other reply changing it in between.
        lock (locker)
        {
            if (reply.GetValueInt("result", -1) != 0) return;
            if (!TryParseExtra(reply, out var extra)) return;
            // Filled in place and left set afterwards, since processPurchase falls back on it for
            // an order it cannot find.
            var product = Product.sProduct;
            product.sku = extra.GetValueString("sku");
            product.microPrice = extra.GetValue("microPrice").GetLong(0L);
            product.currency = extra.GetValueString("currencyCode");
            PurchaseNext(extra);
        }
    }

    public static void PurchaseNext(JsonData extra)
    {
        EngineLog.Log("DemoAction Purchase:  4444444");
        num += 1;
        var goods = goodsData ?? JsonData.NewObject();
        var product = Product.sProduct;
        // User, server time and counter: user "u1" at time 1000 with the third order gives
        // "u1_1000_3".
        var orderId = goods.GetValueString("userId") + "_" + Now() + "_" + num.ToString(CultureInfo.InvariantCulture);
        // Stored before the purchase is sent, so the order can be recalled even if the process
        // ends before the reply arrives.
        Remember(orderId, goods, product);

        var pay = JsonData.NewObject();
        pay["sku"] = product.sku;
        pay["itemDesc"] = extra.GetValueString("itemDesc");
        // From millionths to whole units: 6000000 becomes 6.
        pay["price"] = product.microPrice / 1000000;
        pay["cpOrderId"] = orderId;
        pay["notifyUrl"] = goods.GetValueString("url");
        pay["context"] = goods.GetValueInt("extra", 1).ToString(CultureInfo.InvariantCulture);
        pay["userId"] = goods.GetValueString("userId");
        pay["roleId"] = goods.GetValueString("userId");
        pay["roleName"] = goods.GetValueString("userName");
        pay["serverId"] = goods.GetValueString("serverId");
        pay["currencyCode"] = "CNY";
        PlatformAPI.purchase(pay.ToJson());
        EngineLog.Log("DemoAction Purchase:  555555555");
    }

    public static void processPurchase(JsonData reply)
    {
        EngineLog.Log("DemoAction Purchase:  66666666");
        lock (locker)
        {
            if (!TryParseExtra(reply, out var purchase)) return;
            EngineLog.Log("DemoAction Purchase:  777777777 :" + SdkLogText.Redact(reply.GetValueString("extra")));
            // Any other status, or none, ends here without a verification; the stored order is
            // kept for a later reply.
            if (purchase.GetValueInt("payStatus", -1) != 1) return;
            var cpOrderId = purchase.GetValueString("cpOrderId");
            // The entry is not removed once recalled, so a repeated reply for the same order finds
            // the same goods and product.
            if (!TryRecall(cpOrderId, out var goods, out var product))
            {
                // An order this game does not remember (another device, a reinstall, cleared preferences, or
                // older than the kept orders) is paid all the same: it is verified with the last goods and
                // product kept, and only when this process has none is there nothing to verify it with.
                if (string.IsNullOrEmpty(Product.sProduct.sku))
                {
                    EngineLog.Warning("DemoAction Purchase: order \"" + cpOrderId + "\" is not remembered and no product was queried in this run; it is not verified");
                    return;
                }
                EngineLog.Warning("DemoAction Purchase: order \"" + cpOrderId + "\" is not remembered; it is verified with the last goods and product");
                goods = goodsData ?? JsonData.NewObject();
                product = Product.sProduct;
            }
            verifyPurchase(purchase.GetValueString("payChanOrderId"), cpOrderId, goods, product);
        }
    }

    private static void verifyPurchase(string transactionId, string kPayCpOrderId, JsonData goods, Product product)
    {
        // The goods' price is a container whose first value counts, with 0 as the default.
        var price = goods.GetValue("price").GetFirstValue().GetFloat(0f);
        EngineLog.Log("DemoAction Purchase:  888888888   :" + transactionId);
        var verify = JsonData.NewObject();
        verify["payChanOrderId"] = transactionId;
        verify["cpOrderId"] = kPayCpOrderId;
        verify["serverId"] = goods.GetValueString("serverId");
        // Hundredths of the unit, from the queried product: 6000000 becomes 600. "cny_price" below
        // sends the same amount in whole units, 6.
        verify["price"] = product.microPrice / 10000;
        verify["currencyCode"] = product.currency;
        // Taken from the goods' own price instead of the product's: a price of 6 gives 600.
        verify["cny_cent"] = price * 100f;
        verify["notifyUrl"] = goods.GetValueString("url");
        verify["context"] = goods.GetValueInt("extra", 1).ToString(CultureInfo.InvariantCulture);
        verify["cny_price"] = product.microPrice / 1000000;
        PlatformAPI.callFunction(APIConst.FuncVerifyPurchases, verify.ToJson());
        EngineLog.Log("DemoAction Purchase:  9999999999 :" + kPayCpOrderId);
    }

    private static string Now() => GameManager.CurrentServerTime().ToString(CultureInfo.InvariantCulture);

    private static bool TryParseExtra(JsonData reply, out JsonData extra)
    {
        // Null whenever false is returned, so callers must leave before using it. Missing,
        // unparsable and non-object texts all end that way.
        extra = null!;
        var text = reply.GetValueString("extra");
        if (JsonData.TryParse(text, out var parsed) && parsed != null && parsed.Kind == JsonKind.Object)
        {
            extra = parsed;
            return true;
        }
        EngineLog.Warning("DemoAction: the reply's \"extra\" is not a JSON object; ignored");
        return false;
    }

    // ---- orders kept for their verification --------------------------------------------------------

    private static void Remember(string orderId, JsonData goods, Product product)
    {
        var orders = LoadOrders();
        var entry = JsonData.NewObject();
        // Nested as JSON text rather than as an object; TryRecall has to parse it a second time.
        entry["goods"] = goods.ToJson();
        entry["sku"] = product.sku;
        entry["microPrice"] = product.microPrice;
        entry["currency"] = product.currency;
        orders[orderId] = entry;
        var keep = JsonData.NewObject();
        var keys = orders.Keys.ToList();
        // With 33 orders the first key is skipped and 32 remain; with 32 or fewer Math.Max keeps
        // the skip at 0. Dropping the oldest relies on the keys coming back in insertion order.
        foreach (var key in keys.Skip(Math.Max(0, keys.Count - KeptOrders))) keep[key] = orders[key];
        Prefs.SetString(OrdersKey, keep.ToJson());
        Prefs.Save();
    }

    private static bool TryRecall(string orderId, out JsonData goods, out Product product)
    {
        goods = null!;
        product = null!;
        var orders = LoadOrders();
        // An empty id is rejected before the lookup, so a reply without "cpOrderId" counts as not
        // remembered.
        if (orderId.Length == 0 || !orders.TryGetValue(orderId, out var entry) || entry == null) return false;
        if (!JsonData.TryParse(entry.GetValueString("goods"), out var parsed) || parsed == null) return false;
        goods = parsed;
        // A separate Product, so recalling an old order leaves Product.sProduct with the last
        // queried one.
        product = new Product
        {
            sku = entry.GetValueString("sku"),
            microPrice = entry.GetValue("microPrice").GetLong(0L),
            currency = entry.GetValueString("currency"),
        };
        return true;
    }

    private static JsonData LoadOrders()
    {
        // Missing or unreadable text yields an empty object, so a damaged preference fails no
        // purchase and is overwritten by the next Remember.
        var text = Prefs.GetString(OrdersKey, "");
        return text.Length > 0 && JsonData.TryParse(text, out var orders) && orders != null && orders.Kind == JsonKind.Object
            ? orders
            : JsonData.NewObject();
    }

    /// <summary>
    /// Clears only the fields of this run; the stored orders and Product.sProduct stay as they are.
    /// </summary>
    internal static void Reset()
    {
        isLogin = false;
        goodsData = null;
        num = 0;
    }
}
