using Platform.Engine;
using Platform.Graphics;
using Platform.Tasks;

namespace Platform.Sdk;

/// <summary>
/// The video of the desktop's ad stand-ins: a full-screen panel over the game for the video's length in
/// real time (so it also runs at time scale 0), with the seconds left. One video plays at a time.
/// Threads: main thread only; the end and click actions run there.
/// </summary>
public static class AdVideoOverlay
{
    private static readonly Overlay.OverlayStyle Style = new()
    {
        // Opaque: the video hides the game, as a device's full-screen ad does.
        Background = Color.Black,
        HoverBackground = Color.Black,
        ActiveBackground = Color.Black,
        Alignment = TextAnchor.MiddleCenter,
        FontSize = 64,
        Wrap = true,
    };

    private static string? _title;
    private static double _ends;
    private static Action? _onClick;
    private static int _generation;
    private static bool _registered;

    static AdVideoOverlay() => Player.RegisterReset(Reset);

    /// <summary>Seconds of real time the stand-ins' videos last.</summary>
    public static float VideoSeconds { get; set; } = DefaultVideoSeconds;

    private const float DefaultVideoSeconds = 5f;

    /// <summary>The title of the video on screen, or null.</summary>
    public static string? Playing => _title;

    /// <summary>Seconds of real time left of the video on screen; 0 when none plays.</summary>
    public static float SecondsLeft => _title == null ? 0f : (float)Math.Max(0.0, _ends - FrameClock.RealtimeSinceStartupAsDouble);

    /// <summary>
    /// Shows a video for <paramref name="seconds"/> of real time, then calls <paramref name="onEnd"/>; a click
    /// on it calls <paramref name="onClick"/>. Answers false, showing nothing, while another video plays.
    /// </summary>
    public static bool Play(string title, float seconds, Action onEnd, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(onEnd);
        if (_title != null) return false;
        _title = title ?? "";
        _ends = FrameClock.RealtimeSinceStartupAsDouble + Math.Max(0f, seconds);
        _onClick = onClick;
        var generation = ++_generation;
        if (!_registered)
        {
            Overlay.Overlay.Register(Draw, order: 900);
            _registered = true;
        }
        FrameTasks.Run(async () =>
        {
            await FrameTasks.Delay(seconds, DelayClock.Realtime);
            if (generation != _generation) return;
            _title = null;
            _onClick = null;
            onEnd();
        });
        return true;
    }

    private static void Draw()
    {
        if (_title == null) return;
        var text = $"激励视频 · {_title}\n\n{Math.Ceiling(SecondsLeft):0} 秒";
        if (Overlay.Overlay.Button(new Rect(0f, 0f, Screen.Width, Screen.Height), text, Style)) _onClick?.Invoke();
    }

    private static void Reset()
    {
        _generation++;
        VideoSeconds = DefaultVideoSeconds;
        _title = null;
        _onClick = null;
        // The overlay forgets its callbacks at a reset; the next video registers again.
        _registered = false;
    }
}
