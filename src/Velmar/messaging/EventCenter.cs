/*
 * Routes enum-keyed events to delegates through two static tables, one from event type to listener
 * chain, the other from event type to the values of a delayed broadcast still waiting. The
 * overloads for zero to four arguments share one path: string keys pass through Parse, additions
 * through Append and then a look at the waiting table, removals through Remove. Whether a delayed
 * broadcast is sent at once or stored depends on the type having an entry in the listener table,
 * so Remove deletes that entry when the last listener leaves. No lock guards either table.
 */
using System.Runtime.CompilerServices;

/// <summary>
/// The gameplay event bus, keyed by <see cref="MyEventType"/> (or its name as text). Each event type holds
/// one chain of one exact action type; an add, removal or broadcast of another type does nothing. A
/// broadcast made while nobody listens can wait for the first listener. Main thread only.
/// </summary>
public static class EventCenter
{
    // Event type -> chain; a null chain is a type entered without listeners.
    private static readonly Dictionary<MyEventType, Delegate?> s_eventDic = [];

    // Event type -> the argument values of a broadcast that found no listener.
    private static readonly Dictionary<MyEventType, object?[]> s_delayDic = [];

    /// <summary>
    /// Exact, case-sensitive member names for Parse. Enum members must have distinct values: two
    /// sharing a value give the same text, and ToDictionary throws on the repeated key while the
    /// class initialises.
    /// </summary>
    private static readonly Dictionary<string, MyEventType> s_names =
        Enum.GetValues<MyEventType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    public static void AddListener(MyEventType type, Action? listener)
    {
        // A listener of a refused type, or a null one, ends here and leaves any waiting broadcast
        // stored.
        if (!Append(type, listener) || listener == null) return;
        if (!s_delayDic.TryGetValue(type, out var pending)) return;
        // Only the number of values is compared. The listener has already joined the chain when
        // this throws, and the broadcast stays waiting.
        if (pending.Length != 0) throw PendingCountMismatch(type, pending.Length, 0);

        ((Action)s_eventDic[type]!)();
        // Runs only once the call above has returned, so a listener that throws leaves the
        // broadcast waiting.
        s_delayDic.Remove(type);
    }

    public static void AddListener(string key, Action? listener) => AddListener(Parse(key), listener);

    public static void RemoveListener(MyEventType type, Action? listener) => Remove(type, listener, typeof(Action));

    public static void RemoveListener(string key, Action? listener) => RemoveListener(Parse(key), listener);

    public static void Broadcast(MyEventType type)
    {
        // Exact type equality is what permits the unchecked Unsafe.As below; loosening this test
        // would let a delegate be invoked with the wrong signature.
        if (s_eventDic.TryGetValue(type, out var chain) && chain != null && chain.GetType() == typeof(Action))
            Unsafe.As<Action>(chain)();
    }

    public static void Broadcast(string key) => Broadcast(Parse(key));

    public static void DelayBroadcast(MyEventType type)
    {
        // The test is for an entry, not for a matching listener: a type whose chain is empty or
        // takes other arguments gets a plain broadcast that reaches nobody, and nothing is stored.
        if (s_eventDic.ContainsKey(type)) Broadcast(type);
        else s_delayDic[type] = Array.Empty<object?>();
    }

    public static void AddListener<T1>(MyEventType type, Action<T1>? listener)
    {
        if (!Append(type, listener) || listener == null) return;
        if (!s_delayDic.TryGetValue(type, out var pending)) return;
        if (pending.Length != 1) throw PendingCountMismatch(type, pending.Length, 1);
        // The stored value is cast to the listener's argument type. A boxed value type must match
        // exactly: a waiting int given to an Action<long> listener throws InvalidCastException
        // here.
        var v1 = (T1)pending[0]!;
        ((Action<T1>)s_eventDic[type]!)(v1);
        s_delayDic.Remove(type);
    }

    public static void AddListener<T1>(string key, Action<T1>? listener) => AddListener(Parse(key), listener);

    public static void RemoveListener<T1>(MyEventType type, Action<T1>? listener) => Remove(type, listener, typeof(Action<T1>));

    public static void RemoveListener<T1>(string key, Action<T1>? listener) => RemoveListener(Parse(key), listener);

    public static void Broadcast<T1>(MyEventType type, T1 arg1)
    {
        // T1 is the argument's compile-time type, so Broadcast(type, 5) reaches an Action<int>
        // chain but not an Action<float> one. Action is contravariant, so an "is" test would also
        // accept an Action<object> chain for a string; comparing GetType() does not.
        if (s_eventDic.TryGetValue(type, out var chain) && chain != null && chain.GetType() == typeof(Action<T1>))
            Unsafe.As<Action<T1>>(chain)(arg1);
    }

