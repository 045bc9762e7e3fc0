using System.Numerics;
using Platform.Engine;

/// <summary>Shortcuts over local placement and the hierarchy.</summary>
public static class PlacementSimplify
{
    /// <summary>The layer whose objects, with what lies below them, keep their layer in <see cref="ChangeLayer"/>.</summary>
    private const string KeepLayer = "EnemyWall";

    public static void Identity(Transform trans)
    {
        trans.LocalPosition = Vector3.Zero;
        trans.LocalScale = Vector3.One;
        trans.LocalRotation = Quaternion.Identity;
    }

    public static void SetLocalPosX(Transform trans, float x) => trans.LocalPosition = trans.LocalPosition with { X = x };
    public static void SetLocalPosY(Transform trans, float y) => trans.LocalPosition = trans.LocalPosition with { Y = y };
    public static void SetLocalPosZ(Transform trans, float z) => trans.LocalPosition = trans.LocalPosition with { Z = z };
    public static void SetLocalPosXY(Transform trans, float x, float y) => trans.LocalPosition = trans.LocalPosition with { X = x, Y = y };
    public static void SetLocalPosXZ(Transform trans, float x, float z) => trans.LocalPosition = trans.LocalPosition with { X = x, Z = z };
    public static void SetLocalPosYZ(Transform trans, float y, float z) => trans.LocalPosition = trans.LocalPosition with { Y = y, Z = z };

    /// <summary>Makes <paramref name="childTrans"/> a child of <paramref name="parentTrans"/>, keeping where it is in the world.</summary>
    public static void AddChild(Transform parentTrans, Transform childTrans) => childTrans.SetParent(parentTrans, true);

    public static void AddChildAndIndentity(Transform parentTrans, Transform childTrans)
    {
        AddChild(parentTrans, childTrans);
        Identity(childTrans);
    }

    /// <summary>Puts the subtree on <paramref name="targetLayer"/>, leaving children on "EnemyWall" and their subtrees alone.</summary>
    public static void ChangeLayer(Transform trans, string targetLayer)
    {
        var layer = Layers.NameToLayer(targetLayer);
        if (layer < 0) return;
        Change(trans, layer, Layers.NameToLayer(KeepLayer));
    }

    private static void Change(Transform trans, int layer, int keep)
    {
        trans.SceneObject.Layer = layer;
        foreach (var child in trans.Children.ToArray())
            if (keep < 0 || child.SceneObject.Layer != keep) Change(child, layer, keep);
    }
}
