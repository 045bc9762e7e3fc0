using System.Collections;

namespace Platform.Engine;

/// <summary>
/// A running routine of a behaviour: an enumerator stepped by the frame loop. Yielding an enumerator runs
/// it as a nested routine; yielding a routine, a task or an operation waits for it.
/// </summary>
public sealed class Routine : IYieldOperation
{
    internal enum WaitKind { None, NextFrame, Seconds, RealSeconds, EndOfFrame, FixedStep, Condition, Operation }

    private readonly Stack<IEnumerator> _stack = new();
    internal WaitKind Waiting;
    internal double WakeTime;
    internal int WaitFrame;
    private WaitUntil? _condition;
    private Func<bool>? _done;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    internal void Stop()
    {
        if (IsDone) return;
        Finish();
        Owner.Routines?.Remove(this);
    }

    internal void Finish()
    {
        IsDone = true;
        Waiting = WaitKind.None;
        _stack.Clear();
    }

    /// <summary>Whether what the routine waits on (a condition or operation) is now satisfied.</summary>
    internal bool Ready()
    {
        try
        {
            return Waiting switch
            {
                WaitKind.Condition => _condition!.Satisfied,
                WaitKind.Operation => _done!(),
                _ => true,
            };
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            Stop();
            return false;
        }
    }

    /// <summary>Steps the enumerators until one yields something to wait for, or all end.</summary>
    internal void Advance()
    {
        Waiting = WaitKind.None;
        while (!IsDone)
        {
            if (Owner.IsDestroyed || !Owner.SceneObject.ActiveInHierarchy)
            {
                Stop();
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            if (Schedule(top.Current)) return;
        }
    }

    /// <summary>Files the routine under what it yielded; false when it should go on at once.</summary>
    private bool Schedule(object? yielded)
    {
        switch (yielded)
        {
            case null:
                Routines.Wait(this, WaitKind.NextFrame);
                return true;
            case WaitSeconds s:
                WakeTime = (s.RealTime ? FrameClock.RealtimeSinceStartup : FrameClock.Time) + s.Duration;
                Routines.Wait(this, s.RealTime ? WaitKind.RealSeconds : WaitKind.Seconds);
                return true;
            case WaitEndOfFrame:
                Routines.Wait(this, WaitKind.EndOfFrame);
                return true;
            case WaitFixedStep:
                Routines.Wait(this, WaitKind.FixedStep);
                return true;
            case WaitUntil u:
                _condition = u;
                Routines.Wait(this, WaitKind.Condition);
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case Task t:
                return WaitOn(() => t.IsCompleted);
            case IYieldOperation op:
                return WaitOn(() => op.IsDone);
            default:
                // Anything else counts as "next frame", as a plain value would.
                Routines.Wait(this, WaitKind.NextFrame);
                return true;
        }
    }

    private bool WaitOn(Func<bool> done)
    {
        if (done()) return false;
        _done = done;
        Routines.Wait(this, WaitKind.Operation);
        return true;
    }
}
