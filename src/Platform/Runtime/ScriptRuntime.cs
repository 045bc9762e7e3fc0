using System.Reflection;
using System.Security.Cryptography;

namespace Platform.Runtime;

/// <summary>
/// Loads code assemblies from bytes and calls into them by name. The runtime cannot unload code, so an
/// assembly once loaded stays for the process: loading the same image again hands back the same assembly
/// instead of a second copy with types of its own. Calls pass the callee's exceptions through unwrapped.
/// </summary>
public static class ScriptRuntime
{
    private static readonly object Gate = new();

    // By SHA-256 of the image; never emptied, because a loaded assembly cannot be taken back.
    private static readonly Dictionary<string, Assembly> Loaded = new(StringComparer.Ordinal);

    private const BindingFlags PublicMethods = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Loads <paramref name="image"/> (and its debug symbols, when given) as an assembly of its own.
    /// Bytes that are no loadable assembly fail with the runtime's <see cref="BadImageFormatException"/>.
    /// </summary>
    public static Assembly LoadAssembly(byte[] image, byte[]? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        var digest = Convert.ToHexStringLower(SHA256.HashData(image));
        lock (Gate)
        {
            if (Loaded.TryGetValue(digest, out var known)) return known;
            var assembly = symbols is { Length: > 0 } ? Assembly.Load(image, symbols) : Assembly.Load(image);
            Loaded[digest] = assembly;
            return assembly;
        }
    }

    /// <summary>
    /// The type of <paramref name="assembly"/> itself with the full name <paramref name="fullName"/>
    /// (namespace, ".", name; exact case), or none. Names that reach into other assemblies find nothing.
    /// </summary>
    public static Type? FindType(Assembly assembly, string fullName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (string.IsNullOrEmpty(fullName)) return null;
        Type? type;
        try
        {
            type = assembly.GetType(fullName, throwOnError: false, ignoreCase: false);
        }
        catch (ArgumentException)
        {
            // An assembly-qualified or otherwise malformed name names no type of this assembly.
            return null;
        }
        return type != null && type.Assembly == assembly ? type : null;
    }

    /// <summary>
    /// The public method <paramref name="name"/> (static or instance) of <paramref name="type"/>, or none.
    /// A name shared by several public methods fails with <see cref="AmbiguousMatchException"/>.
    /// </summary>
    public static MethodInfo? FindMethod(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        return type.GetMethod(name, PublicMethods);
    }

    /// <summary>A new instance made by the public constructor without parameters.</summary>
    public static object Create(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var constructor = type.GetConstructor(Type.EmptyTypes)
            ?? throw new MissingMethodException($"\"{type.FullName}\" has no public constructor without parameters.");
        return constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, [], null);
    }

    /// <summary>
    /// Calls <paramref name="method"/> on <paramref name="target"/> (none for a static method) with
    /// <paramref name="args"/> as they stand; their count must match the parameters
    /// (<see cref="TargetParameterCountException"/> otherwise). Returns what the method returned.
    /// </summary>
    public static object? Call(MethodInfo method, object? target, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!method.IsStatic && target == null)
            throw new TargetException($"\"{method.DeclaringType?.FullName}.{method.Name}\" is an instance method and needs an object.");
        return method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args ?? [], null);
    }
}
