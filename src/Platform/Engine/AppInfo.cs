using System.Runtime.InteropServices;

namespace Platform.Engine;

/// <summary>The platform the application reports it runs on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    LinuxEditor,
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    OSXEditor,
    Android,
    IPhonePlayer,
    WebGLPlayer,
}

/// <summary>How the device reaches the internet, as far as the application knows.</summary>
public enum InternetReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>The kind of device.</summary>
public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>The user interface language of the system.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
    Italian,
    Russian,
    Thai,
    Vietnamese,
    Indonesian,
    Arabic,
    Turkish,
}

/// <summary>
/// Facts about the running application and device, and the request to quit. The desktop player
/// reports <see cref="RuntimePlatform.LinuxPlayer"/>; "--dev" makes it the Linux editor. Tests may set
/// any platform and any device fact.
/// </summary>
public static class AppInfo
{
    private const string DeviceIdFileName = "device-id";

    private static string? _deviceModel;
    private static string? _deviceName;
    private static string? _deviceUniqueIdentifier;
    private static string? _operatingSystem;
    private static int? _systemMemorySize;
    private static SystemLanguage? _systemLanguage;
    private static DeviceType? _deviceType;

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    /// <summary>True for the editor platforms, where developer switches and editor logging apply.</summary>
    public static bool IsEditor =>
        Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    /// <summary>True while a player runs frames.</summary>
    public static bool IsPlaying { get; internal set; }

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The application's version text.</summary>
    public static string Version { get; set; } = DefaultVersion;

    /// <summary>The application's package identifier.</summary>
    public static string Identifier { get; set; } = DefaultIdentifier;

    public static string ProductName { get; set; } = DefaultProductName;

    /// <summary>The version of this engine layer.</summary>
    public static string EngineVersion { get; set; } = DefaultEngineVersion;

    public static DeviceType DeviceType
    {
        get => _deviceType ?? (IsMobilePlatform ? DeviceType.Handheld : DeviceType.Desktop);
        set => _deviceType = value;
    }

    public static string DeviceModel
    {
        get => _deviceModel ??= ReadDeviceModel();
        set => _deviceModel = value;
    }

    public static string DeviceName
    {
        get => _deviceName ??= SafeMachineName();
        set => _deviceName = value;
    }

    /// <summary>
    /// An identifier that stays the same for this machine and user: made once at random and kept in the
    /// persistent folder. When it cannot be stored it still holds for the rest of the run.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get => _deviceUniqueIdentifier ??= LoadOrCreateDeviceId();
        set => _deviceUniqueIdentifier = value;
    }

    public static string OperatingSystem
    {
        get => _operatingSystem ??=
            $"{RuntimeInformation.OSDescription} {(Environment.Is64BitOperatingSystem ? "64bit" : "32bit")}";
        set => _operatingSystem = value;
    }

    /// <summary>Memory of the machine in megabytes.</summary>
    public static int SystemMemorySize
    {
        get => _systemMemorySize ??=
            (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _systemMemorySize = value;
    }

    public static SystemLanguage SystemLanguage
    {
        get => _systemLanguage ??= ReadSystemLanguage();
        set => _systemLanguage = value;
    }

    public static InternetReachability InternetReachability { get; set; } = InternetReachability.ViaLocalAreaNetwork;

    /// <summary>Frames per second the loop aims at; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical sync: 0 off (the frame rate alone paces the frames), 1 on every display refresh.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Whether frames keep running while the window is not focused.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the frame loop ends the run at the end of the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once, by the first call to <see cref="Quit"/>.</summary>
    public static event Action? Quitting;

    /// <summary>Reads the start-up arguments: "--dev" runs as the Linux editor.</summary>
    public static void ApplyCommandLine(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Any(a => string.Equals(a, "--dev", StringComparison.Ordinal)))
            Platform = RuntimePlatform.LinuxEditor;
    }

    /// <summary>Asks the application to quit. Listeners hear it once; a failing listener does not stop the rest.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var handlers = Quitting;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    internal static void Reset()
    {
        Platform = RuntimePlatform.LinuxPlayer;
        IsPlaying = false;
        Version = DefaultVersion;
        Identifier = DefaultIdentifier;
        ProductName = DefaultProductName;
        EngineVersion = DefaultEngineVersion;
        InternetReachability = InternetReachability.ViaLocalAreaNetwork;
        TargetFrameRate = -1;
        VSyncCount = 1;
        RunInBackground = false;
        QuitRequested = false;
        Quitting = null;
        _deviceModel = null;
        _deviceName = null;
        _deviceUniqueIdentifier = null;
        _operatingSystem = null;
        _systemMemorySize = null;
        _systemLanguage = null;
        _deviceType = null;
    }

    private const string DefaultVersion = "1.0.0";
    private const string DefaultIdentifier = "com.velmar.game";
    private const string DefaultProductName = "Velmar";
    private const string DefaultEngineVersion = "1.0.0";

    private static string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(AppFolders.PersistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsValidDeviceId(stored)) return stored;
                EngineLog.Warning($"Device id file \"{path}\" is not valid; a new id is made.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Device id file \"{path}\" cannot be read: {ex.Message}");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Device id cannot be stored in \"{path}\": {ex.Message}");
        }
        return id;
    }

    private static bool IsValidDeviceId(string text) =>
        text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    private static string ReadDeviceModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return "PC";
    }

    private static string SafeMachineName()
    {
        try
        {
            return Environment.MachineName;
        }
        catch (InvalidOperationException)
        {
            return "localhost";
        }
    }

    // The process runs with invariant globalization, so the language comes from the locale variables.
    private static SystemLanguage ReadSystemLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value)) return LanguageFromLocale(value);
        }
        return SystemLanguage.Unknown;
    }

    internal static SystemLanguage LanguageFromLocale(string locale)
    {
        var tag = locale.Split('.', '@')[0].Replace('-', '_').ToLowerInvariant();
        var language = tag.Split('_')[0];
        return language switch
        {
            "c" or "posix" or "en" => SystemLanguage.English,
            "zh" => tag.Contains("_tw") || tag.Contains("_hk") || tag.Contains("_mo") || tag.Contains("hant")
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            "ru" => SystemLanguage.Russian,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            "ar" => SystemLanguage.Arabic,
            "tr" => SystemLanguage.Turkish,
            _ => SystemLanguage.Unknown,
        };
    }
}