    public static void Broadcast<T1>(string key, T1 arg1) => Broadcast(Parse(key), arg1);

    public static void DelayBroadcast<T1>(MyEventType type, T1 arg1)
    {
        // One broadcast waits per event type: storing a second replaces the first, whatever its
        // argument count.
        if (s_eventDic.ContainsKey(type)) Broadcast(type, arg1);
        else s_delayDic[type] = new object?[] { arg1 };
    }

    public static void AddListener<T1, T2>(MyEventType type, Action<T1, T2>? listener)
    {
        if (!Append(type, listener) || listener == null) return;
        if (!s_delayDic.TryGetValue(type, out var pending)) return;
        if (pending.Length != 2) throw PendingCountMismatch(type, pending.Length, 2);
        // All values are cast before the chain is called, so a value of the wrong type throws
        // before any listener has run.
        var v1 = (T1)pending[0]!;
        var v2 = (T2)pending[1]!;
        ((Action<T1, T2>)s_eventDic[type]!)(v1, v2);
        s_delayDic.Remove(type);
    }

    public static void AddListener<T1, T2>(string key, Action<T1, T2>? listener) => AddListener(Parse(key), listener);

    public static void RemoveListener<T1, T2>(MyEventType type, Action<T1, T2>? listener) => Remove(type, listener, typeof(Action<T1, T2>));

    public static void RemoveListener<T1, T2>(string key, Action<T1, T2>? listener) => RemoveListener(Parse(key), listener);

    public static void Broadcast<T1, T2>(MyEventType type, T1 arg1, T2 arg2)
    {
        if (s_eventDic.TryGetValue(type, out var chain) && chain != null && chain.GetType() == typeof(Action<T1, T2>))
            Unsafe.As<Action<T1, T2>>(chain)(arg1, arg2);
    }

    public static void Broadcast<T1, T2>(string key, T1 arg1, T2 arg2) => Broadcast(Parse(key), arg1, arg2);

    public static void DelayBroadcast<T1, T2>(MyEventType type, T1 arg1, T2 arg2)
    {
        if (s_eventDic.ContainsKey(type)) Broadcast(type, arg1, arg2);
        else s_delayDic[type] = new object?[] { arg1, arg2 };
    }

    public static void AddListener<T1, T2, T3>(MyEventType type, Action<T1, T2, T3>? listener)
    {
        if (!Append(type, listener) || listener == null) return;
        if (!s_delayDic.TryGetValue(type, out var pending)) return;
        if (pending.Length != 3) throw PendingCountMismatch(type, pending.Length, 3);
        var v1 = (T1)pending[0]!;
        var v2 = (T2)pending[1]!;
        var v3 = (T3)pending[2]!;
        ((Action<T1, T2, T3>)s_eventDic[type]!)(v1, v2, v3);
        s_delayDic.Remove(type);
    }

    public static void AddListener<T1, T2, T3>(string key, Action<T1, T2, T3>? listener) => AddListener(Parse(key), listener);

    public static void RemoveListener<T1, T2, T3>(MyEventType type, Action<T1, T2, T3>? listener) => Remove(type, listener, typeof(Action<T1, T2, T3>));

    public static void RemoveListener<T1, T2, T3>(string key, Action<T1, T2, T3>? listener) => RemoveListener(Parse(key), listener);

    public static void Broadcast<T1, T2, T3>(MyEventType type, T1 arg1, T2 arg2, T3 arg3)
    {
        // The chain fetched here is an immutable delegate, so listeners added or removed while it
        // runs count from the next broadcast.
        if (s_eventDic.TryGetValue(type, out var chain) && chain != null && chain.GetType() == typeof(Action<T1, T2, T3>))
            Unsafe.As<Action<T1, T2, T3>>(chain)(arg1, arg2, arg3);
    }

    public static void Broadcast<T1, T2, T3>(string key, T1 arg1, T2 arg2, T3 arg3) => Broadcast(Parse(key), arg1, arg2, arg3);

    public static void DelayBroadcast<T1, T2, T3>(MyEventType type, T1 arg1, T2 arg2, T3 arg3)
    {
        if (s_eventDic.ContainsKey(type)) Broadcast(type, arg1, arg2, arg3);
        else s_delayDic[type] = new object?[] { arg1, arg2, arg3 };
    }

    public static void AddListener<T1, T2, T3, T4>(MyEventType type, Action<T1, T2, T3, T4>? listener)
    {
        if (!Append(type, listener) || listener == null) return;
        if (!s_delayDic.TryGetValue(type, out var pending)) return;
        if (pending.Length != 4) throw PendingCountMismatch(type, pending.Length, 4);
        var v1 = (T1)pending[0]!;
        var v2 = (T2)pending[1]!;
        var v3 = (T3)pending[2]!;
        var v4 = (T4)pending[3]!;
        ((Action<T1, T2, T3, T4>)s_eventDic[type]!)(v1, v2, v3, v4);
        s_delayDic.Remove(type);
    }

