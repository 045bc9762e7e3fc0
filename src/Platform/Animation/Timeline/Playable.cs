namespace Platform.Animation;

/// <summary>What one frame of playback hands to a behaviour.</summary>
public readonly record struct PlayableFrame(float DeltaTime, int FrameId);

/// <summary>
/// The running instance of a clip: made when its director starts playing (one per clip per playback)
/// and given up when the director stops. Its behaviour receives the clip's frame callbacks.
/// </summary>
public sealed class Playable
{
    public Playable(PlayableBehaviour behaviour) => Behaviour = behaviour ?? throw new ArgumentNullException(nameof(behaviour));

    public PlayableBehaviour Behaviour { get; }

    public TimelineDirector? Director { get; internal set; }

    /// <summary>Seconds since the clip's start.</summary>
    public double Time { get; internal set; }

    public double Duration { get; internal set; }

    public bool IsPlaying { get; internal set; }
}

/// <summary>
/// The logic of a clip. While playback is inside the clip, each frame first prepares
/// (<see cref="PrepareFrame"/>) and then processes (<see cref="ProcessFrame"/>); entering and leaving the
/// clip play and pause the behaviour.
/// </summary>
public abstract class PlayableBehaviour
{
    public virtual void OnBehaviourPlay(Playable playable, PlayableFrame info) { }

    public virtual void PrepareFrame(Playable playable, PlayableFrame info) { }

    public virtual void ProcessFrame(Playable playable, PlayableFrame info, object? playerData) { }

    public virtual void OnBehaviourPause(Playable playable, PlayableFrame info) { }

    public virtual void OnPlayableDestroy(Playable playable) { }
}

/// <summary>The stored form of a clip's logic: it makes the playable that runs when a director plays the clip.</summary>
public abstract class PlayableAsset
{
    public abstract Playable CreatePlayable(TimelineDirector director, Platform.Engine.SceneObject owner);
}

/// <summary>A clip of a timeline: <see cref="Asset"/> runs from <see cref="Start"/> for <see cref="Duration"/> seconds.</summary>
public sealed class TimelineClip
{
    public TimelineClip(PlayableAsset asset, double start, double duration)
    {
        Asset = asset ?? throw new ArgumentNullException(nameof(asset));
        Start = start;
        Duration = Math.Max(0, duration);
    }

    public PlayableAsset Asset { get; }
    public double Start { get; set; }
    public double Duration { get; set; }
    public double End => Start + Duration;
    public string DisplayName { get; set; } = "";
}
