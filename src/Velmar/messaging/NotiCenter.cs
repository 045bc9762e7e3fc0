using System.Runtime.CompilerServices;
using Platform.Json;

/// <summary>
/// The main event bus: events pass by name to every listener registered under that name, level by level
/// from the highest level to the lowest. A name's listeners at one level form one chain of one callback
/// shape; shapes are matched exactly, never converted. Main thread only.
/// </summary>
public static class NotiCenter
{
    public const int queueEventELv = 0;
    public const int queueCenterEventELv = 1;

    // Levels in use, each once, highest first, so a dispatch never sorts.
    private static readonly List<int> eLvList = [0];

    // Level -> event name -> chain. A null chain is an entry without callbacks (a null callback was added).
    private static readonly Dictionary<int, Dictionary<string, Delegate?>> mEventListerners = [];

    // Payloads dispatched while nobody listened, waiting for the next JSON listener of their name.
    private static readonly Dictionary<string, JsonData?> s_delayDic = [];

    // Spare lists for snapshots taken by callers.
    private static readonly Stack<List<Delegate>> delegateArray = new();

    // Per name, what a dispatch calls: the callbacks of every level's chain, highest level first, each
    // chain's in its own order, and the number of levels. Rebuilt after a change to that name, so a
    // warmed-up dispatch allocates nothing; the arrays are never changed, so a dispatch holding one is
    // unaffected by changes its listeners make. Calling single callbacks from a flat array, rather than
    // each chain as a whole, lets each call go straight to its method.
    private static readonly Dictionary<string, Calls> s_snapshots = [];

    private sealed class Calls(Delegate[] callbacks, int levels)
    {
        public static readonly Calls None = new([], 0);
        public readonly Delegate[] Callbacks = callbacks;
        public readonly int Levels = levels;
    }

    // Event names are nearly always literals, the same string object at every dispatch: a small table keyed
    // by the object's identity finds their calls without hashing the text. Emptied at every change.
    private const int RecentSize = 64;
    private static readonly (string? Name, Calls Calls)[] s_recent = new (string?, Calls)[RecentSize];

    private static readonly System.Text.CompositeFormat DispatchShapeError =
        System.Text.CompositeFormat.Parse("广播事件错误：事件{0}对应委托具有不同的类型");

    public static void AddEventListener(string eventType, EventCallBack? callback, int eLv = 2)
    {
        Add(eventType, callback, eLv);
    }

    public static EventCallBack? AddQueueEventListener(string ncEvent, EventCallBack? cb, bool queueCenter = false)
    {
        AddEventListener(ncEvent, cb, queueCenter ? queueCenterEventELv : queueEventELv);
        return cb;
    }

    public static void RemoveEventListener(string ncEvent, EventCallBack? cb, int eLv) => RemoveAt(ncEvent, cb, typeof(EventCallBack), eLv);

    public static void RemoveEventListener(string type, EventCallBack? cb) => RemoveEverywhere(type, cb, typeof(EventCallBack));

    public static void RemoveQueueEventListener(string type, EventCallBack? cb, bool queueCenter = false) =>
        RemoveAt(type, cb, typeof(EventCallBack), queueCenter ? queueCenterEventELv : queueEventELv);

    public static void AddEventListener<T>(string eventType, EventCallBack<T>? callback, int eLv = 2)
    {
        Add(eventType, callback, eLv); TakeDelayed(eventType, callback);
    }

    public static EventCallBack<T>? AddQueueEventListener<T>(string ncEvent, EventCallBack<T>? cb, bool queueCenter = false)
    {
        AddEventListener(ncEvent, cb, queueCenter ? queueCenterEventELv : queueEventELv);
        return cb;
    }

    public static void RemoveEventListener<T>(string ncEvent, EventCallBack<T>? cb, int eLv) => RemoveAt(ncEvent, cb, typeof(EventCallBack<T>), eLv);

