/*
 * Files each waiting routine in one of three lists by the stage that resumes it. A stage steps its
 * routines through Routine.Advance, whose next yield comes back through Wait. Each pass first
 * swaps its list with the shared, empty _batch, so waits filed while it iterates go to the other
 * list and run in a later pass.
 */
namespace Platform.Engine;

/// <summary>The routine scheduler: which routine waits for what, resumed at the frame's stages.</summary>
internal static class Routines
{
    private static List<Routine> _afterFrame = new();
    private static List<Routine> _endOfFrame = new();
    private static List<Routine> _fixedStep = new();
    private static List<Routine> _batch = new();

    internal static void Wait(Routine r, Routine.WaitKind kind)
    {
        r.Waiting = kind;
        r.WaitFrame = FrameClock.FrameCount;
        switch (kind)
        {
            case Routine.WaitKind.EndOfFrame: _endOfFrame.Add(r); break;
            case Routine.WaitKind.FixedStep: _fixedStep.Add(r); break;
            default: _afterFrame.Add(r); break;
        }
    }

    /// <summary>After the per-frame hooks: next-frame, timed, conditional and operation waits.</summary>
    internal static void RunAfterFrame()
    {
        Swap(ref _afterFrame);
        foreach (var r in _batch)
        {
            // Stopping a routine leaves it in these lists; it is dropped here.
            if (r.IsDone) continue;
            // A null yield in frame 10 is due from frame 11; timed waits compare only clocks.
            var due = r.Waiting switch
            {
                Routine.WaitKind.Seconds => FrameClock.Time >= r.WakeTime,
                Routine.WaitKind.RealSeconds => FrameClock.RealtimeSinceStartup >= r.WakeTime,
                // What yielded during this frame waits for the next one.
                _ => FrameClock.FrameCount > r.WaitFrame,
            };
            // Ready stops a routine whose check throws, hence the second IsDone test.
            if (due && r.Ready()) r.Advance();
            else if (!r.IsDone) _afterFrame.Add(r);
        }
        _batch.Clear();
    }

    internal static void RunEndOfFrame() => RunAll(ref _endOfFrame);

    internal static void RunFixedStep() => RunAll(ref _fixedStep);

    private static void RunAll(ref List<Routine> list)
    {
        if (list.Count == 0) return;
        Swap(ref list);
        foreach (var r in _batch)
            if (!r.IsDone) r.Advance();
        // The next Swap makes this a waiting list, so leftovers would be stepped again.
        _batch.Clear();
    }

    private static void Swap(ref List<Routine> list)
    {
        (_batch, list) = (list, _batch);
    }

    internal static void Reset()
    {
        _afterFrame.Clear();
        _endOfFrame.Clear();
        _fixedStep.Clear();
        _batch.Clear();
    }
}
