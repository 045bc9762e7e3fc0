using System.Text.Json.Nodes;

namespace Platform.Android.Desktop;

/// <summary>
/// The channel platform as the desktop offers it: initialisation and login succeed with the desktop
/// account; product queries and purchases are refused with a clear reason. Replies go, as on the device,
/// as the engine message "callback" to the object its callback was told, from a thread of its own.
/// </summary>
internal sealed class ChannelPlatformClass() : JavaClass(JavaNames.ChannelPlatform)
{
    private readonly PlatformInstance _instance = new();

    protected internal override object? CallStatic(string method, object?[] args) =>
        method == "getInstance" && args.Length == 0 ? _instance : base.CallStatic(method, args);

    private sealed class PlatformInstance() : JavaObject(JavaNames.ChannelPlatform, "PlatformAPI(desktop)")
    {
        private volatile string? _receiver;

        protected override object? Invoke(string method, object?[] args)
        {
            switch (method, args.Length)
            {
                case ("initPlatform", 2) when args[0] is ChannelCallbackClass.Callback callback:
                    _receiver = callback.Receiver;
                    Reply(1, 0, null);
                    return null;
                case ("login", 1):
                    Reply(2, 0, new JsonObject { ["userId"] = DesktopAccount.UserId, ["channel"] = DesktopAccount.Channel });
                    return null;
                case ("logout", 1):
                    Reply(3, 0, null);
                    return null;
                case ("onExit", 1):
                    return null;
                case ("purchase", 1):
                    Reply(4, -2, new JsonObject { ["payStatus"] = -2, ["message"] = DesktopAccount.PaymentRefused });
                    return null;
                case ("isFuncAvailable", 1):
                    return args[0] is 1 or 2 or 3 or 8;
                case ("callFunction", 2):
                    // Products cannot be bought here; there are never unfinished purchases to replay.
                    if (args[0] is 6) Reply(6, -2, new JsonObject { ["message"] = DesktopAccount.PaymentRefused });
                    return args[0] is not (6 or 7);
                default:
                    return base.Invoke(method, args);
            }
        }

        private void Reply(int request, int result, JsonObject? extra)
        {
            var receiver = _receiver;
            if (receiver == null) return;
            var reply = new JsonObject { ["request"] = request, ["result"] = result };
            if (extra != null) reply["extra"] = extra.ToJsonString();
            var text = reply.ToJsonString();
            Task.Run(() => JavaMessages.Send(receiver, "callback", text));
        }
    }
}

/// <summary>The channel platform's callback: remembers which object receives the replies.</summary>
internal sealed class ChannelCallbackClass() : JavaClass(JavaNames.ChannelCallback)
{
    protected internal override JavaObject Construct(object?[] args) =>
        args.Length == 0 ? new Callback() : base.Construct(args);

    internal sealed class Callback() : JavaObject(JavaNames.ChannelCallback)
    {
        public volatile string? Receiver;

        protected override object? Invoke(string method, object?[] args)
        {
            if (method != "setReceiverName" || args.Length != 1) return base.Invoke(method, args);
            Receiver = args[0]?.ToString();
            return null;
        }
    }
}
