using System.Collections;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Copies scene data from a component to its clone. Engine objects found in the map (the cloned
/// hierarchy) become their clones; others and assets are kept. Arrays, lists and nested data types are
/// copied element by element; members of other types are not copied.
/// </summary>
internal static class SceneCopy
{
    private const int MaxDepth = 16;
    private static readonly object NotCopied = new();

    internal static void CopyMembers(object from, object to, IReadOnlyDictionary<EngineObject, EngineObject> map, string where, int depth = 0)
    {
        foreach (var m in SceneMembers.Of(from.GetType()))
        {
            if (!m.CanRead) continue;
            try
            {
                var value = Copy(m.Get(from), m.Type, map, where, depth);
                if (value != NotCopied) m.Set(to, value);
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or InvalidCastException)
            {
                EngineLog.Warning($"{where}, field \"{m.Name}\": not copied ({(ex.InnerException ?? ex).Message}).");
            }
        }
    }

    private static object? Copy(object? value, Type declared, IReadOnlyDictionary<EngineObject, EngineObject> map, string where, int depth)
    {
        if (value == null) return null;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var clone) ? clone : eo;
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        if (SceneValues.IsSimple(type)) return value;
        if (depth > MaxDepth) return NotCopied;
        if (type.IsArray && type.GetArrayRank() == 1 && value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                var item = Copy(array.GetValue(i), element, map, where, depth + 1);
                if (item != NotCopied) copy.SetValue(item, i);
            }
            return copy;
        }
        if (SceneValues.IsList(type, out var listElement) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                var c = Copy(item, listElement, map, where, depth + 1);
                copy.Add(c == NotCopied ? Default(listElement) : c);
            }
            return copy;
        }
        // Interface fields hold objects only when an engine object is in them (handled above).
        var runtime = value.GetType();
        if (SceneValues.IsPlainData(runtime) && type.IsAssignableFrom(runtime))
        {
            // A boxed struct copy keeps its private state; public members are then copied with remapping.
            var copy = runtime.IsValueType ? MemberwiseCloneMethod.Invoke(value, null)! : Activator.CreateInstance(runtime, nonPublic: true)!;
            CopyMembers(value, copy, map, where, depth + 1);
            return copy;
        }
        return NotCopied;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
}
