using Platform.Engine;
using Platform.Graphics;

public static partial class UStaticFuncs
{
    /// <summary>Inactive objects kept by cache name, oldest first.</summary>
    public static Dictionary<string, List<SceneObject>> dCaches = new();

    /// <summary>The first descendant named <paramref name="childName"/>, depth first; <paramref name="tr"/> itself is not tested.</summary>
    public static Transform? FindChild(Transform tr, string childName)
    {
        foreach (var child in tr.Children)
        {
            if (child.SceneObject.Name == childName) return child;
            var below = FindChild(child, childName);
            if (below != null) return below;
        }
        return null;
    }

    public static Transform? GetTransForChild(Transform parent, string name) => FindChild(parent, name);

    /// <summary>Every descendant named <paramref name="childName"/>, depth first, looking below matches too.</summary>
    public static List<Transform> FindAllChild(Transform tr, string childName)
    {
        var list = new List<Transform>();
        CollectAll(tr, childName, list);
        return list;
    }

    private static void CollectAll(Transform tr, string name, List<Transform> list)
    {
        foreach (var child in tr.Children)
        {
            if (child.SceneObject.Name == name) list.Add(child);
            CollectAll(child, name, list);
        }
    }

    public static T? FindChildComponent<T>(Transform tr, string childName) where T : class
    {
        var component = FindChild(tr, childName)?.SceneObject.GetComponent<T>();
        if (component == null) AOutput.LogError("FindChildComponent cannot find " + childName);
        return component;
    }

    /// <summary>The longest duration among the active particle systems of the effect and below it; 0 when none.</summary>
    public static float GetEffectLifeTime(Transform effect)
    {
        var longest = 0f;
        foreach (var ps in effect.SceneObject.GetComponentsInChildren<ParticleSystem>())
            longest = MathF.Max(longest, ps.Duration);
        var own = effect.SceneObject.GetComponent<ParticleSystem>();
        if (own != null) longest = MathF.Max(longest, own.Duration);
        return longest;
    }

    /// <summary>Deactivates <paramref name="obj"/> and files it under the cache name (its name without "(Clone)" when none is given).</summary>
    public static void ReturnToCachePool(SceneObject obj, string cacheName = "")
    {
        if (string.IsNullOrEmpty(cacheName)) cacheName = obj.Name.Replace("(Clone)", "");
        if (!dCaches.TryGetValue(cacheName, out var list)) dCaches[cacheName] = list = new List<SceneObject>();
        obj.SetActive(false);
        list.Add(obj);
    }

    /// <summary>The oldest object filed under <paramref name="name"/>, still inactive; null when there is none.</summary>
    public static SceneObject? FetchFromCachePool(string name)
    {
        if (name == null || !dCaches.TryGetValue(name, out var list) || list.Count == 0) return null;
        var obj = list[0];
        list.RemoveAt(0);
        return obj;
    }
}
