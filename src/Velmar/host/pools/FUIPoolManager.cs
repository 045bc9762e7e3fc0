using Platform.Engine;
using Platform.UI;

/// <summary>Plain queues of UI objects by key, for the script module.</summary>
public static class FUIPoolManager
{
    public static readonly Dictionary<string, Queue<UiObject>> QueueDic = new();

    /// <summary>The oldest parked object of the key, or a new one made from the package (not queued).</summary>
    public static UiObject? Dequeue(string key, string pkgName, string comName)
    {
        if (!QueueDic.TryGetValue(key, out var queue)) QueueDic[key] = queue = new Queue<UiObject>();
        return queue.Count == 0 ? UiPackage.CreateObject(pkgName, comName) : queue.Dequeue();
    }

    public static void Enqueue(string key, UiObject obj)
    {
        if (!QueueDic.TryGetValue(key, out var queue))
            throw new NullReferenceException(string.Format("没有此{0}Queue，原因：没有事先调用FUIPoolManager.Dequeue()!", key));
        queue.Enqueue(obj);
    }

    public static void Clear(string key)
    {
        var queue = QueueDic[key];
        foreach (var obj in queue) Destroy(obj);
        queue.Clear();
    }

    public static void ClearAll()
    {
        foreach (var key in QueueDic.Keys.ToList()) Clear(key);
    }

    // The scene object of its display object goes first, then the object itself.
    private static void Destroy(UiObject obj)
    {
        if (obj == null) return;
        var scene = obj.DisplayObject.SceneObject;
        if (scene.IsAlive()) EngineObject.Destroy(scene);
        obj.Dispose();
    }

    internal static void Reset() => QueueDic.Clear();
}
