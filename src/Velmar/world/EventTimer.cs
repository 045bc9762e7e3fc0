/// <summary>
/// Fires a fixed list of actions at ascending times on a clock its owner advances, usually by the frame's
/// delta in its per-frame update; nothing else drives it. The timer keeps the arrays it is given, not
/// copies: the caller keeps the times ascending and at least as many as the actions.
/// </summary>
public class EventTimer
{
    private float m_Timer;
    private float[]? m_ActionTimes;
    private Action?[]? m_Actions;
    private int m_Index;
    private int m_Count;

    /// <summary>An empty timer: <see cref="Run"/> and <see cref="ChangeTime"/> only move the clock until <see cref="SetTimer"/>.</summary>
    public EventTimer()
    {
    }

    public EventTimer(float[] actionTimes, Action?[] actions) => SetTimer(actionTimes, actions);

    /// <summary>The index of the next action to fire.</summary>
    public int Index => m_Index;

    /// <summary>The clock, in seconds.</summary>
    public float Timer => m_Timer;

    public void SetTimer(float[] actionTimes, Action?[] actions)
    {
        m_ActionTimes = actionTimes;
        m_Actions = actions;
        m_Count = actions.Length;
        m_Timer = 0;
        m_Index = 0;
    }

    /// <summary>Advances the clock and fires, in order, every action that has come due; an empty entry is consumed silently.</summary>
    public void Run(float delatTime)
    {
        m_Timer += delatTime;
        // The index moves before the action runs, so an action that drives this timer again sees the next entry.
        while (m_Index < m_Count && m_Timer >= m_ActionTimes![m_Index])
            m_Actions![m_Index++]?.Invoke();
    }

    /// <summary>Sets the clock (forwards or back, the index stays) and fires at most the one next action; the rest wait for <see cref="Run"/>.</summary>
    public void ChangeTime(float time)
    {
        m_Timer = time;
        if (m_Index < m_Count && time >= m_ActionTimes![m_Index])
            m_Actions![m_Index++]?.Invoke();
    }

    /// <summary>Starts over from the first action with the same arrays.</summary>
    public void RentrunToZero()
    {
        m_Index = 0;
        m_Timer = 0;
    }
}
