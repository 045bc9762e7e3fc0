/*
 * PayByProduct remembers the product and callback, shows the hub's lock and sends the product as
 * JSON; the hub later passes the pay event to OnEventMsg. Only one payment is tracked, so a new
 * call replaces the previous product and callback.
 */
using Platform.Android;
using Platform.Json;

namespace Kelto;

/// <summary>Payment by product through the in-house SDK; the result arrives as a pay event on the hub.</summary>
public class PaySdkManager
{
    private readonly JavaObject javaManager = SdkManager.JavaManager("paySdkManager");
    private ProductInfo? mProductInfo;
    private Action<ProductInfo>? mPayCallBack;

    public void PayByProduct(ProductInfo productInfo, Action<ProductInfo>? payCallBack, float timeoutInterval = 60f, Action? timeoutCallBack = null)
    {
        ArgumentNullException.ThrowIfNull(productInfo);
        SdkManager.Instance.ShowUILock(timeoutInterval, () => timeoutCallBack?.Invoke());
        mProductInfo = productInfo;
        mPayCallBack = payCallBack;
        javaManager.Call("payByProduct", JsonMapping.ToJson(productInfo));
    }

    public void OnEventMsg(int evetFlag, string? extend)
    {
        switch ((PayEvent)evetFlag)
        {
            case PayEvent.PaySucc:
                // Cleared before the call, so a repeated success message does not report the
                // payment twice.
                var pay = mPayCallBack;
                mPayCallBack = null;
                if (mProductInfo != null) pay?.Invoke(mProductInfo);
                SdkManager.Instance.HideUILock();
                break;
            // The callback is not told of a failure; it stays stored until a success or the next
            // payment.
            case PayEvent.PayFail:
                SdkManager.Instance.HideUILock();
                break;
        }
    }
}