    public static void RemoveEventListener<T>(string type, EventCallBack<T>? cb) => RemoveEverywhere(type, cb, typeof(EventCallBack<T>));

    public static void RemoveQueueEventListener<T>(string type, EventCallBack<T>? cb, bool queueCenter = false) =>
        RemoveAt(type, cb, typeof(EventCallBack<T>), queueCenter ? queueCenterEventELv : queueEventELv);

    public static void AddEventListener<T, W>(string eventType, EventCallBack<T, W>? callback, int eLv = 2)
    {
        Add(eventType, callback, eLv);
    }

    public static EventCallBack<T, W>? AddQueueEventListener<T, W>(string ncEvent, EventCallBack<T, W>? cb, bool queueCenter = false)
    {
        AddEventListener(ncEvent, cb, queueCenter ? queueCenterEventELv : queueEventELv);
        return cb;
    }

    public static void RemoveEventListener<T, W>(string ncEvent, EventCallBack<T, W>? cb, int eLv) => RemoveAt(ncEvent, cb, typeof(EventCallBack<T, W>), eLv);

    public static void RemoveEventListener<T, W>(string type, EventCallBack<T, W>? cb) => RemoveEverywhere(type, cb, typeof(EventCallBack<T, W>));

    public static void RemoveQueueEventListener<T, W>(string type, EventCallBack<T, W>? cb, bool queueCenter = false) =>
        RemoveAt(type, cb, typeof(EventCallBack<T, W>), queueCenter ? queueCenterEventELv : queueEventELv);

    public static void AddEventListener<T, W, E>(string eventType, EventCallBack<T, W, E>? callback, int eLv = 2)
    {
        Add(eventType, callback, eLv);
    }

    public static EventCallBack<T, W, E>? AddQueueEventListener<T, W, E>(string ncEvent, EventCallBack<T, W, E>? cb, bool queueCenter = false)
    {
        AddEventListener(ncEvent, cb, queueCenter ? queueCenterEventELv : queueEventELv);
        return cb;
    }

    public static void RemoveEventListener<T, W, E>(string ncEvent, EventCallBack<T, W, E>? cb, int eLv) => RemoveAt(ncEvent, cb, typeof(EventCallBack<T, W, E>), eLv);

    public static void RemoveEventListener<T, W, E>(string type, EventCallBack<T, W, E>? cb) => RemoveEverywhere(type, cb, typeof(EventCallBack<T, W, E>));

    public static void RemoveQueueEventListener<T, W, E>(string type, EventCallBack<T, W, E>? cb, bool queueCenter = false) =>
        RemoveAt(type, cb, typeof(EventCallBack<T, W, E>), queueCenter ? queueCenterEventELv : queueEventELv);

    public static void AddEventListener<T, W, E, R>(string eventType, EventCallBack<T, W, E, R>? callback, int eLv = 2)
    {
        Add(eventType, callback, eLv);
    }

    public static EventCallBack<T, W, E, R>? AddQueueEventListener<T, W, E, R>(string ncEvent, EventCallBack<T, W, E, R>? cb, bool queueCenter = false)
    {
        AddEventListener(ncEvent, cb, queueCenter ? queueCenterEventELv : queueEventELv);
        return cb;
    }

    public static void RemoveEventListener<T, W, E, R>(string ncEvent, EventCallBack<T, W, E, R>? cb, int eLv) => RemoveAt(ncEvent, cb, typeof(EventCallBack<T, W, E, R>), eLv);

    public static void RemoveEventListener<T, W, E, R>(string type, EventCallBack<T, W, E, R>? cb) => RemoveEverywhere(type, cb, typeof(EventCallBack<T, W, E, R>));

    public static void RemoveQueueEventListener<T, W, E, R>(string type, EventCallBack<T, W, E, R>? cb, bool queueCenter = false) =>
        RemoveAt(type, cb, typeof(EventCallBack<T, W, E, R>), queueCenter ? queueCenterEventELv : queueEventELv);

