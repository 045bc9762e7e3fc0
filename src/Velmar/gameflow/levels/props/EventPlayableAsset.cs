using Platform.Animation;
using Platform.Engine;

/// <summary>A timeline clip that tells the script module when playback first reaches it.</summary>
public class EventPlayableAsset : PlayableAsset
{
    public override Playable CreatePlayable(TimelineDirector director, SceneObject owner) => new(new EventPlayableBehaviour());
}
