namespace Kelto;

// The records the Java side exchanges as JSON objects keyed by field name, integers as numbers.

/// <summary>One result message: its kind, the kind's flag and extra data (for a login success, the <see cref="LoginRet"/>).</summary>
public class MessageInfo
{
    public int eventType;
    public int eventFlag;
    public string? extend;
}

/// <summary>One failure message, handed to the hub's failure receiver.</summary>
public class FailInfo
{
    public int eventType;
    public int eventFlag;
    public int code;
    public string? message;
}

/// <summary>Who logged in. The access token stays in memory and is never logged.</summary>
public class LoginRet
{
    public int loginType;
    public string? name;
    public string? openId;
    public string? accessToken;

    public void Clear()
    {
        loginType = 0;
        name = openId = accessToken = null;
    }
}

/// <summary>The product a payment is for, sent to the Java side as JSON text.</summary>
public class ProductInfo
{
    public string? productId;
    public string? productName;
    public string? productDes;
    public string? transNo;
    public string? accessKey;
    public string? productPrice;
    public int payType;
}
