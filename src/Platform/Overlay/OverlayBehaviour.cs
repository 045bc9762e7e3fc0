using Platform.Engine;

namespace Platform.Overlay;

/// <summary>A component that draws on the overlay: <see cref="OnOverlay"/> runs in every overlay pass while it is active and enabled.</summary>
public abstract class OverlayBehaviour : Behaviour
{
    private Action? _hook;

    /// <summary>Passes run lower orders first, so higher ones draw on top.</summary>
    public int OverlayOrder { get; set; }

    protected internal override void OnEnabled()
    {
        _hook ??= () => { if (IsActiveAndEnabled) OnOverlay(); };
        Overlay.Register(_hook, OverlayOrder);
    }

    protected internal override void OnDisabled()
    {
        if (_hook != null) Overlay.Unregister(_hook);
    }

    /// <summary>Called once per overlay pass; draw with <see cref="Overlay"/> and <see cref="OverlayLayout"/>.</summary>
    protected internal abstract void OnOverlay();
}
