using Platform.Engine;

namespace Platform.Animation;

/// <summary>Clips and markers laid out in time; a <see cref="TimelineDirector"/> plays it on an object.</summary>
public sealed class TimelineAsset : Asset
{
    public TimelineAsset(string? name = null) : base(name) { }

    public List<TimelineClip> Clips { get; } = new();

    public List<TimelineMarker> Markers { get; } = new();

    /// <summary>The end of the last clip or marker, in seconds.</summary>
    public double Duration
    {
        get
        {
            var end = 0.0;
            foreach (var c in Clips) end = Math.Max(end, c.End);
            foreach (var m in Markers) end = Math.Max(end, m.Time);
            return end;
        }
    }
}
