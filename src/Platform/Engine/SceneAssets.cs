namespace Platform.Engine;

/// <summary>
/// Where scene and template documents get the assets they name by key ({"asset": "key"}). The content
/// system or the host sets <see cref="Resolver"/>; what it does not know is looked up among the built-in
/// resources, and a key found nowhere leaves its field at the default.
/// </summary>
public static class SceneAssets
{
    // A resolver left over from a previous run would hand out its assets; a player reset drops it.
    static SceneAssets() => Player.RegisterReset(Reset);

    /// <summary>Given a key and the type the field wants, the asset or null.</summary>
    public static Func<string, Type, object?>? Resolver { get; set; }

    // A reader that hands over its own assets (a data asset's loaded dependencies) wins on its thread.
    [ThreadStatic] private static Func<string, Type, object?>? _scoped;

    /// <summary>Lets the current thread resolve asset keys through <paramref name="resolver"/> until the scope is disposed.</summary>
    internal static IDisposable Scope(Func<string, Type, object?>? resolver)
    {
        var previous = _scoped;
        _scoped = resolver ?? previous;
        return new Restore(previous);
    }

    private sealed class Restore(Func<string, Type, object?>? previous) : IDisposable
    {
        public void Dispose() => _scoped = previous;
    }

    internal static object? Resolve(string key, Type wanted, string where)
    {
        var resolver = _scoped ?? Resolver;
        object? asset;
        try
        {
            // The executable's own resources answer every document, also before any content is loaded;
            // the built-in shapes are never content, so they are not asked of it.
            asset = BuiltInResources.Shape(key) ?? resolver?.Invoke(key, wanted) ?? BuiltInResources.Load<object>(key);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            return null;
        }
        if (asset == null)
        {
            EngineLog.Warning(resolver == null
                ? $"{where}: asset \"{key}\" not bound, no asset resolver is set."
                : $"{where}: asset \"{key}\" was not found.");
            return null;
        }
        if (!wanted.IsInstanceOfType(asset))
        {
            EngineLog.Warning($"{where}: asset \"{key}\" is a {asset.GetType().Name}, not a {wanted.Name}.");
            return null;
        }
        return asset;
    }

    internal static void Reset() => Resolver = null;
}
