using Platform.Engine;

namespace Platform.Audio;

/// <summary>The ears of the scene: 3D sources are attenuated and panned from its position and orientation.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnabled() => AudioEngine.AddListener(this);

    protected internal override void OnDisabled() => AudioEngine.RemoveListener(this);

    protected internal override void OnDestroyed() => AudioEngine.RemoveListener(this);
}
