using Platform.Engine;
using Platform.UI;

/// <summary>
/// Base of the script module's view classes. The buses ask <see cref="IsValid"/> whether a view that
/// owns a listener can still show anything.
/// </summary>
public abstract partial class UIBaseBase
{
    /// <summary>The view's root component; the script class sets it.</summary>
    protected UiComponent? _mainView;

    /// <summary>
    /// False once the view's scene object is gone; true while it is active; otherwise true only while
    /// the view is still a child of the UI root (hidden but still placed).
    /// </summary>
    public virtual bool IsValid() => IsViewValid(MainViewObject(), IsMainViewOnRoot);

    internal static bool IsViewValid(SceneObject? viewObject, Func<bool> isOnRoot)
    {
        if (!viewObject.IsAlive()) return false;
        return viewObject!.ActiveSelf || isOnRoot();
    }

    private SceneObject? MainViewObject() =>
        _mainView is { IsDisposed: false } view ? view.DisplayObject.SceneObject : null;

    private bool IsMainViewOnRoot() => _mainView is { IsDisposed: false } view && view.Parent == UiRoot.Instance;
}
