using Platform.Engine;

namespace Platform.UI;

/// <summary>The toolkit's frame hook: root scaling, touches, timers and transitions, after the per-frame stage.</summary>
internal static class UiSystem
{
    private const string SystemName = "ui";
    private static bool _hooked;

    public static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        // After the tweens, so a transition and a tween started together see the same frame.
        Player.RegisterSystem(SystemName, FrameStage.AfterFrame, Tick, Reset, order: 100);
    }

    private static void Tick()
    {
        var delta = FrameClock.UnscaledDeltaTime;
        UiRoot.TickIfCreated();
        UiInput.Tick();
        UiPackage.TickPending();
        UiTimers.Tick(delta);
        UiTransition.TickAll(FrameClock.DeltaTime, delta);
    }

    /// <summary>Everything the toolkit holds goes: packages, the root, timers, fonts, custom classes.</summary>
    public static void Reset()
    {
        UiTransition.Reset();
        UiTimers.Reset();
        UiInput.Reset();
        UiPackage.Reset();
        UiObjectFactory.Reset();
        UiFonts.Reset();
        UiPanel.ResetAll();
        UiRoot.Reset();
        UiRelations.Reset();
    }
}
