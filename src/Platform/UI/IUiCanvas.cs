using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.UI;

/// <summary>What the UI draws on. Points are screen pixels with the origin at the top left.</summary>
public interface IUiCanvas
{
    /// <summary>A textured (or, without texture, plain) quad; corners top-left, top-right, bottom-right, bottom-left; uv of the top-left and bottom-right corners.</summary>
    void DrawQuad(Texture2D? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color);

    /// <summary>A filled convex polygon.</summary>
    void DrawPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>
    /// One character: <paramref name="origin"/> is its pen position on the top of its line; <paramref name="axisX"/>
    /// and <paramref name="axisY"/> are one text unit along and down the line, on the screen.
    /// </summary>
    void DrawGlyph(UiFont font, float size, int codepoint, Vector2 origin, Vector2 axisX, Vector2 axisY, Color color);

    /// <summary>Cuts what follows to a screen rectangle; null draws everywhere.</summary>
    void SetClip(Rect? screenRect);
}