    public static void AddListener<T1, T2, T3, T4>(string key, Action<T1, T2, T3, T4>? listener) => AddListener(Parse(key), listener);

    public static void RemoveListener<T1, T2, T3, T4>(MyEventType type, Action<T1, T2, T3, T4>? listener) => Remove(type, listener, typeof(Action<T1, T2, T3, T4>));

    public static void RemoveListener<T1, T2, T3, T4>(string key, Action<T1, T2, T3, T4>? listener) => RemoveListener(Parse(key), listener);

    public static void Broadcast<T1, T2, T3, T4>(MyEventType type, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (s_eventDic.TryGetValue(type, out var chain) && chain != null && chain.GetType() == typeof(Action<T1, T2, T3, T4>))
            Unsafe.As<Action<T1, T2, T3, T4>>(chain)(arg1, arg2, arg3, arg4);
    }

    public static void Broadcast<T1, T2, T3, T4>(string key, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Broadcast(Parse(key), arg1, arg2, arg3, arg4);

    public static void DelayBroadcast<T1, T2, T3, T4>(MyEventType type, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (s_eventDic.ContainsKey(type)) Broadcast(type, arg1, arg2, arg3, arg4);
        else s_delayDic[type] = new object?[] { arg1, arg2, arg3, arg4 };
    }

    /// <summary>
    /// Drops the waiting broadcast only; listeners stay registered, and a type with nothing waiting
    /// is left as it is.
    /// </summary>
    public static void ClearDelay(MyEventType type) => s_delayDic.Remove(type);

    public static void ClearAllListener()
    {
        s_eventDic.Clear();
        s_delayDic.Clear();
    }

    internal static void Reset() => ClearAllListener();

    /// <summary>
    /// Whether <paramref name="listener"/> may join the event type's chain; an absent type is entered with
    /// an empty chain (so a delayed broadcast then goes to nobody instead of waiting).
    /// </summary>
    public static bool BeforeAddListener(MyEventType type, Delegate? listener)
    {
        if (!s_eventDic.TryGetValue(type, out var chain))
        {
            // Asking already changes the table: from here on ContainsKey is true for this type,
            // even if the caller adds no listener.
            s_eventDic[type] = null;
            return true;
        }
        // The first listener fixes the chain's delegate type, and later ones must have the same.
        // An empty chain accepts any type, and a null listener passes because combining it changes
        // nothing.
        return chain == null || listener == null || chain.GetType() == listener.GetType();
    }

    private static bool Append(MyEventType type, Delegate? listener)
    {
        if (!BeforeAddListener(type, listener)) return false;
        // The indexer finds an entry because BeforeAddListener has just ensured one. Combine
        // appends, so a listener added twice runs twice.
        s_eventDic[type] = Delegate.Combine(s_eventDic[type], listener);
        return true;
    }

    private static void Remove(MyEventType type, Delegate? listener, Type shape)
    {
        // The type check comes first because Delegate.Remove throws when the two delegates differ
        // in type.
        if (!s_eventDic.TryGetValue(type, out var chain) || chain == null || chain.GetType() != shape) return;
        // Takes out the last matching occurrence; a null or unknown listener leaves the chain
        // unchanged.
        chain = Delegate.Remove(chain, listener);
        // Removing the entry, rather than storing null, lets later delayed broadcasts wait again
        // and lets the next listener have another argument list.
        if (chain == null) s_eventDic.Remove(type);
        else s_eventDic[type] = chain;
    }

    /// <summary>A member's exact name, or its number in decimal digits; anything else is refused.</summary>
    private static MyEventType Parse(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (s_names.TryGetValue(key, out var type)) return type;
        // Leading zeros pass, so "007" means 7. A sign or space fails the digit test, a number
        // beyond int fails TryParse, and a number without a member fails IsDefined; each ends in
        // the exception below.
        if (key.Length > 0 && key.All(char.IsAsciiDigit) && int.TryParse(key, System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var number) && Enum.IsDefined((MyEventType)number))
            return (MyEventType)number;
        throw new ArgumentException($"\"{key}\" names no {nameof(MyEventType)} member.", nameof(key));
    }

    /// <summary>
    /// Builds the exception for the caller to throw. Two values waiting for a one-argument listener
    /// give "holds 2 values; the listener takes 1".
    /// </summary>
    private static IndexOutOfRangeException PendingCountMismatch(MyEventType type, int stored, int taken) =>
        new($"The waiting {type} broadcast holds {stored} values; the listener takes {taken}.");
}
