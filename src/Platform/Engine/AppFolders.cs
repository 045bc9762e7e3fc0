namespace Platform.Engine;

/// <summary>
/// The folders the application reads and writes: its own data (read-only), the bundled streaming
/// assets, the persistent per-user folder and a temporary cache. Each can be pointed elsewhere.
/// </summary>
public static class AppFolders
{
    private const string AppFolderName = "Velmar";

    private static string? _dataPath;
    private static string? _streamingAssetsPath;
    private static string? _persistentDataPath;
    private static string? _temporaryCachePath;

    /// <summary>The application's own folder; defaults to the folder of the executable.</summary>
    public static string DataPath
    {
        get => _dataPath ??= Trim(AppContext.BaseDirectory);
        set => _dataPath = Normalize(value);
    }

    /// <summary>Bundled read-only assets; defaults to "StreamingAssets" inside <see cref="DataPath"/>.</summary>
    public static string StreamingAssetsPath
    {
        get => _streamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets");
        set => _streamingAssetsPath = Normalize(value);
    }

    /// <summary>Per-user data that survives restarts; defaults to $XDG_DATA_HOME (or ~/.local/share)/Velmar.</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= Path.Combine(DefaultDataHome(), AppFolderName);
        set => _persistentDataPath = Normalize(value);
    }

    /// <summary>Disposable cached data; defaults to the system temporary folder + "/Velmar".</summary>
    public static string TemporaryCachePath
    {
        get => _temporaryCachePath ??= Path.Combine(Trim(Path.GetTempPath()), AppFolderName);
        set => _temporaryCachePath = Normalize(value);
    }

    /// <summary>Sets the given folders; a null argument leaves that folder as it is.</summary>
    public static void Configure(string? dataPath = null, string? streamingAssetsPath = null,
        string? persistentDataPath = null, string? temporaryCachePath = null)
    {
        if (dataPath != null) DataPath = dataPath;
        if (streamingAssetsPath != null) StreamingAssetsPath = streamingAssetsPath;
        if (persistentDataPath != null) PersistentDataPath = persistentDataPath;
        if (temporaryCachePath != null) TemporaryCachePath = temporaryCachePath;
    }

    /// <summary>
    /// Points the persistent folder and the temporary cache at a fresh, unique folder under the system
    /// temporary folder, so that tests never touch the user's real data. Returns that root.
    /// </summary>
    public static string UseTemporaryRoot()
    {
        var root = Path.Combine(Trim(Path.GetTempPath()), $"velmar-run-{Guid.NewGuid():N}");
        PersistentDataPath = Path.Combine(root, "persistent");
        TemporaryCachePath = Path.Combine(root, "cache");
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        return root;
    }

    /// <summary>Back to the default folders.</summary>
    internal static void Reset()
    {
        _dataPath = null;
        _streamingAssetsPath = null;
        _persistentDataPath = null;
        _temporaryCachePath = null;
    }

    private static string DefaultDataHome()
    {
        // The XDG rules ignore a relative value.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Trim(xdg);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, ".local", "share");
    }

    private static string Normalize(string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(value);
        return Trim(Path.GetFullPath(value));
    }

    // Callers join with "/" themselves, so the folders are kept without a trailing separator.
    private static string Trim(string path)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(path);
        return trimmed.Length == 0 ? path : trimmed;
    }
}
