/// <summary>
/// A plain message bus keyed by text, whose handlers take one value of any type. A registered name's
/// chain always starts with a handler that does nothing, so it is never empty.
/// </summary>
public static class MsgDispatcher
{
    private static readonly Action<object?> DoNothing = static _ => { };

    private static readonly Dictionary<string, Action<object?>> mRegisteredMsgs = [];

    public static void Register(string msgName, Action<object?> onMsgReceived)
    {
        mRegisteredMsgs.TryGetValue(msgName, out var chain);
        mRegisteredMsgs[msgName] = (chain ?? DoNothing) + onMsgReceived;
    }

    /// <summary>Takes the last occurrence of the handler out; the name stays registered.</summary>
    public static void UnRegister(string msgName, Action<object?> onMsgReceived)
    {
        if (mRegisteredMsgs.TryGetValue(msgName, out var chain)) mRegisteredMsgs[msgName] = (chain - onMsgReceived) ?? DoNothing;
    }

    public static void UnRegisterAll(string msgName) => mRegisteredMsgs.Remove(msgName);

    public static void Send(string msgName, object? data)
    {
        if (mRegisteredMsgs.TryGetValue(msgName, out var chain)) chain(data);
    }

    internal static bool IsRegistered(string msgName) => mRegisteredMsgs.ContainsKey(msgName);

    internal static void Reset() => mRegisteredMsgs.Clear();
}
