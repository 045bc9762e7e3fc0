/// <summary>A frame callback of a baked clip: the frame it waits for and what it calls.</summary>
public class eventCls
{
    public int EventId;
    public Action? act;

    public eventCls() { }

    public eventCls(int eventId, Action? act)
    {
        EventId = eventId;
        this.act = act;
    }
}

/// <summary>Orders frame callbacks by their frame.</summary>
public class MyComparer : IComparer<eventCls>
{
    public int Compare(eventCls? x, eventCls? y) => (x?.EventId ?? int.MinValue).CompareTo(y?.EventId ?? int.MinValue);
}
