using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.UI;

public enum UiRenderMode { ScreenSpace, WorldSpace }

public enum UiPanelHitTest { Default, Raycast }

/// <summary>
/// Shows a package component from a scene object. In world space the component lies in the object's
/// X-Y plane, one UI unit per world unit of the object's scale (y down the plane), seen by
/// <see cref="RenderCamera"/>; screen space puts it on the UI root.
/// </summary>
public sealed class UiPanel : Behaviour
{
    private static readonly List<UiPanel> LivePanels = new();
    private int _sortingOrder;

    [SceneData]
    public string PackageName { get; set; } = "";
    [SceneData]
    public string ComponentName { get; set; } = "";
    public UiRenderMode RenderMode { get; private set; } = UiRenderMode.ScreenSpace;
    public Camera? RenderCamera { get; private set; }
    public bool Batching { get; set; }
    public UiPanelHitTest HitTest { get; set; } = UiPanelHitTest.Default;

    public UiComponent? Ui { get; private set; }

    public bool IsWorldSpace => RenderMode == UiRenderMode.WorldSpace;

    internal static IReadOnlyList<UiPanel> Live => LivePanels.Where(p => p.IsActiveAndEnabled && p.Ui is { IsDisposed: false }).ToList();

    /// <summary>Draw order among panels; applied at once.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            ApplySortingOrder();
        }
    }

    public void ApplySortingOrder()
    {
        if (Ui != null) Ui.SortingOrder = _sortingOrder;
    }

    public void SetRenderMode(UiRenderMode mode, Camera? camera = null)
    {
        RenderMode = mode;
        RenderCamera = camera;
        if (Ui != null) Place();
    }

    /// <summary>Makes the component (once) and returns it; null when the package or component is missing.</summary>
    public UiComponent? CreateUi()
    {
        if (Ui is { IsDisposed: false }) return Ui;
        UiSystem.EnsureHooked();
        Ui = UiPackage.CreateObject(PackageName, ComponentName) as UiComponent;
        if (Ui == null) return null;
        Ui.SortingOrder = _sortingOrder;
        if (!LivePanels.Contains(this)) LivePanels.Add(this);
        Place();
        return Ui;
    }

    private void Place()
    {
        if (Ui == null) return;
        if (IsWorldSpace)
        {
            Ui.RemoveFromParent();
            Ui.DisplayObject.SceneObject.Transform.SetParent(Transform, false);
        }
        else
        {
            UiRoot.Instance.AddChild(Ui);
        }
    }

    /// <summary>Maps a UI point of the panel to the screen (pixels, origin top left); null behind the camera.</summary>
    internal Vector2? PanelToScreen(Vector2 p)
    {
        var cam = RenderCamera.IsAlive() ? RenderCamera : Camera.Main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(Transform.TransformPoint(new Vector3(p.X, -p.Y, 0f)));
        if (s.Z <= 0f) return null;
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>The UI point of the panel under a screen point (origin top left), by a ray into the panel's plane.</summary>
    internal Vector2? ScreenToPanel(Vector2 screen)
    {
        var cam = RenderCamera.IsAlive() ? RenderCamera : Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, Screen.Height - screen.Y));
        var normal = Transform.Forward;
        var denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return null;
        var dist = Vector3.Dot(Transform.Position - ray.Origin, normal) / denom;
        if (dist < 0f) return null;
        var local = Transform.InverseTransformPoint(ray.Origin + ray.Direction * dist);
        return new Vector2(local.X, -local.Y);
    }

    /// <summary>Every panel on an object and below it.</summary>
    public static List<UiPanel> FindInChildren(SceneObject root, bool includeInactive = true) => root.GetComponentsInChildren<UiPanel>(includeInactive);

    protected internal override void OnDestroyed()
    {
        LivePanels.Remove(this);
        Ui?.Dispose();
        Ui = null;
    }

    internal static void ResetAll() => LivePanels.Clear();
}
