using System.Numerics;

namespace Platform.Engine;

public sealed partial class SceneObject
{
    // ---- templates ---------------------------------------------------------------------------------

    /// <summary>
    /// Creates the template's hierarchy under <paramref name="parent"/> (or at the root of the active scene)
    /// with the template's local pose. The root is named after the template's root plus "(Clone)".
    /// </summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        InstantiateTemplate(template, parent, null);

    /// <summary>Creates the template's hierarchy with its root at a world position and rotation.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateTemplate(template, parent, (position, rotation));

    private static SceneObject InstantiateTemplate(ObjectTemplate template, Transform? parent, (Vector3, Quaternion)? pose)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive()) throw new ArgumentException($"Template \"{template.Name}\" is destroyed.", nameof(template));
        CheckParent(parent);
        var scene = parent?.SceneObject.Scene ?? Scenes.TargetForNewObjects();
        var roots = template.Document.CreateObjects(scene, parent, root =>
        {
            root.Name += "(Clone)";
            if (pose is { } p) PlaceAtWorld(root.Transform, parent, p.Item1, p.Item2);
        });
        return roots[0];
    }

    // ---- live objects ------------------------------------------------------------------------------

    /// <summary>
    /// Clones <paramref name="original"/> and its children with their components and scene data. References
    /// into the cloned hierarchy point at the clones; others, and assets, stay as they are. Without a parent
    /// the clone takes the original's world pose; under a parent, its local pose unless
    /// <paramref name="keepWorld"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorld = false)
    {
        CheckOriginal(original);
        CheckParent(parent);
        var t = original.Transform;
        return Clone(original, parent, clone =>
        {
            if (parent == null || keepWorld) PlaceAtWorld(clone, parent, t.Position, t.Rotation, t.LossyScale);
        });
    }

    /// <summary>Clones <paramref name="original"/> with its root at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        CheckOriginal(original);
        CheckParent(parent);
        return Clone(original, parent, clone => PlaceAtWorld(clone, parent, position, rotation));
    }

    /// <summary>Clones the component's object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorld = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException($"\"{original.Name}\" is destroyed.", nameof(original));
        var index = original.SceneObject._components.IndexOf(original);
        var clone = Instantiate(original.SceneObject, parent, keepWorld);
        return (T)clone._components[index];
    }

    private static void CheckOriginal(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException($"\"{original.Name}\" is destroyed.", nameof(original));
    }

    private static void CheckParent(Transform? parent)
    {
        if (parent != null && !parent.IsAlive()) throw new ArgumentException("The parent is destroyed.", nameof(parent));
    }

    /// <summary>Sets a held root's local pose so that it lands at the world pose once under <paramref name="parent"/>.</summary>
    private static void PlaceAtWorld(Transform t, Transform? parent, Vector3 position, Quaternion rotation, Vector3? worldScale = null)
    {
        if (parent == null)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            if (worldScale is { } s) t.LocalScale = s;
            return;
        }
        t.LocalPosition = parent.InverseTransformPoint(position);
        t.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        if (worldScale is { } ws)
        {
            var ps = parent.LossyScale;
            t.LocalScale = new Vector3(ps.X == 0 ? ws.X : ws.X / ps.X, ps.Y == 0 ? ws.Y : ws.Y / ps.Y, ps.Z == 0 ? ws.Z : ws.Z / ps.Z);
        }
    }

    private static SceneObject Clone(SceneObject original, Transform? parent, Action<Transform> placeRoot)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.TargetForNewObjects();
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        using var hold = new CreationHold(scene);

        SceneObject CloneTree(SceneObject from, Transform? under)
        {
            var to = hold.Create(from.Name);
            if (under != null) to.Transform.SetParent(under, false);
            to.SetActive(from._activeSelf);
            to.Layer = from.Layer;
            to.Tag = from.Tag;
            to.Transform.LocalPosition = from.Transform.LocalPosition;
            to.Transform.LocalRotation = from.Transform.LocalRotation;
            to.Transform.LocalScale = from.Transform.LocalScale;
            map[from] = to;
            map[from.Transform] = to.Transform;
            foreach (var c in from.ComponentsSnapshot())
            {
                if (c is Transform || c.IsDestroyed) continue;
                Component copy;
                try
                {
                    copy = to.AddComponent(c.GetType());
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                    continue;
                }
                map[c] = copy;
                pairs.Add((c, copy));
            }
            foreach (var child in from.Transform.Children.ToArray())
                if (child.IsAlive()) CloneTree(child.SceneObject, to.Transform);
            return to;
        }

        var root = CloneTree(original, null);
        root.Name = original.Name + "(Clone)";
        foreach (var (from, to) in pairs)
        {
            if (from is Behaviour fb && to is Behaviour tb) tb.Enabled = fb.Enabled;
            SceneCopy.CopyMembers(from, to, map, $"Cloning \"{original.Name}\", {from.GetType().Name} on \"{from.SceneObject.Name}\"");
        }
        placeRoot(root.Transform);
        hold.Release(root, parent);
        return root;
    }
}
