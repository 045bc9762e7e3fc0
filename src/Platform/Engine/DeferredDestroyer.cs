namespace Platform.Engine;

/// <summary>Destroys asked for during a frame happen at its end; delayed ones once their scaled time is up.</summary>
internal sealed class DeferredDestroyer
{
    private readonly List<(EngineObject Target, double Due)> _pending = new();

    public void Schedule(EngineObject obj, float delaySeconds)
    {
        obj.IsDestroyPending = true;
        var due = delaySeconds > 0f ? FrameClock.ScaledTime + delaySeconds : double.NegativeInfinity;
        _pending.Add((obj, due));
    }

    public void Run()
    {
        if (_pending.Count == 0) return;
        var now = FrameClock.ScaledTime;
        // Destroy hooks may ask for more destroys; those wait for the next frame's pass.
        var due = new List<EngineObject>();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > now + 1e-9) continue;
            due.Add(_pending[i].Target);
            _pending.RemoveAt(i);
        }
        due.Reverse();
        foreach (var obj in due)
            if (obj.IsAlive()) LifeCycle.Guard(obj.DestroyCore);
    }

    public void Clear() => _pending.Clear();
}
