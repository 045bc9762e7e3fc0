using Platform.Engine;
using Platform.Graphics;

namespace Platform.Overlay;

/// <summary>The overlay's default looks: one style per kind of control and a few shared sizes.</summary>
public sealed class OverlaySkin
{
    /// <summary>Text size of styles that give none.</summary>
    public int FontSize { get; set; } = 24;

    public Font? Font { get; set; }

    /// <summary>Gap between controls placed by the layout helpers.</summary>
    public float Spacing { get; set; } = 4f;

    /// <summary>Pixels a scroll view moves per unit of wheel movement.</summary>
    public float WheelStep { get; set; } = 40f;

    public float ScrollbarWidth { get; set; } = 8f;

    public Color ScrollbarColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>Fill over everything below a modal window.</summary>
    public Color ModalDim { get; set; } = new(0f, 0f, 0f, 0.45f);

    public Color AccentColor { get; set; } = new(0.30f, 0.55f, 0.90f);

    public Color TrackColor { get; set; } = new(0.12f, 0.12f, 0.12f, 0.9f);

    public OverlayStyle Label { get; set; } = new() { Wrap = true, Padding = 2f };

    public OverlayStyle Box { get; set; } = new() { Background = new Color(0f, 0f, 0f, 0.6f), Alignment = TextAnchor.UpperCenter };

    public OverlayStyle Button { get; set; } = new()
    {
        Background = new Color(0.25f, 0.25f, 0.25f, 0.95f),
        HoverBackground = new Color(0.35f, 0.35f, 0.35f, 0.95f),
        ActiveBackground = new Color(0.15f, 0.15f, 0.15f, 0.95f),
        Alignment = TextAnchor.MiddleCenter,
        Padding = 6f,
    };

    public OverlayStyle TextField { get; set; } = new()
    {
        Background = new Color(0.08f, 0.08f, 0.08f, 0.95f),
        HoverBackground = new Color(0.12f, 0.12f, 0.12f, 0.95f),
        Alignment = TextAnchor.MiddleLeft,
        Padding = 6f,
    };

    public OverlayStyle Toggle { get; set; } = new() { Alignment = TextAnchor.MiddleLeft, Padding = 2f };

    public OverlayStyle Window { get; set; } = new()
    {
        Background = new Color(0.16f, 0.16f, 0.18f, 0.97f),
        Alignment = TextAnchor.UpperCenter,
        Padding = 8f,
    };

    /// <summary>Height of a window's title bar; its content starts below.</summary>
    public float WindowTitleHeight { get; set; } = 40f;

    public OverlaySkin Clone() => new()
    {
        FontSize = FontSize,
        Font = Font,
        Spacing = Spacing,
        WheelStep = WheelStep,
        ScrollbarWidth = ScrollbarWidth,
        ScrollbarColor = ScrollbarColor,
        ModalDim = ModalDim,
        AccentColor = AccentColor,
        TrackColor = TrackColor,
        Label = new OverlayStyle(Label),
        Box = new OverlayStyle(Box),
        Button = new OverlayStyle(Button),
        TextField = new OverlayStyle(TextField),
        Toggle = new OverlayStyle(Toggle),
        Window = new OverlayStyle(Window),
        WindowTitleHeight = WindowTitleHeight,
    };
}
