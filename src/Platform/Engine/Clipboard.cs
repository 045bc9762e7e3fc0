namespace Platform.Engine;

/// <summary>
/// The system clipboard's text. The window installs the system's clipboard through <see cref="UseProvider"/>;
/// without one (headless), the text is kept in memory.
/// </summary>
public static class Clipboard
{
    private static string _memory = "";
    private static Func<string?>? _read;
    private static Action<string>? _write;

    static Clipboard() => Player.RegisterReset(Reset);

    public static string Text
    {
        get
        {
            if (_read == null) return _memory;
            try
            {
                return _read() ?? "";
            }
            catch (Exception ex)
            {
                EngineLog.Warning($"Clipboard read failed: {ex.Message}");
                return _memory;
            }
        }
        set
        {
            value ??= "";
            _memory = value;
            if (_write == null) return;
            try
            {
                _write(value);
            }
            catch (Exception ex)
            {
                // The text stays readable from memory when the system refuses it.
                EngineLog.Warning($"Clipboard write failed: {ex.Message}");
            }
        }
    }

    /// <summary>Routes the clipboard to the system's; nulls go back to the in-memory text.</summary>
    public static void UseProvider(Func<string?>? read, Action<string>? write)
    {
        _read = read;
        _write = write;
    }

    internal static void Reset()
    {
        _memory = "";
        _read = null;
        _write = null;
    }
}
