using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>How the root picks its scale from the screen and the design size.</summary>
public enum UiScreenMatchMode
{
    /// <summary>The smaller of the two ratios: the design fits, and the root grows along the other side.</summary>
    MatchWidthOrHeight,
    MatchWidth,
    MatchHeight,
}

/// <summary>
/// The top of the screen UI: scaled so that the design size fits the screen, its size is the screen in
/// design units. Pop-ups sit on it above the other children.
/// </summary>
public sealed class UiRoot : UiComponent
{
    public const string StageCameraName = "Stage Camera";

    private static UiRoot? _instance;
    private readonly List<UiObject> _popups = new();
    private int _screenW, _screenH;

    private UiRoot()
    {
        Name = "UiRoot";
        Opaque = false;
        StageCamera = new SceneObject(StageCameraName);
        EngineObject.KeepAcrossLoads(StageCamera);
        ApplyContentScale();
    }

    /// <summary>The root, made on first use.</summary>
    public static UiRoot Instance
    {
        get
        {
            if (_instance == null || _instance.IsDisposed)
            {
                UiSystem.EnsureHooked();
                _instance = new UiRoot();
            }
            return _instance;
        }
    }

    internal static UiRoot? InstanceIfCreated => _instance != null && !_instance.IsDisposed ? _instance : null;

    /// <summary>The stage's scene object, a root object named "Stage Camera" (scene code must leave it alone).</summary>
    public SceneObject StageCamera { get; }

    public int DesignWidth { get; private set; } = 1080;
    public int DesignHeight { get; private set; } = 2160;
    public UiScreenMatchMode MatchMode { get; private set; } = UiScreenMatchMode.MatchWidthOrHeight;

    /// <summary>Screen pixels per root unit.</summary>
    public float ContentScaleFactor { get; private set; } = 1f;

    /// <summary>The stage in pixels (the screen).</summary>
    public int StageWidth => Screen.Width;
    public int StageHeight => Screen.Height;

    /// <summary>Sets the design size and match mode and applies them.</summary>
    public void SetContentScaleFactor(int designWidth, int designHeight, UiScreenMatchMode mode = UiScreenMatchMode.MatchWidthOrHeight)
    {
        if (designWidth <= 0 || designHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(designWidth), $"A design size must be positive, not {designWidth}x{designHeight}.");
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        MatchMode = mode;
        ApplyContentScale();
    }

    /// <summary>Scales the root for the screen as it is now; the frame hook calls it again when the screen resizes.</summary>
    public void ApplyContentScale()
    {
        _screenW = Screen.Width;
        _screenH = Screen.Height;
        float sx = _screenW / (float)DesignWidth, sy = _screenH / (float)DesignHeight;
        var s = MatchMode switch
        {
            UiScreenMatchMode.MatchWidth => sx,
            UiScreenMatchMode.MatchHeight => sy,
            _ => MathF.Min(sx, sy),
        };
        if (!(s > 0f)) s = 1f;
        ContentScaleFactor = s;
        SetScale(s, s);
        SetSize(_screenW / s, _screenH / s);
    }

    internal static void TickIfCreated()
    {
        var r = InstanceIfCreated;
        if (r != null && (r._screenW != Screen.Width || r._screenH != Screen.Height)) r.ApplyContentScale();
        r?._popups.RemoveAll(p => p.IsDisposed || p.Parent != r);
    }

    public Vector2 GlobalToRoot(Vector2 screenPoint) => screenPoint / ContentScaleFactor;

    public Vector2 RootToGlobal(Vector2 rootPoint) => rootPoint * ContentScaleFactor;

    // ---- pop-ups ---------------------------------------------------------------------------------

    public IReadOnlyList<UiObject> Popups => _popups;

    public bool HasAnyPopup => _popups.Count > 0;

    /// <summary>Puts an object on top of the root as a pop-up.</summary>
    public void ShowPopup(UiObject popup)
    {
        _popups.Remove(popup);
        _popups.Add(popup);
        AddChild(popup);
    }

    /// <summary>
    /// Takes a pop-up (or, with none, every pop-up) off the root. An object that was never shown as a
    /// pop-up but sits on the root is taken off too: hiding it that way is what callers ask for.
    /// </summary>
    public void HidePopup(UiObject? popup = null)
    {
        if (popup == null)
        {
            foreach (var p in _popups.ToArray()) RemoveChild(p);
            _popups.Clear();
            return;
        }
        _popups.Remove(popup);
        if (popup.Parent == this) RemoveChild(popup);
    }

    /// <summary>The top-most touchable object under a screen point (pixels, origin at the top left), or null.</summary>
    public UiObject? ObjectUnderPoint(Vector2 screenPoint) => UiHitTest.At(screenPoint);

    internal static void Reset()
    {
        _instance = null;
    }
}
