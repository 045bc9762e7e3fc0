using Platform.Engine;
using Platform.UI;

public static partial class PoolerManager
{
    // ---- UI object pool ------------------------------------------------------------------------

    private static Queue<UiObject> UiQueue(string key)
    {
        if (!uiPoolQueue.TryGetValue(key, out var queue)) uiPoolQueue[key] = queue = new Queue<UiObject>();
        return queue;
    }

    /// <summary>
    /// A UI object of a package's component, parked or new, keyed package + "_" + component. With
    /// <paramref name="isClone"/> on an otherwise empty pool the object stays parked and a copy made from
    /// the same component is handed out instead.
    /// </summary>
    public static UiObject? RGetUI(string pkgName, string comName, UiComponent? parent = null, bool isClone = false)
    {
        var key = pkgName + "_" + comName;
        CreatePool(key);
        var holder = mPools[key];
        var queue = UiQueue(key);
        UiObject? obj = null;
        while (queue.Count > 0)
        {
            var parked = queue.Dequeue();
            // One disposed elsewhere is dropped; the request goes on with the next one.
            if (parked != null && !parked.IsDisposed)
            {
                obj = parked;
                break;
            }
        }
        if (obj == null)
        {
            obj = UiPackage.CreateObject(pkgName, comName);
            if (obj == null)
            {
                LogHelper.LogWarning("组件不存在：{0}", key);
                return null;
            }
            obj.Name = key;
        }
        if (isClone && queue.Count == 0)
        {
            var clone = UiPackage.CreateObject(pkgName, comName);
            if (clone != null)
            {
                ParkUI(obj, holder, queue);
                clone.Name = key;
                obj = clone;
            }
        }
        // Only the object handed out goes to the parent; one left in the queue must not be on show.
        parent?.AddChild(obj);
        obj.Visible = true;
        obj.Alpha = 1f;
        return obj;
    }

    /// <summary>Parks a pooled UI object under its pool's holder; one without a pool or a UI parent is disposed.</summary>
    public static void PutUI(UiObject obj)
    {
        if (obj == null || !obj.DisplayObject.SceneObject.IsAlive()) return;
        var key = obj.Name;
        if (mPools.TryGetValue(key, out var holder) && holder.IsAlive() && uiPoolQueue.TryGetValue(key, out var queue)
            && obj.Parent != null)
            ParkUI(obj, holder, queue);
        else
            obj.Dispose();
    }

    private static void ParkUI(UiObject obj, SceneObject holder, Queue<UiObject> queue)
    {
        obj.RemoveFromParent();
        obj.DisplayObject.SceneObject.Transform.SetParent(holder.Transform, false);
        queue.Enqueue(obj);
    }

    public static void ClearUIPool(string key, bool needRemote = true)
    {
        if (!uiPoolQueue.TryGetValue(key, out var queue)) return;
        for (var n = queue.Count; n > 0; n--)
        {
            var parked = queue.Dequeue();
            if (parked == null) continue;
            var scene = parked.DisplayObject.SceneObject;
            if (scene.IsAlive()) EngineObject.Destroy(scene);
            parked.Dispose();
            ResManager.Release(key);
        }
        if (needRemote) uiPoolQueue.Remove(key);
    }

    public static void ClearUIPool()
    {
        foreach (var key in uiPoolQueue.Keys.ToList()) ClearUIPool(key, false);
    }
}
