/*
 * Answers the in-house SDK's calls through four Manager objects, handed out as static fields. Each
 * wraps one static function that either handles a call or reports it unknown, which sends it on to
 * JavaObject. Outcomes of logins, payments and videos are not return values: they go to the
 * receiver object as JSON messages, where eventType names the area and eventFlag the outcome.
 * Showing a video is the one call that first moves to the main thread.
 */
using Platform.Json;
using Platform.Sdk;

namespace Platform.Android.Desktop;

/// <summary>
/// The in-house SDK on the desktop. Its four managers answer as a working SDK would, by engine messages to
/// the object "SdkManager": a login succeeds with the desktop account, a payment is refused with
/// <see cref="DesktopAccount.PaymentRefused"/>, and a video plays as the stand-ins' overlay, then rewards.
/// </summary>
internal sealed class InHouseSdkClass() : JavaClass(JavaNames.InHouseSdk)
{
    private const string Receiver = "SdkManager";
    /// <summary>
    /// These are the eventType values. A flag has meaning only together with its type: 11 answers
    /// "logout" under User but "initVideo" under Ad.
    /// </summary>
    private const int User = 1;
    private const int Pay = 2;
    private const int Ad = 3;

    private readonly JavaObject _userManager = new Manager("UserSdkManager", UserCall);
    private readonly JavaObject _payManager = new Manager("PaySdkManager", PayCall);
    private readonly JavaObject _adManager = new Manager("AdSdkManager", AdCall);
    private readonly JavaObject _tools = new Manager("KeltoTools", ToolCall);

    /// <summary>The app's manifest meta-data, read by "getMetaDataValue".</summary>
    public static readonly Dictionary<string, string> MetaData = new(StringComparer.Ordinal);

    protected internal override object? GetStatic(string field) => field switch
    {
        "userSdkManager" => _userManager,
        "paySdkManager" => _payManager,
        "adSdkManager" => _adManager,
        "keltoTools" => _tools,
        _ => base.GetStatic(field),
    };

    private static bool UserCall(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method)
        {
            // Any int is accepted as login type and sent back unchanged as "loginType".
            case "login" when args is [int type]:
                var account = JsonData.NewObject();
                account["loginType"] = type;
                account["name"] = DesktopAccount.UserName;
                account["openId"] = DesktopAccount.UserId;
                account["accessToken"] = DesktopAccount.Token;
                // The account travels as JSON text inside the message's "extend" string, so the
                // receiver has to parse twice.
                Send(User, 1, account.ToJson());
                return true;
            case "logout" when args.Length == 0:
                Send(User, 11);
                return true;
            case "exit" when args.Length == 0:
                Engine.AppInfo.Quit();
                return true;
        }
        return false;
    }

    private static bool PayCall(string method, object?[] args, out object? result)
    {
        result = null;
        // The product must be a non-null string, but which one it is makes no difference.
        if (method != "payByProduct" || args is not [string]) return false;
        var fail = JsonData.NewObject();
        fail["eventType"] = Pay;
        fail["eventFlag"] = 1;
        fail["code"] = -1;
        fail["message"] = DesktopAccount.PaymentRefused;
        // A refusal sends two messages in this order: the failure with its code and reason, then
        // the plain Pay event with flag 1.
        JavaMessages.Send(Receiver, "OnFailEventMsg", fail.ToJson());
        Send(Pay, 1);
        return true;
    }

    private static bool AdCall(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method)
        {
            case "init" when args.Length == 0:
                Send(Ad, 1);
                return true;
            case "initVideo" when args.Length == 0:
                Send(Ad, 11);
                return true;
            // A null scene matches as well and is played as an empty name.
            case "showVideo" when args is [var scene]:
                // The show is answered on the main thread, where the overlay lives.
                Engine.MainThread.Post(() =>
                {
                    // Play's result picks the flag: 16 alone when it returns false, 15 when it
                    // returns true. Flag 17 comes from the callback handed to Play.
                    if (!AdVideoOverlay.Play(scene?.ToString() ?? "", AdVideoOverlay.VideoSeconds, () => Send(Ad, 17)))
                    {
                        Send(Ad, 16);
                        return;
                    }
                    Send(Ad, 15);
                });
                // True says only that the call was recognised; whether the video started is told
                // by the messages.
                return true;
        }
        return false;
    }

    private static bool ToolCall(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method)
        {
            case "getMetaDataValue" when args is [string key]:
                // A key that is not in MetaData gives null, and the call still counts as handled.
                result = MetaData.GetValueOrDefault(key);
                return true;
            case "showToast" when args is [var text]:
                Overlay.Toast.Show(text?.ToString());
                return true;
            case "shareImg" when args is [string path]:
                // The path is only checked for existence; a missing file surfaces as a Java
                // exception, as the caller would see on a device.
                if (!File.Exists(path)) throw new JavaException($"java.io.FileNotFoundException: {path}");
                Overlay.Toast.Show("已分享图片");
                return true;
        }
        return false;
    }

    /// <summary>
    /// Without extra text the "extend" key is left out, not set to null: Send(User, 11) carries
    /// just eventType 1 and eventFlag 11.
    /// </summary>
    private static void Send(int eventType, int eventFlag, string? extend = null)
    {
        var message = JsonData.NewObject();
        message["eventType"] = eventType;
        message["eventFlag"] = eventFlag;
        if (extend != null) message["extend"] = extend;
        JavaMessages.Send(Receiver, "OnEventMsg", message.ToJson());
    }

    /// <summary>
    /// Returning true means the call was handled, even when result is null; false lets Manager pass
    /// it to the base. A new case must therefore return true itself.
    /// </summary>
    private delegate bool Answer(string method, object?[] args, out object? result);

    private sealed class Manager(string name, Answer answer) : JavaObject("com.kelto.sdks." + name)
    {
        protected override object? Invoke(string method, object?[] args) =>
            answer(method, args, out var result) ? result : base.Invoke(method, args);
    }
}
