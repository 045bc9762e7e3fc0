using Platform.Animation;

/// <summary>A timeline marker that asks for a jump to its destination marker.</summary>
public class JumpMarker : TimelineMarker, INotification, INotificationOptionProvider
{
    public DestinationMarker? destinationMarker;
    public bool emitOnce;
    public bool emitInEditor;

    public string id => Id;

    public string Id { get; } = Guid.NewGuid().ToString("N");

    public NotificationOptions Flags =>
        (emitOnce ? NotificationOptions.TriggerOnce : NotificationOptions.None) | (emitInEditor ? NotificationOptions.TriggerInEditMode : NotificationOptions.None);
}
