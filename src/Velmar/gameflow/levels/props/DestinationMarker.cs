using Platform.Animation;

/// <summary>Where a <see cref="JumpMarker"/> sends playback; only an active one is jumped to.</summary>
public class DestinationMarker : TimelineMarker
{
    public bool active = true;
}
