using Platform.Audio;
using Platform.Engine;

namespace VX.Framework;

/// <summary>
/// The module's audio root: it carries the listener, and makes the effect controller (with its mixers),
/// the clip databases, the older music player and the interactive music's creator when it is created.
/// </summary>
public class HotAudio : Audio
{
    protected override void OnCreate()
    {
        // The older music player parents itself to the root while it is made, so the root is known first.
        instance = this;
        var ear = new SceneObject("[AudioListener]");
        ear.Transform.SetParent(Transform);
        ear.AddComponent<AudioListener>();
        listener = ear;
        sfx = new SFXController();
        sfx.Init();
        database = new AudioDatabaseController();
        bgm = SceneObject.AddComponent<BGMController>();
        iAMusicIns = new IAMusicCreator();
    }
}
