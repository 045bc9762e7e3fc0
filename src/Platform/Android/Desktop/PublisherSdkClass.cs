using System.Text.Json.Nodes;

namespace Platform.Android.Desktop;

/// <summary>
/// The publisher SDK as the desktop offers it: privacy consent and initialisation always succeed, login
/// gives the desktop account, payment is refused with a clear reason. Like the device SDK it answers
/// through the callback proxy it was given, on a thread of its own, after the call returns.
/// </summary>
internal sealed class PublisherSdkClass() : JavaClass(JavaNames.PublisherSdk)
{
    private readonly SdkInstance _instance = new();

    protected internal override object? CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "getInstance" when args.Length == 0:
                return _instance;
            case "checkPrivacy" when args.Length == 3 && args[2] is JavaProxy proxy:
                _instance.Proxy = proxy;
                _instance.Reply(25, 0, new JsonObject());
                return null;
            case "initSDK" when args.Length == 3 && args[2] is JavaProxy proxy:
                _instance.Proxy = proxy;
                _instance.Reply(1, 0, new JsonObject { ["channel"] = DesktopAccount.Channel });
                return null;
            default:
                return base.CallStatic(method, args);
        }
    }

    private sealed class SdkInstance() : JavaObject(JavaNames.PublisherSdk, "MVPlatform(desktop)")
    {
        public volatile JavaProxy? Proxy;

        protected override object? Invoke(string method, object?[] args)
        {
            switch (method, args.Length)
            {
                case ("login", 1):
                    Reply(2, 0, new JsonObject
                    {
                        ["user_id"] = DesktopAccount.UserId,
                        ["channel"] = DesktopAccount.Channel,
                        ["access_token"] = DesktopAccount.Token,
                        ["token_expire"] = 86400,
                        ["age"] = 18,
                    });
                    return null;
                case ("logout", 0):
                    Reply(3, 0, new JsonObject());
                    return null;
                case ("bindAccount", 0):
                    Reply(11, 0, new JsonObject());
                    return null;
                case ("realNameAuth", 0):
                    Reply(10, 0, new JsonObject { ["age"] = 18 });
                    return null;
                case ("getUserInfo", 0):
                    var info = new JsonObject { ["user_id"] = DesktopAccount.UserId, ["user_name"] = DesktopAccount.UserName, ["channel"] = DesktopAccount.Channel };
                    return new JavaObject("com.movara.mvsdk.UserInfo", info.ToJsonString());
                case ("showUserCenter", 0) or ("openServiceChat", 0) or ("joinQQGroup", 0):
                    return null;
                case ("pay", 1):
                    Reply(4, -2, new JsonObject { ["message"] = DesktopAccount.PaymentRefused, ["channel"] = DesktopAccount.Channel });
                    return null;
                default:
                    return base.Invoke(method, args);
            }
        }

        public void Reply(int request, int result, JsonObject data)
        {
            var proxy = Proxy;
            if (proxy == null) return;
            var text = data.ToJsonString();
            Task.Run(() => proxy.Invoke("callback", request, result, text));
        }
    }
}
