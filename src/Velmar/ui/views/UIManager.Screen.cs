using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

/// <summary>
/// Fitting the UI to the screen beyond what the root's content scale does, and converting points between
/// the world, the screen (pixels, origin bottom left) and the UI root (design units, origin top left).
/// </summary>
public partial class UIManager
{
    /// <summary>The UI root's width in design units.</summary>
    public static float adaptiveResolutionX => UiRoot.Instance.Width;

    /// <summary>The UI root's height in design units.</summary>
    public static float adaptiveResolutionY => UiRoot.Instance.Height;

    /// <summary>0.5 over the screen's width to height: 1 on a 1:2 screen.</summary>
    public static float adaptive => 0.5f / ((float)Screen.Width / Screen.Height);

    /// <summary>The screen's width to height, doubled: 1 on a 1:2 screen.</summary>
    public static float screenAdaptive => (float)Screen.Width / Screen.Height * 2f;

    /// <summary>The centre of the UI stage in pixels.</summary>
    public static Vector2 GetCenterPos() => new(UiRoot.Instance.StageWidth / 2f, UiRoot.Instance.StageHeight / 2f);

    private static Vector2 DesignFactor => new((float)Screen.Width / designResolutionX, (float)Screen.Height / designResolutionY);

    /// <summary>A view on the UI root: its scene object scaled from the design screen to the real one, at the origin.</summary>
    public void ResetScale(UiObject? view)
    {
        if (view == null || view.Parent != UiRoot.Instance) return;
        var factor = DesignFactor;
        var z = UiRoot.Instance.DisplayObject.SceneObject.Transform.LocalScale.Z;
        var t = view.DisplayObject.SceneObject.Transform;
        t.LocalScale = new Vector3(factor, z);
        t.LocalPosition = Vector3.Zero;
    }

    /// <summary>A tip scaled from the design screen; with <paramref name="isSetPos"/> placed at the pointer, kept on the stage.</summary>
    public void ResetTipScale(UiObject? view, bool isSetPos = false)
    {
        if (view == null) return;
        var factor = DesignFactor;
        var t = view.DisplayObject.SceneObject.Transform;
        t.LocalScale = new Vector3(factor, 0f);
        if (!isSetPos) return;
        float stageW = UiRoot.Instance.StageWidth, stageH = UiRoot.Instance.StageHeight;
        var pointer = Input.MousePosition;
        var maxX = Math.Max(0f, stageW - view.Width * factor.X);
        var maxY = Math.Max(0f, stageH - view.Height * factor.Y);
        var x = Math.Clamp(pointer.X, 0f, maxX);
        var y = Math.Clamp(stageH - pointer.Y - view.Height * factor.Y, 0f, maxY);
        t.LocalPosition = new Vector3(x, y, 0f);
    }

    /// <summary>Ties the background's size to the component (in percent), frees the children from the component and rescales it.</summary>
    public void AdpaterView(UiComponent? com, UiObject? bg = null)
    {
        if (com == null) return;
        if (bg != null)
        {
            bg.AddRelation(com, UiRelationType.Width, true);
            bg.AddRelation(com, UiRelationType.Height, true);
            if (bg is UiLoader loader)
            {
                loader.Fill = UiFillType.ScaleFree;
                loader.AutoSize = false;
            }
        }
        foreach (var child in com.Children) child.Relations.ClearFor(com);
        ResetScale(com);
    }

    /// <summary>The main camera's orthographic size or field of view for the screen: 50 on a 1:2 screen.</summary>
    public void MainCameraAdjust()
    {
        if (Camera.Main is not { } camera) return;
        var v = 0.5f / ((float)Screen.Width / Screen.Height) * 50f;
        if (camera.Orthographic) camera.OrthographicSize = v;
        else camera.FieldOfView = v;
    }

    // ---- coordinates --------------------------------------------------------------------------------

    /// <summary>The origin of <paramref name="gObj"/> in the local space of <paramref name="toObj"/> (the UI root without one).</summary>
    public static Vector2 GetGRootLocalPos(UiObject gObj, UiObject? toObj = null) =>
        toObj == null ? gObj.LocalToRoot(Vector2.Zero) : gObj.TransformPoint(Vector2.Zero, toObj);

    /// <summary>The centre of <paramref name="gObj"/> on the UI root.</summary>
    public static Vector2 GetGRootLocalCentrePos(UiObject gObj) =>
        GetGRootLocalPos(gObj) + new Vector2(gObj.Width * gObj.ScaleX, gObj.Height * gObj.ScaleY) / 2f;

