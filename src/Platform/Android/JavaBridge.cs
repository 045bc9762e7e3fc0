using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// The crossing from managed code into Java. Each Java class is answered by a registered
/// <see cref="JavaClass"/>; an unregistered class raises <see cref="JavaException"/> exactly as a class
/// missing from the app would. Every crossing is recorded in <see cref="Calls"/> so tests and the
/// diagnostics can see what was asked.
/// Threads: safe from any thread; handlers run on the calling thread.
/// </summary>
public static class JavaBridge
{
    private const int CallLimit = 4096;

    private static readonly Dictionary<string, JavaClass> Classes = new(StringComparer.Ordinal);
    private static readonly List<JavaCall> Recorded = new();
    private static readonly object Gate = new();
    private static int _heldClassRefs;

    static JavaBridge()
    {
        Player.RegisterReset(Reset);
    }

    /// <summary>Makes <paramref name="handler"/> the answer for its class, replacing an earlier one.</summary>
    public static void Register(JavaClass handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (Gate) Classes[handler.ClassName] = handler;
    }

    public static void Unregister(string className)
    {
        lock (Gate) Classes.Remove(className);
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate) return Classes.ContainsKey(className);
    }

    /// <summary>The crossings so far, oldest first (the last 4096).</summary>
    public static IReadOnlyList<JavaCall> Calls
    {
        get { lock (Gate) return Recorded.ToArray(); }
    }

    public static void ClearCalls()
    {
        lock (Gate) Recorded.Clear();
    }

    public static void CallStatic(string className, string method, params object?[] args) =>
        CallStatic<object>(className, method, args);

    public static T? CallStatic<T>(string className, string method, params object?[] args)
    {
        var handler = Find(className);
        Record(className, method, null, args);
        return Convert<T>(className, method, handler.CallStatic(method, args));
    }

    public static T? GetStatic<T>(string className, string field)
    {
        var handler = Find(className);
        Record(className, "get:" + field, null, []);
        return Convert<T>(className, field, handler.GetStatic(field));
    }

    /// <summary>Takes a reference to <paramref name="className"/>; the caller releases it on every path.</summary>
    public static JavaClassRef FindClass(string className)
    {
        var handler = Find(className);
        Record(className, "<class>", null, []);
        Interlocked.Increment(ref _heldClassRefs);
        return new JavaClassRef(handler);
    }

    /// <summary>The class references taken by <see cref="FindClass"/> and not yet released.</summary>
    public static int HeldClassRefs => Volatile.Read(ref _heldClassRefs);

    internal static void ReleaseClassRef() => Interlocked.Decrement(ref _heldClassRefs);

    /// <summary>Creates a Java object of <paramref name="className"/> (the constructor taking these arguments).</summary>
    public static JavaObject New(string className, params object?[] args)
    {
        var handler = Find(className);
        Record(className, "<init>", null, args);
        return handler.Construct(args);
    }

    internal static void Record(string className, string member, JavaObject? receiver, object?[] args)
    {
        var call = new JavaCall(className, member, receiver, (object?[])args.Clone(), Environment.CurrentManagedThreadId);
        lock (Gate)
        {
            if (Recorded.Count == CallLimit) Recorded.RemoveAt(0);
            Recorded.Add(call);
        }
    }

    internal static T? Convert<T>(string className, string member, object? value)
    {
        if (value == null) return default;
        if (value is T typed) return typed;
        if (typeof(T) == typeof(string)) return (T)(object)value.ToString()!;
        throw new JavaException($"{className}.{member} answered a {value.GetType().Name}, not a {typeof(T).Name}");
    }

    private static JavaClass Find(string className)
    {
        lock (Gate)
        {
            if (Classes.TryGetValue(className, out var handler)) return handler;
        }
        throw new JavaException($"java.lang.ClassNotFoundException: {className}");
    }

    private static void Reset()
    {
        lock (Gate)
        {
            Classes.Clear();
            Recorded.Clear();
        }
        Volatile.Write(ref _heldClassRefs, 0);
    }
}
