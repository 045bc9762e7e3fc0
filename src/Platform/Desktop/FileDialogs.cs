using Platform.Engine;

namespace Platform.Desktop;

/// <summary>
/// The file dialogs of the desktop tools. Without a window there is no dialog and every request is
/// answered as cancelled; a window sets <see cref="UseWindowDialogs"/>, which shows the system's common
/// dialogs on Windows and the overlay's own dialog elsewhere. A save dialog asks before it names a file
/// that exists. One dialog shows at a time: a second request while one is open is answered as cancelled.
/// </summary>
public static class FileDialogs
{
    private static bool _showing;

    static FileDialogs() => Player.RegisterReset(Reset);

    public static IFileDialogBackend Backend { get; set; } = NoFileDialogs.Instance;

    /// <summary>Whether a dialog is open and its answer not given yet.</summary>
    public static bool IsShowing => _showing;

    /// <summary>What the window calls when it opens: dialogs the user can see from now on.</summary>
    public static void UseWindowDialogs() =>
        Backend = OperatingSystem.IsWindows() ? new WindowsFileDialogs() : new OverlayFileDialogs();

    /// <summary>Shows a dialog for <paramref name="request"/>; <paramref name="answer"/> gets the chosen path, or null.</summary>
    public static void Show(FileDialogRequest request, Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(answer);
        if (_showing)
        {
            EngineLog.Warning($"The file dialog \"{request.Title}\" was not shown: another one is open.");
            answer(null);
            return;
        }
        _showing = true;
        try
        {
            Backend.Show(request, path =>
            {
                _showing = false;
                answer(path);
            });
        }
        catch
        {
            _showing = false;
            throw;
        }
    }

    private static void Reset()
    {
        Backend = NoFileDialogs.Instance;
        _showing = false;
    }
}

/// <summary>No dialog at all: every request is cancelled at once (a player without a window).</summary>
public sealed class NoFileDialogs : IFileDialogBackend
{
    public static readonly NoFileDialogs Instance = new();

    private NoFileDialogs() { }

    public bool AnswersAtOnce => true;

    public void Show(FileDialogRequest request, Action<string?> answer) => answer(null);
}
