using System.Numerics;

namespace Platform.UI;

/// <summary>One event on its way up the tree from the object it happened on.</summary>
public sealed class UiEventContext
{
    internal UiEventContext(UiObject initiator, Vector2 position, bool programmatic)
    {
        Initiator = initiator;
        Sender = initiator;
        InputPosition = position;
        IsProgrammatic = programmatic;
    }

    /// <summary>The object the event happened on.</summary>
    public UiObject Initiator { get; }

    /// <summary>The object whose listeners run now.</summary>
    public UiObject Sender { get; internal set; }

    /// <summary>The touch in screen pixels, origin at the top left (zero for programmatic clicks).</summary>
    public Vector2 InputPosition { get; }

    public bool IsProgrammatic { get; }

    public bool IsPropagationStopped { get; private set; }

    /// <summary>The parents of the sender do not get this event.</summary>
    public void StopPropagation() => IsPropagationStopped = true;
}