    public static void AddEventListener<T, W, E, R, Y>(string eventType, EventCallBack<T, W, E, R, Y>? callback, int eLv = 2)
    {
        Add(eventType, callback, eLv);
    }

    public static EventCallBack<T, W, E, R, Y>? AddQueueEventListener<T, W, E, R, Y>(string ncEvent, EventCallBack<T, W, E, R, Y>? cb, bool queueCenter = false)
    {
        AddEventListener(ncEvent, cb, queueCenter ? queueCenterEventELv : queueEventELv);
        return cb;
    }

    public static void RemoveEventListener<T, W, E, R, Y>(string ncEvent, EventCallBack<T, W, E, R, Y>? cb, int eLv) => RemoveAt(ncEvent, cb, typeof(EventCallBack<T, W, E, R, Y>), eLv);

    public static void RemoveEventListener<T, W, E, R, Y>(string type, EventCallBack<T, W, E, R, Y>? cb) => RemoveEverywhere(type, cb, typeof(EventCallBack<T, W, E, R, Y>));

    public static void RemoveQueueEventListener<T, W, E, R, Y>(string type, EventCallBack<T, W, E, R, Y>? cb, bool queueCenter = false) =>
        RemoveAt(type, cb, typeof(EventCallBack<T, W, E, R, Y>), queueCenter ? queueCenterEventELv : queueEventELv);

    public static void RemoveEventListener(string ncEvent, int eLv = 2)
    {
        if (!mEventListerners.TryGetValue(eLv, out var names) || !names.Remove(ncEvent)) return;
        Forget(ncEvent);
        if (names.Count == 0) DropLevel(eLv);
    }

    public static void RemoveEventListener(string ncEvent)
    {
        foreach (var lv in eLvList.ToArray()) RemoveEventListener(ncEvent, lv);
    }

    public static void RemoveEventListener(int eLv)
    {
        if (eLv < 0 || !mEventListerners.ContainsKey(eLv)) return;
        DropLevel(eLv);
    }

    /// <summary>Drops the name from the level once its chain is empty, and the level once it holds no name.</summary>
    public static void RemoveType(string type, int eLv)
    {
        var names = mEventListerners[eLv];
        if (names[type] != null) return;
        names.Remove(type);
        Forget(type);
        if (names.Count == 0) DropLevel(eLv);
    }

    /// <summary>Clears every level, name and delayed payload; payloads already handed to a new listener still arrive.</summary>
    public static void RemoveAllEventListener()
    {
        s_delayDic.Clear();
        mEventListerners.Clear();
        delegateArray.Clear();
        ForgetAll();
        eLvList.Clear();
        eLvList.Add(0);
    }

    internal static void Reset() => RemoveAllEventListener();

    public static void DispatchEvent(string type)
    {
        var calls = Find(type);
        var callbacks = calls.Callbacks;
        for (var i = 0; i < callbacks.Length; i++)
        {
            var callback = callbacks[i];
            if (callback.GetType() != typeof(EventCallBack)) throw ShapeMismatch(type);
            Unsafe.As<EventCallBack>(callback)();
        }
    }

    public static int DispatchEvent<T>(string type, T arg1)
    {
        var calls = Find(type);
        var callbacks = calls.Callbacks;
        for (var i = 0; i < callbacks.Length; i++)
        {
            var callback = callbacks[i];
            if (callback.GetType() != typeof(EventCallBack<T>)) throw ShapeMismatch(type);
            Unsafe.As<EventCallBack<T>>(callback)(arg1);
        }
        return calls.Levels;
    }

    public static void DispatchEvent<T, W>(string type, T arg1, W arg2)
    {
        var calls = Find(type);
        var callbacks = calls.Callbacks;
        for (var i = 0; i < callbacks.Length; i++)
        {
            var callback = callbacks[i];
            if (callback.GetType() != typeof(EventCallBack<T, W>)) throw ShapeMismatch(type);
            Unsafe.As<EventCallBack<T, W>>(callback)(arg1, arg2);
        }
    }

