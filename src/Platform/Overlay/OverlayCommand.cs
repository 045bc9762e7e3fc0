using Platform.Engine;
using Platform.Graphics;

namespace Platform.Overlay;

public enum OverlayCommandKind
{
    /// <summary>A rectangle filled with the colour.</summary>
    Fill,
    /// <summary>One line of text whose top-left corner is the rectangle's.</summary>
    Text,
    /// <summary>A texture stretched over the rectangle, tinted by the colour.</summary>
    Texture,
}

/// <summary>
/// One drawing step of the overlay, in screen pixels with the origin at the top left. <see cref="Clip"/>
/// is the area the step may draw in (null: the whole screen).
/// </summary>
public readonly record struct OverlayCommand(
    OverlayCommandKind Kind,
    Rect Rect,
    Color Color,
    Rect? Clip,
    string? Text = null,
    int FontSize = 0,
    Font? Font = null,
    Texture2D? Texture = null);
