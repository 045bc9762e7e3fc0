using Platform.Engine;

namespace MFrameWork;

/// <summary>Kept for the scenes that carry it; it does nothing.</summary>
public class CirclingMotion : Behaviour
{
}
