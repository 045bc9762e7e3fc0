namespace VX.Framework;

// The audio root's share of the interactive music: it holds the music creator that the script module gives
// it, builds the built-in sequences when it starts and steps the players every frame.
public partial class Audio
{
    public IAMusicCreator? iAMusicIns;

    /// <summary>The music creator of the current root, or none.</summary>
    public static IAMusicCreator? IAMusicIns => Instance?.iAMusicIns;

    partial void StartInteractiveMusic() => iAMusicIns?.OnStart();

    partial void UpdateInteractiveMusic(float pauseOffset) => iAMusicIns?.OnUpdate(pauseOffset);
}
