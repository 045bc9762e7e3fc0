using Platform.Engine;

/// <summary>
/// Base of the script module's view classes. The buses ask <see cref="IsValid"/> whether a view that
/// owns a listener can still show anything.
/// </summary>
public abstract partial class UIBaseBase
{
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

    // The view's root component arrives with the UI toolkit; until then a view reports no scene object.
    private SceneObject? MainViewObject() => null;

    private bool IsMainViewOnRoot() => false;
}
