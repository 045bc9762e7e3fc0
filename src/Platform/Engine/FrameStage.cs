namespace Platform.Engine;

/// <summary>Points of the frame where subsystems (input, physics, tweens, content...) do their work.</summary>
public enum FrameStage
{
    /// <summary>Read input, before the main-thread queue.</summary>
    Input,
    /// <summary>Inside each fixed step, after the fixed-step hooks (physics, triggers, contacts).</summary>
    FixedStep,
    /// <summary>After the per-frame hooks and the routines: animators, tweens, UI timers.</summary>
    AfterFrame,
    /// <summary>After the late-frame hooks: scene and content operations.</summary>
    Operations,
    /// <summary>Drawing: cameras by depth, then the UI, then the overlay.</summary>
    Render,
    /// <summary>After end-of-frame routines and deferred destroys.</summary>
    EndOfFrame,
}
