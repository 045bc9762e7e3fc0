using Platform.Engine;

/// <summary>
/// Single components by name: finds or makes a scene object of that name and adds the component,
/// optionally under the persistent root "MonoInstancePool". Main thread only.
/// </summary>
public static class MonoInstancePool
{
    public static readonly Dictionary<string, Component> sInstancePool = new();

    private static SceneObject? _pool;

    private static SceneObject pool
    {
        get
        {
            if (!_pool.IsAlive())
            {
                _pool = new SceneObject("MonoInstancePool");
                EngineObject.KeepAcrossLoads(_pool);
            }
            return _pool;
        }
    }

    /// <summary>The component registered under the name (the full name of T by default); null when it is of another type.</summary>
    public static T? getInstance<T>(bool bDontDestroy = false, string? name = null) where T : Component
    {
        var key = name ?? typeof(T).FullName ?? typeof(T).Name;
        if (!sInstancePool.TryGetValue(key, out var component) || !component.IsAlive())
        {
            component = CreateNewInstance<T>(bDontDestroy, key);
            sInstancePool[key] = component;
        }
        return component as T;
    }

    private static T CreateNewInstance<T>(bool bDontDestroy, string name) where T : Component
    {
        var obj = SceneObject.Find(name);
        if (!obj.IsAlive()) obj = new SceneObject(name);
        obj.Name = name;
        if (bDontDestroy) obj.Transform.SetParent(pool.Transform, false);
        return obj.AddComponent<T>();
    }

    internal static void Reset()
    {
        sInstancePool.Clear();
        _pool = null;
    }
}
