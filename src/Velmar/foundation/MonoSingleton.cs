using Platform.Engine;

/// <summary>
/// Base of the managers that are components: each lives on the one persistent object "RootManager",
/// found by name or made on first use. Main thread only.
/// </summary>
public class MonoSingleton<T> : Behaviour where T : Component
{
    public static string MonoSingletionName = "RootManager";

    // Each concrete T keeps its own reference, so the look-up by name runs once per singleton type.
    public static SceneObject? RootManager;

    protected static T? instance;

    public static T Instance
    {
        get
        {
            if (!RootManager.IsAlive())
            {
                var root = SceneObject.Find(MonoSingletionName);
                if (!root.IsAlive()) root = new SceneObject(MonoSingletionName);
                EngineObject.KeepAcrossLoads(root);
                RootManager = root;
            }
            if (!instance.IsAlive())
                instance = RootManager.GetComponent<T>() ?? RootManager.AddComponent<T>();
            return instance;
        }
    }

    /// <summary>Forgets the cached root and instance of this T.</summary>
    internal static void Reset()
    {
        RootManager = null;
        instance = null;
    }
}
