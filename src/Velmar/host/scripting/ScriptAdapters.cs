using Platform.Engine;

/// <summary>The rules both callback adapters share.</summary>
internal static class ScriptAdapters
{
    internal static T GetOrAdd<T>(SceneObject go) where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsDestroyed) throw new ArgumentException($"\"{go.Name}\" is destroyed; no {typeof(T).Name} can be added to it.", nameof(go));
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>Replaces a slot; with <paramref name="isTrigger"/> a set callback also runs once, now.</summary>
    internal static void Store(ref Action? slot, Action? callback, bool isTrigger)
    {
        slot = callback;
        if (isTrigger) callback?.Invoke();
    }
}