    public static void DispatchEvent<T, W, E>(string type, T arg1, W arg2, E arg3)
    {
        var calls = Find(type);
        var callbacks = calls.Callbacks;
        for (var i = 0; i < callbacks.Length; i++)
        {
            var callback = callbacks[i];
            if (callback.GetType() != typeof(EventCallBack<T, W, E>)) throw ShapeMismatch(type);
            Unsafe.As<EventCallBack<T, W, E>>(callback)(arg1, arg2, arg3);
        }
    }

    public static void DispatchEvent<T, W, E, R>(string type, T arg1, W arg2, E arg3, R arg4)
    {
        var calls = Find(type);
        var callbacks = calls.Callbacks;
        for (var i = 0; i < callbacks.Length; i++)
        {
            var callback = callbacks[i];
            if (callback.GetType() != typeof(EventCallBack<T, W, E, R>)) throw ShapeMismatch(type);
            Unsafe.As<EventCallBack<T, W, E, R>>(callback)(arg1, arg2, arg3, arg4);
        }
    }

    public static void DispatchEvent<T, W, E, R, Y>(string type, T arg1, W arg2, E arg3, R arg4, Y arg5)
    {
        var calls = Find(type);
        var callbacks = calls.Callbacks;
        for (var i = 0; i < callbacks.Length; i++)
        {
            var callback = callbacks[i];
            if (callback.GetType() != typeof(EventCallBack<T, W, E, R, Y>)) throw ShapeMismatch(type);
            Unsafe.As<EventCallBack<T, W, E, R, Y>>(callback)(arg1, arg2, arg3, arg4, arg5);
        }
    }

    /// <summary>
    /// Dispatches <paramref name="data"/>; when no level listens, keeps it for the next JSON listener of
    /// the name (replacing a payload kept before).
    /// </summary>
    public static void DelayDispatchEvent(string type, JsonData? data)
    {
        if (DispatchEvent(type, data) == 0) s_delayDic[type] = data;
    }

    private static Calls Find(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The slot is picked by the length and the middle character: cheap, and a name's own slot is found
        // by comparing the object itself, so names that share a slot only cost each other a look-up.
        var slot = (type.Length * 7 + (type.Length > 0 ? type[type.Length >> 1] : 0)) & (RecentSize - 1);
        ref var recent = ref s_recent[slot];
        if ((object?)recent.Name == type) return recent.Calls;
        var calls = Snapshot(type);
        recent = (type, calls);
        return calls;
    }

    private static Calls Snapshot(string type)
    {
        if (s_snapshots.TryGetValue(type, out var calls)) return calls;
        var list = CollectDelegate(type);
        if (list.Count == 0)
        {
            ReturnList(list);
            // Names nobody listens to are not kept, so unknown names from outside cannot grow the cache.
            return Calls.None;
        }
        var callbacks = new List<Delegate>(list.Count);
        foreach (var chain in list) callbacks.AddRange(chain.GetInvocationList());
        calls = new Calls([.. callbacks], list.Count);
        ReturnList(list);
        s_snapshots[type] = calls;
        return calls;
    }

    private static void Forget(string type)
    {
        s_snapshots.Remove(type);
        Array.Clear(s_recent);
    }

    private static void ForgetAll()
    {
        s_snapshots.Clear();
        Array.Clear(s_recent);
    }

    /// <summary>The chains registered for the name, one per level that has callbacks, highest level first.</summary>
    public static List<Delegate> CollectDelegate(string type)
    {
        var list = delegateArray.Count > 0 ? delegateArray.Pop() : new List<Delegate>();
        for (var i = 0; i < eLvList.Count; i++)
        {
            if (mEventListerners.TryGetValue(eLvList[i], out var names)
                && names.TryGetValue(type, out var chain) && chain != null)
                list.Add(chain);
        }
        return list;
    }

