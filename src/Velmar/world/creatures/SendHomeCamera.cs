using Platform.Engine;
using VX.Framework;

/// <summary>Tells the audio root which object is the home camera (sounds are heard from there).</summary>
public sealed class SendHomeCamera : Behaviour
{
    protected override void OnStart()
    {
        if (Audio.Instance is { } audio) audio.homeCarmera = SceneObject;
    }
}