    /// <summary>A world point as a point of the UI root, seen by <paramref name="showCamera"/> (the main camera without one), plus half <paramref name="errorV2"/>.</summary>
    public static Vector3 GetWorldToUIPos(Vector3 v3, Vector2 errorV2, Camera? showCamera = null)
    {
        var camera = showCamera ?? Camera.Main;
        if (camera == null) return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(v3);
        return new Vector3(UiRoot.Instance.GlobalToRoot(new Vector2(screen.X, Screen.Height - screen.Y)) + errorV2 / 2f, 0f);
    }

    /// <summary>The world point the main camera sees at a UI root point, at depth <c>pos.Z</c>.</summary>
    public static Vector3 GetUIToWorldPos(Vector3 pos)
    {
        if (Camera.Main is not { } camera) return Vector3.Zero;
        var screen = UiRoot.Instance.RootToGlobal(new Vector2(pos.X, pos.Y));
        return camera.ScreenToWorldPoint(new Vector3(screen.X, Screen.Height - screen.Y, pos.Z));
    }

    /// <summary>A screen point as a point of the UI root, plus half <paramref name="errorV2"/>.</summary>
    public static Vector3 GetScreenToUIPos(Vector2 screenPos, Vector2 errorV2) =>
        new(UiRoot.Instance.GlobalToRoot(new Vector2(screenPos.X, Screen.Height - screenPos.Y)) + errorV2 / 2f, 0f);

    // ---- world-space panels -------------------------------------------------------------------------

    /// <summary>Makes the object a world-space panel of the component, seen by the main camera, and returns its UI.</summary>
    public static UiComponent? SetUIData(SceneObject obj, string packageName, string componentName, int order = 5)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(true);
        obj.Name = componentName;
        var panel = obj.AddComponent<UiPanel>();
        panel.PackageName = packageName;
        panel.ComponentName = componentName;
        panel.SetRenderMode(UiRenderMode.WorldSpace, Camera.Main);
        panel.Batching = true;
        panel.SortingOrder = order;
        panel.HitTest = UiPanelHitTest.Raycast;
        return panel.CreateUi();
    }

    public static void SetUIMode(UiPanel? uiPanel, Camera? cmr)
    {
        if (uiPanel == null) return;
        uiPanel.SetRenderMode(UiRenderMode.WorldSpace, cmr);
        uiPanel.Batching = true;
    }

    // ---- small helpers ------------------------------------------------------------------------------

    /// <summary>The alpha of every direct child of the component.</summary>
    public static void SetAlpha(UiComponent? gObj, float alpha)
    {
        if (gObj == null) return;
        foreach (var child in gObj.Children) child.Alpha = alpha;
    }

    /// <summary>Centres <paramref name="item"/> in <paramref name="box"/> on both axes.</summary>
    public static void SetItemCenter_X(UiObject box, UiObject item) =>
        item.SetPosition(box.X + (box.Width - item.Width) / 2f, box.Y + (box.Height - item.Height) / 2f);

    /// <summary>Centres <paramref name="item"/> in <paramref name="box"/> vertically.</summary>
    public static void SetItemCenter_Y(UiObject box, UiObject item) => item.Y = box.Y + (box.Height - item.Height) / 2f;

    /// <summary>Whether the list's item (an item index, mapped for virtual lists) is one of its children and visible.</summary>
    public static bool GetListItemIsShow(UiList list, int index)
    {
        var child = list.ItemIndexToChildIndex(index);
        return child >= 0 && child < list.NumChildren && list.GetChildAt(child).Visible;
    }

    public static string QualityToColorCode(string? quality, bool isChatView = false) => quality switch
    {
        "green" or "通用框绿" => "#1C977B",
        "blue" or "通用框蓝" => "#437FCF",
        "purple" or "通用框紫" => "#9149BF",
        "orange" or "通用框橙" => "#D87027",
        "red" or "通用框红" => "#DC4248",
        _ => isChatView ? "#585858" : "#FFFFFF",
    };

    private static readonly HashSet<string> TwoDModels =
    [
        "秋瘟赵公明", "春瘟张元伯", "夏瘟刘元达", "冬瘟钟士季", "中瘟史文业", "法海", "青蛇", "白蛇", "天兵_塔兵", "天兵_戟兵",
    ];

    /// <summary>Whether an object template draws a flat (shadow-puppet) model.</summary>
    public static bool Whether2DModel(string? PrefabName) =>
        PrefabName != null && (PrefabName.Contains("皮影", StringComparison.Ordinal) || TwoDModels.Contains(PrefabName));

    /// <summary>Plays a sound by id through the sound facade.</summary>
    public static void PlayUIVoice(int type) => EventCenter.Broadcast(MyEventType.Play2DSound, type);
}
