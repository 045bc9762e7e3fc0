/*
 * Works out by reflection which fields and properties of a type carry scene data, and reads or
 * writes them through one common handle. Callers go through Of or Find; the first request for a
 * type runs Discover, whose result stays cached for the life of the process. That array is shared
 * by all callers, so it must not be changed. Discover wraps each accepted FieldInfo or
 * PropertyInfo in a SceneMember, which hides the difference between the two.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>One bindable field or property of a component or of a nested data type.</summary>
internal sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SceneMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SceneMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }
    public bool CanRead => _field != null || _property!.GetMethod != null;

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The scene data of a type: public instance fields (not read-only, not [NonSerialized]) and non-public
/// fields or settable properties marked <see cref="SceneDataAttribute"/>, base classes included.
/// </summary>
internal static class SceneMembers
{
    private static readonly ConcurrentDictionary<Type, SceneMember[]> Cache = new();

    public static SceneMember[] Of(Type type) => Cache.GetOrAdd(type, Discover);

    /// <summary>
    /// An exact match anywhere in the list beats one that differs only in case, so with both Speed
    /// and speed declared, "speed" finds the second. If only case-insensitive matches exist,
    /// discovery order decides.
    /// </summary>
    public static SceneMember? Find(Type type, string name)
    {
        var members = Of(type);
        foreach (var m in members)
            if (m.Name == name) return m;
        foreach (var m in members)
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    private static SceneMember[] Discover(Type type)
    {
        var list = new List<SceneMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first so that a hiding member wins over the one it hides.
        for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                       BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                var marked = f.IsDefined(typeof(SceneDataAttribute), true);
                if (!f.IsPublic && !marked) continue;
                // Only accepted members claim a name, so a read-only field in a derived class
                // doesn't keep a settable base field of the same name out of the list.
                if (seen.Add(f.Name)) list.Add(new SceneMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                // SetMethod also returns a non-public setter, so a marked property with a private
                // setter is accepted.
                if (!p.IsDefined(typeof(SceneDataAttribute), true) || p.SetMethod == null) continue;
                if (p.GetIndexParameters().Length > 0) continue;
                if (seen.Add(p.Name)) list.Add(new SceneMember(p));
            }
        }
        return list.ToArray();
    }
}
