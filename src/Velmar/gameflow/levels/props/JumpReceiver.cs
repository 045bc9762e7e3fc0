using Platform.Animation;
using Platform.Engine;
using Platform.Json;

/// <summary>Hears the timeline's jump markers and tells the script module where to jump.</summary>
public class JumpReceiver : Behaviour, INotificationReceiver
{
    public void OnNotify(TimelineDirector origin, INotification notification, object? context)
    {
        if (notification is not JumpMarker { destinationMarker: { active: true } destination }) return;
        var data = new JsonData();
        data["name"] = destination.Name;
        data["time"] = destination.Time;
        NotiCenter.DispatchEvent("TimelineJump", data);
    }
}
