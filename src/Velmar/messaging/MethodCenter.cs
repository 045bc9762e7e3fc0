using System.Runtime.CompilerServices;

/// <summary>
/// Named functions shared with the script module: one function per key, the first registration wins, and
/// a call reaches it only when the caller names its type exactly; otherwise the caller gets the default.
/// </summary>
public static class MethodCenter
{
    // A key with a null value is taken: a stored null blocks its key and answers with the default.
    private static readonly Dictionary<string, Delegate?> m_MethodDic = [];

    public static void AddAction(string key, Action? act) => Add(key, act);
    public static void AddAction<T1>(string key, Action<T1>? act) => Add(key, act);
    public static void AddAction<T1, T2>(string key, Action<T1, T2>? act) => Add(key, act);
    public static void AddAction<T1, T2, T3>(string key, Action<T1, T2, T3>? act) => Add(key, act);
    public static void AddAction<T1, T2, T3, T4>(string key, Action<T1, T2, T3, T4>? act) => Add(key, act);
    public static void AddFunc<T1>(string key, Func<T1>? func) => Add(key, func);
    public static void AddFunc<T1, T2>(string key, Func<T1, T2>? func) => Add(key, func);
    public static void AddFunc<T1, T2, T3>(string key, Func<T1, T2, T3>? func) => Add(key, func);
    public static void AddFunc<T1, T2, T3, T4>(string key, Func<T1, T2, T3, T4>? func) => Add(key, func);

    public static void InvokeAction(string key)
    {
        if (IsCanInvoke(key, typeof(Action), out var method)) Unsafe.As<Action>(method)();
    }

    public static void InvokeAction<T1>(string key, T1 arg1)
    {
        if (IsCanInvoke(key, typeof(Action<T1>), out var method)) Unsafe.As<Action<T1>>(method)(arg1);
    }

    public static void InvokeAction<T1, T2>(string key, T1 arg1, T2 arg2)
    {
        if (IsCanInvoke(key, typeof(Action<T1, T2>), out var method)) Unsafe.As<Action<T1, T2>>(method)(arg1, arg2);
    }

    public static void InvokeAction<T1, T2, T3>(string key, T1 arg1, T2 arg2, T3 arg3)
    {
        if (IsCanInvoke(key, typeof(Action<T1, T2, T3>), out var method)) Unsafe.As<Action<T1, T2, T3>>(method)(arg1, arg2, arg3);
    }

    public static void InvokeAction<T1, T2, T3, T4>(string key, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (IsCanInvoke(key, typeof(Action<T1, T2, T3, T4>), out var method)) Unsafe.As<Action<T1, T2, T3, T4>>(method)(arg1, arg2, arg3, arg4);
    }

    public static T1? InvokeFunc<T1>(string key) =>
        IsCanInvoke(key, typeof(Func<T1>), out var method) ? Unsafe.As<Func<T1>>(method)() : default;

    public static T2? InvokeFunc<T1, T2>(string key, T1 arg1) =>
        IsCanInvoke(key, typeof(Func<T1, T2>), out var method) ? Unsafe.As<Func<T1, T2>>(method)(arg1) : default;

    public static T3? InvokeFunc<T1, T2, T3>(string key, T1 arg1, T2 arg2) =>
        IsCanInvoke(key, typeof(Func<T1, T2, T3>), out var method) ? Unsafe.As<Func<T1, T2, T3>>(method)(arg1, arg2) : default;

    public static T4? InvokeFunc<T1, T2, T3, T4>(string key, T1 arg1, T2 arg2, T3 arg3) =>
        IsCanInvoke(key, typeof(Func<T1, T2, T3, T4>), out var method) ? Unsafe.As<Func<T1, T2, T3, T4>>(method)(arg1, arg2, arg3) : default;

    public static void RemoveMethod(string key) => m_MethodDic.Remove(key);

    public static void Clear() => m_MethodDic.Clear();

    internal static void Reset() => Clear();

    private static void Add(string key, Delegate? method)
    {
        if (IsCanAddMethod(key)) m_MethodDic[key] = method;
    }

    private static bool IsCanAddMethod(string key) => !m_MethodDic.ContainsKey(key);

    // Compares runtime delegate types exactly: delegate variance would otherwise let a function taking an
    // object answer a caller that asks for one taking a text.
    private static bool IsCanInvoke(string key, Type type, out Delegate method)
    {
        if (m_MethodDic.TryGetValue(key, out var stored) && stored != null && stored.GetType() == type)
        {
            method = stored;
            return true;
        }
        method = null!;
        return false;
    }
}
