using Platform.Engine;
using Platform.Graphics;

namespace Platform.Overlay;

/// <summary>
/// The device's toast: a short text near the bottom of the screen for a few seconds of real time, drawn
/// on the overlay. A text wider than 0.9 of the screen wraps inside a box of that width, as a device's
/// toast does; the box stays on the screen. A new toast replaces the one shown. Every toast is also recorded in
/// <see cref="History"/>, so callers and tests can see what the player was told.
/// Threads: <see cref="Show"/> may be called from any thread; the line appears on the main thread.
/// </summary>
public static class Toast
{
    /// <summary>Seconds a short toast stays.</summary>
    public const float ShortSeconds = 2f;

    /// <summary>Seconds a long toast stays.</summary>
    public const float LongSeconds = 3.5f;

    private const int HistoryLimit = 64;

    private static readonly object Gate = new();
    private static readonly List<string> Shown = new();
    private static readonly OverlayStyle Style = new()
    {
        Background = new Color(0.1f, 0.1f, 0.1f, 0.85f),
        Alignment = TextAnchor.MiddleCenter,
        // Readable at arm's length on the 1080-wide design screen, as a device's toast is.
        FontSize = 44,
        Padding = 28f,
    };
    // The same look for a text too wide for one line. A text that fits keeps the style without wrapping,
    // so a rounding of its measured width never breaks its last character onto a line of its own.
    private static readonly OverlayStyle Wrapped = new(Style) { Wrap = true };
    private static string? _text;
    private static double _until;
    private static bool _registered;

    static Toast()
    {
        Player.RegisterReset(Reset);
    }

    /// <summary>The line on screen, or null.</summary>
    public static string? Current
    {
        get
        {
            lock (Gate) return _text != null && FrameClock.RealtimeSinceStartup < _until ? _text : null;
        }
    }

    /// <summary>The latest toasts, oldest first (the last 64).</summary>
    public static IReadOnlyList<string> History
    {
        get { lock (Gate) return Shown.ToArray(); }
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time, replacing the line shown.</summary>
    public static void Show(string? text, float seconds = ShortSeconds)
    {
        text ??= "";
        lock (Gate)
        {
            Shown.Add(text);
            if (Shown.Count > HistoryLimit) Shown.RemoveAt(0);
        }
        MainThread.Post(() =>
        {
            lock (Gate)
            {
                _text = text;
                _until = FrameClock.RealtimeSinceStartup + Math.Max(0f, seconds);
            }
            if (_registered) return;
            Overlay.Register(Draw, order: 1000);
            _registered = true;
        });
    }

    private static void Draw()
    {
        var text = Current;
        if (text == null) return;
        // The measured size counts the padding already.
        var natural = Overlay.CalcSize(text, Style).X;
        var room = Screen.Width * 0.9f;
        var style = natural <= room ? Style : Wrapped;
        var width = Math.Min(natural, room);
        var height = Math.Min(Overlay.CalcHeight(text, width, style), (float)Screen.Height);
        // Centred on 0.8 of the screen's height, moved up as far as a tall toast needs to stay on it.
        var y = Math.Max(0f, Math.Min(Screen.Height * 0.8f - height / 2f, Screen.Height - height));
        Overlay.Box(new Rect((Screen.Width - width) / 2f, y, width, height), text, style);
    }

    private static void Reset()
    {
        lock (Gate)
        {
            Shown.Clear();
            _text = null;
            _until = 0;
        }
        // The overlay forgets its callbacks at a reset; the next toast registers again.
        _registered = false;
    }
}
