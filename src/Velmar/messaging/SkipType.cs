/// <summary>Which queued events <see cref="QueueEventCenter.SkipEventByType"/> may drop.</summary>
public enum SkipType
{
    Content = 0,
    All = 1,
    DynamicFont = 2,
}
