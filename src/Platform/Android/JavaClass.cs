namespace Platform.Android;

/// <summary>
/// The managed answer for one Java class: its static methods, static fields and constructors. A member a
/// handler does not override raises <see cref="JavaException"/>, as a missing method does on a device.
/// Handlers may be called from any thread; they keep their own state safe.
/// </summary>
public abstract class JavaClass
{
    protected JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    protected internal virtual object? CallStatic(string method, object?[] args) => throw NoMethod(ClassName, method, args);

    protected internal virtual object? GetStatic(string field) => throw NoField(ClassName, field);

    protected internal virtual JavaObject Construct(object?[] args) => throw NoMethod(ClassName, "<init>", args);

    internal static JavaException NoMethod(string className, string method, object?[] args) =>
        new($"java.lang.NoSuchMethodError: no method \"{method}\" with {args.Length} argument(s) in class {className}");

    internal static JavaException NoField(string className, string field) =>
        new($"java.lang.NoSuchFieldError: no field \"{field}\" in class {className}");
}
