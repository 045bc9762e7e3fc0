using Platform.UI;

/// <summary>
/// Base of the module's view scripts. The view manager creates one per open view, hands it the view's UI
/// component with "SetView", and later calls the other members by name.
/// </summary>
public abstract class ViewScript
{
    /// <summary>The view's UI component.</summary>
    public UiComponent? View { get; private set; }

    /// <summary>The argument the view was opened with, replaced by every "OnPamare".</summary>
    public object? Arg { get; private set; }

    public void SetView(UiComponent? view, object? arg)
    {
        View = view;
        Arg = arg;
        OnCreate();
    }

    public void OnPamare(object? arg)
    {
        Arg = arg;
        OnArgument();
    }

    public virtual void OnRefreshView() { }
    public virtual void OnPreDisable() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>After "SetView": the view and its argument are in place.</summary>
    protected virtual void OnCreate() { }

    /// <summary>After "OnPamare": a new argument arrived for the open view.</summary>
    protected virtual void OnArgument() { }
}
