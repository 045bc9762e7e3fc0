using System.Collections;

namespace Platform.Engine;

/// <summary>A component that can be switched off and that runs routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal List<Routine>? Routines;

    /// <summary>While false, the per-frame hooks are not called; routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            LifeCycle.Switched(this, value);
        }
    }

    internal override bool IsEnabledSelf => _enabled;

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes as its yields ask. It ends
    /// when this behaviour is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"Routine not started: \"{Name}\" is inactive or destroyed.");
            r.Finish();
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }
}
