using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

public static partial class Utility
{
    /// <summary>Objects carrying a UI-toolkit panel keep their layers in <see cref="ChangeLayer"/> unless asked.</summary>
    private static bool HasUiPanel(SceneObject obj) => obj.GetComponent<UiPanel>() != null;

    /// <summary>The descendants named <paramref name="name"/>, depth first, not looking below a match.</summary>
    public static List<Transform> GetAllObj(Transform tf, string name)
    {
        var list = new List<Transform>();
        Collect(tf, name, list);
        return list;
    }

    private static void Collect(Transform tf, string name, List<Transform> list)
    {
        foreach (var child in tf.Children)
        {
            if (child.SceneObject.Name == name) list.Add(child);
            else Collect(child, name, list);
        }
    }

    /// <summary>Puts the subtree on <paramref name="targetLayer"/>; children with a UI panel are skipped unless <paramref name="isSetUI"/>.</summary>
    public static void ChangeLayer(Transform trans, string targetLayer, bool isSetUI)
    {
        var layer = Layers.NameToLayer(targetLayer);
        if (layer < 0) return;
        SetLayer(trans, layer, isSetUI);
    }

    private static void SetLayer(Transform trans, int layer, bool isSetUI)
    {
        trans.SceneObject.Layer = layer;
        foreach (var child in trans.Children.ToArray())
            if (isSetUI || !HasUiPanel(child.SceneObject)) SetLayer(child, layer, isSetUI);
    }

    public static Vector3 UIToUIPoint(Transform source, Vector3 point, Transform target) =>
        target.InverseTransformPoint(source.TransformPoint(point));

    public static Vector3 UIToUIVector(Transform source, Vector3 vector, Transform target) =>
        target.InverseTransformVector(source.TransformVector(vector));

    /// <summary>The main camera's world point under the screen point, 10 units in front of it.</summary>
    public static Vector3 WorldCoordinateForGesturePoint(Vector3 screenPoint)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            LogHelper.LogWarning("WorldCoordinateForGesturePoint: no main camera.");
            return Vector3.Zero;
        }
        return cam.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 10f));
    }

    /// <summary>The main camera's screen point of <paramref name="world"/>, measured from the screen centre; z is 0.</summary>
    public static Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            LogHelper.LogWarning("WorldToScreenPoint: no main camera.");
            return Vector3.Zero;
        }
        var p = cam.WorldToScreenPoint(world);
        return new Vector3(p.X - Screen.Width * 0.5f, p.Y - Screen.Height * 0.5f, 0f);
    }

    /// <summary>The local Euler angles in the transform's own rotation order, as they are edited by hand.</summary>
    public static Vector3 GetRotationLikeInspector(Transform t) => t.GetLocalEulerAngles(t.RotationOrder);

    public static void SetRotationLikeInspector(Transform t, Vector3 angles) => t.SetLocalEulerAngles(angles, t.RotationOrder);
}
