using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Finds component types by the names documents use: registered types first (full name, then simple
/// name), then concrete components of the loaded assemblies (full name, then simple name). A simple name
/// shared by several scanned types resolves to none unless one of them is registered.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> RegisteredFull = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> RegisteredSimple = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ScannedFull = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ScannedSimple = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly HashSet<string> WarnedAmbiguous = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="type"/> known by its full and simple names; it wins over scanned types.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsConcreteComponent(type))
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        lock (Gate)
        {
            foreach (var full in FullNames(type)) RegisteredFull[full] = type;
            Add(RegisteredSimple, type.Name, type);
        }
    }

    /// <summary>The component type with this full or simple name, or null (ambiguous names are logged).</summary>
    public static Type? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        name = name.Trim();
        lock (Gate)
        {
            if (RegisteredFull.TryGetValue(name, out var t)) return t;
            if (RegisteredSimple.TryGetValue(name, out var regs))
                return regs.Count == 1 ? regs[0] : Ambiguous(name, regs);
            ScanNewAssemblies();
            if (ScannedFull.TryGetValue(name, out t)) return t;
            if (ScannedSimple.TryGetValue(name, out var found))
                return found.Count == 1 ? found[0] : Ambiguous(name, found);
            return null;
        }
    }

    internal static bool IsConcreteComponent(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters;

    private static Type? Ambiguous(string name, List<Type> candidates)
    {
        if (WarnedAmbiguous.Add(name))
            EngineLog.Warning($"Component name \"{name}\" is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); " +
                              "use the full name or register one of them.");
        return null;
    }

    // Nested types may be written "Outer+Inner" or "Outer.Inner".
    private static IEnumerable<string> FullNames(Type type)
    {
        var full = type.FullName ?? type.Name;
        yield return full;
        if (full.Contains('+')) yield return full.Replace('+', '.');
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
    }

    // Assemblies load over the process's life (content, runtime-loaded code), so every miss looks at the new ones.
    private static void ScanNewAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(asm)) continue;
            foreach (var type in EngineTypes(asm))
            {
                if (type == null || !IsConcreteComponent(type)) continue;
                foreach (var full in FullNames(type)) ScannedFull.TryAdd(full, type);
                Add(ScannedSimple, type.Name, type);
            }
        }
    }

    /// <summary>
    /// The types of <paramref name="asm"/> when it is the engine or builds on it (none otherwise); types that
    /// fail to load are null, and an assembly that cannot be read at all gives none, with a warning.
    /// </summary>
    internal static Type?[] EngineTypes(Assembly asm)
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) return [];
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types;
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Types of {asm.GetName().Name} couldn't be read: {ex.Message}");
            return [];
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            RegisteredFull.Clear();
            RegisteredSimple.Clear();
            ScannedFull.Clear();
            ScannedSimple.Clear();
            Scanned.Clear();
            WarnedAmbiguous.Clear();
        }
    }
}
