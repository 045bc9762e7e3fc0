using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Ray casts and overlaps against the active, enabled colliders where they stand now (not as of the last
/// step). A layer mask keeps colliders whose object's layer bit is set; triggers take part unless asked not to.
/// </summary>
public static partial class PhysicsWorld
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly List<(Collider Collider, ColliderShape Shape, Bounds Bounds)> LiveShapes = new();

    /// <summary>The colliders that take part now with their shapes, in one reused list.</summary>
    private static List<(Collider Collider, ColliderShape Shape, Bounds Bounds)> Live()
    {
        LiveShapes.Clear();
        foreach (var c in Colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var shape = c.Shape;
            LiveShapes.Add((c, shape, shape.Bounds));
        }
        return LiveShapes;
    }

    private static bool Takes(Collider c, int layerMask, bool includeTriggers) =>
        c.IsActiveAndEnabled && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>The nearest collider that <paramref name="ray"/> enters within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        var found = false;
        foreach (var c in Colliders)
        {
            if (!Takes(c, layerMask, includeTriggers) || !c.Raycast(ray, out var h, found ? hit.Distance : maxDistance)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Every collider that <paramref name="ray"/> enters within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var hits = new List<RayHit>();
        foreach (var c in Colliders)
            if (Takes(c, layerMask, includeTriggers) && c.Raycast(ray, out var h, maxDistance))
                hits.Add(h);
        hits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return hits.ToArray();
    }

    /// <summary>Every collider that touches or lies inside the ball, in the order they joined the world.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true) =>
        Overlap(ColliderShape.Rounded(center, center, radius), layerMask, includeTriggers);

    /// <summary>Every collider that touches or lies inside the box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = true) =>
        Overlap(ColliderShape.Box(center, rotation, halfExtents), layerMask, includeTriggers);

    /// <inheritdoc cref="OverlapBox(Vector3, Vector3, Quaternion, int, bool)"/>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    private static Collider[] Overlap(ColliderShape probe, int layerMask, bool includeTriggers)
    {
        var bounds = probe.Bounds;
        var found = new List<Collider>();
        foreach (var c in Colliders)
        {
            if (!Takes(c, layerMask, includeTriggers)) continue;
            var shape = c.Shape;
            if (bounds.Intersects(shape.Bounds) && ColliderShape.Overlap(probe, shape)) found.Add(c);
        }
        return found.ToArray();
    }
}
