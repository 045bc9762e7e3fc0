/// <summary>Two values, left and right.</summary>
public class Pair<TLeft, TRight>
{
    /// <summary>
    /// The property left reads and writes this same field, so both views agree.
    /// </summary>
    public TLeft m_left;
    public TRight m_right;

    public Pair()
    {
        // The ! only silences the compiler: a reference type starts as null here.
        m_left = default!;
        m_right = default!;
    }

    public Pair(TLeft left, TRight right)
    {
        m_left = left;
        m_right = right;
    }

    public TLeft left
    {
        get => m_left;
        set => m_left = value;
    }

    public TRight right
    {
        get => m_right;
        set => m_right = value;
    }
}
