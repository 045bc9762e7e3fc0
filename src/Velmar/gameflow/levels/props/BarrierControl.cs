using Platform.Engine;

/// <summary>Barrier timing the script module reads; the host gives it no behaviour.</summary>
public class BarrierControl : Behaviour
{
    public float mDelay;
    public float mInterval = 0.5f;
}