    /// <summary>
    /// Counts the callbacks of the name at the level that still have someone to show the event: a
    /// callback owned by a view counts only while the view is valid.
    /// </summary>
    public static int RegQueueEventNum(string type, int eLv = 0)
    {
        if (!mEventListerners.TryGetValue(eLv, out var names)
            || !names.TryGetValue(type, out var chain) || chain == null)
            return 0;
        var count = 0;
        foreach (var cb in chain.GetInvocationList())
            count += cb.Target is UIBaseBase view && !view.IsValid() ? 0 : 1;
        return count;
    }

    public static bool Contains(string key, int elv = 2) =>
        mEventListerners.TryGetValue(elv, out var names) && names.ContainsKey(key);

    private static void Add(string eventType, Delegate? callback, int eLv)
    {
        if (eLv < 0) throw new ArgumentOutOfRangeException(nameof(eLv), eLv, "A listener level cannot be negative.");
        if (!mEventListerners.TryGetValue(eLv, out var names))
        {
            InsertLevel(eLv);
            mEventListerners[eLv] = names = [];
        }
        names.TryGetValue(eventType, out var chain);
        if (chain != null && callback != null && chain.GetType() != callback.GetType())
            throw ListenerShapeMismatch(eventType, eLv, chain, callback.GetType());
        names[eventType] = Delegate.Combine(chain, callback);
        Forget(eventType);
    }

    // A stored payload goes to the first one-argument listener added after it; only a JSON listener
    // receives it, one tween update later, never during the add.
    private static void TakeDelayed<T>(string eventType, EventCallBack<T>? callback)
    {
        if (callback == null || !s_delayDic.Remove(eventType, out var payload)) return;
        if (typeof(T) != typeof(JsonData)) return;
        var json = Unsafe.As<EventCallBack<JsonData?>>(callback);
        TweenerManager.DelayDo(0f, () => json(payload));
    }

    private static void RemoveAt(string ncEvent, Delegate? cb, Type shape, int eLv)
    {
        if (!mEventListerners.TryGetValue(eLv, out var names) || !names.TryGetValue(ncEvent, out var chain)) return;
        if (chain != null && chain.GetType() != shape) throw ListenerShapeMismatch(ncEvent, eLv, chain, shape);
        names[ncEvent] = Delegate.Remove(chain, cb);
        Forget(ncEvent);
        RemoveType(ncEvent, eLv);
    }

    private static void RemoveEverywhere(string type, Delegate? cb, Type shape)
    {
        foreach (var lv in eLvList.ToArray()) RemoveAt(type, cb, shape, lv);
    }

    private static void InsertLevel(int eLv)
    {
        var i = 0;
        while (i < eLvList.Count && eLvList[i] > eLv) i++;
        if (i < eLvList.Count && eLvList[i] == eLv) return;
        eLvList.Insert(i, eLv);
    }

    private static void DropLevel(int eLv)
    {
        mEventListerners.Remove(eLv);
        eLvList.Remove(eLv);
        ForgetAll();
    }

    private static void ReturnList(List<Delegate> list)
    {
        list.Clear();
        delegateArray.Push(list);
    }

    private static InvalidCastException ShapeMismatch(string type) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, DispatchShapeError, type));

    private static InvalidCastException ListenerShapeMismatch(string name, int eLv, Delegate chain, Type shape) =>
        new($"Event {name} at level {eLv} holds {Describe(chain.GetType())} listeners; {Describe(shape)} does not match.");

    private static string Describe(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>" : t.Name;

    // Test views of the state.
    internal static IReadOnlyList<int> Levels => eLvList;
    internal static int SpareLists => delegateArray.Count;
    internal static bool HasDelayed(string type) => s_delayDic.ContainsKey(type);
}
