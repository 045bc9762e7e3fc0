namespace Platform.Content;

/// <summary>A load asked for a key (or key and type) that no catalogue holds.</summary>
public sealed class ContentKeyException : Exception
{
    public ContentKeyException(string key, Type? type)
        : base(type == null || type == typeof(object)
            ? $"No content under the key \"{key}\"."
            : $"No content of type {type.Name} under the key \"{key}\".")
    {
        Key = key;
    }

    public string Key { get; }
}
