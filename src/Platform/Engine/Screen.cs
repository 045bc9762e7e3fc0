namespace Platform.Engine;

/// <summary>How the screen is held.</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>
/// The size of the drawing surface in pixels. Without a window it is the portrait design size; the
/// window sets it to its own size.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 2160;
    public const float DefaultDpi = 320f;

    private static Rect? _safeArea;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Pixels per inch of the screen.</summary>
    public static float Dpi { get; set; } = DefaultDpi;

    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>The part of the screen not covered by notches or bars; the whole screen unless set.</summary>
    public static Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Sets the surface size; sizes below one pixel count as one.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
        Orientation = ScreenOrientation.Portrait;
        _safeArea = null;
    }
}
