using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

/// <summary>
/// Deep copies of serialisable object graphs. The copy walks the fields as a formatter would (private
/// ones included, [NonSerialized] ones left at their default) and keeps the graph's shape: an object met
/// twice is copied once, cycles stay cycles. No formatter is used: the binary one is unsafe by design and
/// gone from the platform.
/// </summary>
public static class Clone
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>An independent copy of <paramref name="source"/>; none for none. <typeparamref name="T"/> must be serialisable.</summary>
    public static T? DeepCopy<T>(T source)
    {
        if (!IsSerializable(typeof(T))) throw new ArgumentException("The type must be serializable.", nameof(source));
        if (source is null) return default;
        return (T)Copy(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;
    }

    private static bool IsSerializable(Type type) =>
        type.IsArray || type.IsEnum || type.IsPrimitive || type.IsInterface
        || type.IsDefined(typeof(SerializableAttribute), inherit: false);

    private static object? Copy(object? value, Dictionary<object, object> copies)
    {
        if (value is null) return null;
        var type = value.GetType();
        // Values that cannot change need no copy.
        if (type.IsPrimitive || type.IsEnum || value is string or decimal or DateTime or DateTimeOffset or TimeSpan or Guid) return value;
        if (copies.TryGetValue(value, out var done)) return done;
        if (!IsSerializable(type) || value is Delegate or Pointer)
            throw new SerializationException($"\"{type.FullName}\" in the graph is not serializable.");
        if (value is Array array) return CopyArray(array, copies);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return CopyDictionary((IDictionary)value, type, copies);

        var copy = RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType) copies[value] = copy;
        for (var t = type; t != null; t = t.BaseType)
            foreach (var field in t.GetFields(InstanceFields))
                if (!field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    field.SetValue(copy, Copy(field.GetValue(value), copies));
        return copy;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> copies)
    {
        var lengths = new int[array.Rank];
        for (var d = 0; d < lengths.Length; d++) lengths[d] = array.GetLength(d);
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, lengths);
        copies[array] = copy;
        var index = new int[array.Rank];
        for (var i = 0; i < array.Length; i++)
        {
            var rest = i;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                index[d] = rest % lengths[d];
                rest /= lengths[d];
            }
            copy.SetValue(Copy(array.GetValue(index), copies), index);
        }
        return copy;
    }

    // Bucket positions follow the keys' hash codes, which a copied key need not share: rebuild by adding.
    private static IDictionary CopyDictionary(IDictionary source, Type type, Dictionary<object, object> copies)
    {
        var comparer = type.GetProperty("Comparer")!.GetValue(source);
        var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
        copies[source] = copy;
        foreach (DictionaryEntry entry in source)
            copy.Add(Copy(entry.Key, copies)!, Copy(entry.Value, copies));
        return copy;
    }
}
