/// <summary>An event of the frame-queued listener: a name and a payload.</summary>
public class EventBase
{
    public string sEventName;

    public object? eventValue;

    /// <summary>The payload as an array of objects, or null when it is not one.</summary>
    public object?[]? eventValues => eventValue as object?[];

    public EventBase(string name, object? value)
    {
        sEventName = name;
        eventValue = value;
    }

    /// <summary>For event classes: the event is named after the full name of its own class.</summary>
    public EventBase()
    {
        sEventName = GetType().FullName ?? GetType().Name;
    }
}
