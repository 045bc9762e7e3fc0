using Platform.Engine;
using Platform.Graphics;

namespace Platform.Overlay;

/// <summary>How an overlay control looks: its text and, when set, its background in each state.</summary>
public sealed class OverlayStyle
{
    public OverlayStyle() { }

    public OverlayStyle(OverlayStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        FontSize = other.FontSize;
        Font = other.Font;
        TextColor = other.TextColor;
        Background = other.Background;
        HoverBackground = other.HoverBackground;
        ActiveBackground = other.ActiveBackground;
        Alignment = other.Alignment;
        Wrap = other.Wrap;
        Padding = other.Padding;
        Bold = other.Bold;
    }

    /// <summary>Text size in pixels; 0 takes the skin's.</summary>
    public int FontSize { get; set; }

    public Font? Font { get; set; }

    public Color TextColor { get; set; } = Color.White;

    /// <summary>Fill behind the control; null draws none.</summary>
    public Color? Background { get; set; }

    /// <summary>Fill while the pointer is over the control; null keeps <see cref="Background"/>.</summary>
    public Color? HoverBackground { get; set; }

    /// <summary>Fill while the control is pressed; null keeps the hover or normal fill.</summary>
    public Color? ActiveBackground { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get; set; }

    /// <summary>Space between the control's edge and its text, in pixels.</summary>
    public float Padding { get; set; } = 4f;

    /// <summary>Kept for looks that ask for it; the window draws the regular face.</summary>
    public bool Bold { get; set; }
}
