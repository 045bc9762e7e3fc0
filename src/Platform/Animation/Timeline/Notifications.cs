namespace Platform.Animation;

/// <summary>How a marker's notification is sent.</summary>
[Flags]
public enum NotificationOptions
{
    None = 0,
    /// <summary>Also sent while the game is not playing (editor previews); the player always plays, so this changes nothing here.</summary>
    TriggerInEditMode = 1,
    /// <summary>Sent when playback starts past the marker, as if it had been crossed.</summary>
    Retroactive = 2,
    /// <summary>Sent once per playback, not again after the timeline loops.</summary>
    TriggerOnce = 4,
}

/// <summary>A message a timeline sends to the receivers on its director's object when playback crosses it.</summary>
public interface INotification
{
    string Id { get; }
}

/// <summary>A notification that asks for <see cref="NotificationOptions"/>; one that does not is sent each time it is crossed.</summary>
public interface INotificationOptionProvider
{
    NotificationOptions Flags { get; }
}

/// <summary>A component that hears the notifications of the timeline played on its object.</summary>
public interface INotificationReceiver
{
    void OnNotify(TimelineDirector origin, INotification notification, object? context);
}

/// <summary>A moment on a timeline, in seconds from its start.</summary>
public abstract class TimelineMarker
{
    public double Time { get; set; }

    public string Name { get; set; } = "";
}
