using Platform.Engine;

/// <summary>The module's entry: the start-up hands the game over here.</summary>
public static class HotGame
{
    /// <summary>The game version the start-up handed over; empty before <see cref="Start"/>.</summary>
    public static string GameVersion { get; private set; } = "";

    /// <summary>How many start-up passes have reached the music setting (one per boot, restart or return to login).</summary>
    public static int MusicSettingPasses { get; private set; }

    /// <summary>Called once per start-up pass, before the login music starts.</summary>
    public static void InitMusicSetting() => MusicSettingPasses++;

    /// <summary>How many hand-overs the module has had in this process.</summary>
    public static int Starts { get; private set; }

    /// <summary>From here the module drives the game: the login view opens.</summary>
    public static void Start(string gameVersion)
    {
        GameVersion = gameVersion ?? "";
        Starts++;
        EngineLog.Log($"HotGame.Start {GameVersion}");
        try
        {
            UIManager.Instance.ShowView(nameof(UILogin), "");
        }
        catch (InvalidOperationException ex)
        {
            // Content without the UI (as some host tests pack it) has no login view to open.
            EngineLog.Warning($"HotGame.Start: the login view could not open: {ex.Message}");
        }
    }
}
