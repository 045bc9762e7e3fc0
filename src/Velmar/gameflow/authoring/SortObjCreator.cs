using System.Numerics;
using Platform.Engine;

/// <summary>Repeats its first child <see cref="Count"/> times in all, each copy one <see cref="Lerp"/> further.</summary>
public class SortObjCreator : Behaviour
{
    public int Count;
    public Vector3 Lerp;

    public void Create()
    {
        if (Transform.ChildCount == 0) return;
        Clear();
        var source = Transform.GetChild(0);
        var p = source.Position;
        for (var k = 1; k < Count; k++)
        {
            var copy = SceneObject.Instantiate(source.SceneObject, p + k * Lerp, source.Rotation, Transform);
            copy.Name = source.SceneObject.Name;
        }
    }

    /// <summary>Leaves only the first child.</summary>
    public void Clear()
    {
        for (var n = Transform.ChildCount - 1; n > 0; n--) DestroyNow(Transform.GetChild(Transform.ChildCount - 1).SceneObject);
    }
}
