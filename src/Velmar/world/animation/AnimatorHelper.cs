using Platform.Engine;

namespace MFrameWork.Event;

/// <summary>A marker component; it does nothing.</summary>
public sealed class AnimatorHelper : Behaviour
{
}
