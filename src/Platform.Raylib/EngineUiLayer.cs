using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Platform.Raylib;

/// <summary>
/// Draws the engine canvases after the cameras and the UI toolkit, and installs the window's text
/// measurer. Layer orders: UI toolkit below <see cref="Order"/>, canvases at it, overlay at
/// <see cref="OverlayLayer.Order"/>.
/// </summary>
public static class EngineUiLayer
{
    public const string Name = "EngineUI";
    public const int Order = 2000;

    /// <summary>Called by each new renderer; registering again replaces by name.</summary>
    internal static void Install()
    {
        TextMetrics.Measurer = new EngineUiTextMeasurer();
        Renderer.RegisterLayer(Name, Order, Draw);
        Renderer.RegisterLayer(OverlayLayer.Name, OverlayLayer.Order, OverlayLayer.Draw);
    }

    private static void Draw()
    {
        var renderer = Renderer.Current;
        if (renderer == null) return;
        var items = EngineUi.BuildDrawList();
        if (items.Count == 0) return;
        var paint = new LayerPainter(renderer);
        foreach (var item in items)
        {
            paint.Clip(item.Clip);
            switch (item.Kind)
            {
                case CanvasDrawKind.Rect:
                    paint.Fill(item.ScreenRect, item.Color);
                    break;
                case CanvasDrawKind.Image:
                    if (item.ImageType == CanvasImageType.Sliced && item.Border != Vector4.Zero)
                        paint.Sliced(item.Texture!, item.ScreenRect, item.UvRect, item.Border, item.UvBorder, item.Color);
                    else
                        paint.Texture(item.Texture!, item.ScreenRect, item.UvRect, item.Color);
                    break;
                case CanvasDrawKind.Text:
                    foreach (var line in item.Lines)
                        paint.Text(item.Font, item.FontSize, line.Text, line.Rect, item.Color);
                    break;
            }
        }
        paint.Clip(null);
    }
}

/// <summary>Draws rectangles, textures and text given in screen pixels (top left) into the renderer's design pixels.</summary>
internal sealed class LayerPainter
{
    private readonly Renderer _renderer;
    private readonly float _sx;
    private readonly float _sy;
    private Rect? _clip;

    public LayerPainter(Renderer renderer)
    {
        _renderer = renderer;
        _sx = renderer.Width / (float)Screen.Width;
        _sy = renderer.Height / (float)Screen.Height;
    }

    private Rect ToDesign(Rect r) => new(r.X * _sx, r.Y * _sy, r.Width * _sx, r.Height * _sy);

    public void Clip(Rect? clip)
    {
        if (clip == _clip) return;
        _clip = clip;
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var d = ToDesign(c);
        int x = (int)MathF.Floor(d.X), y = (int)MathF.Floor(d.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(d.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(d.YMax) - y);
        Rlgl.EnableScissorTest();
        // The target's rows count from the bottom.
        Rlgl.Scissor(x, _renderer.Height - (y + h), w, h);
    }

    public void Fill(Rect rect, Platform.Engine.Color color)
    {
        if (color.A <= 0f) return;
        var d = ToDesign(rect);
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(d.X, d.Y, d.Width, d.Height), Renderer.ToRl(color));
    }

    /// <summary>A texture part (uv from the bottom left) over a rectangle.</summary>
    public void Texture(Platform.Graphics.Texture2D texture, Rect rect, Rect uv, Platform.Engine.Color color)
    {
        if (color.A <= 0f) return;
        Quad(_renderer.TextureId(texture), ToDesign(rect), uv, Renderer.ToRl(color));
    }

    /// <summary>Nine pieces: corners keep the border size, edges and middle stretch.</summary>
    public void Sliced(Platform.Graphics.Texture2D texture, Rect rect, Rect uv, Vector4 border, Vector4 uvBorder, Platform.Engine.Color color)
    {
        if (color.A <= 0f) return;
        var id = _renderer.TextureId(texture);
        var rl = Renderer.ToRl(color);
        var d = ToDesign(rect);
        // Screen columns left to right and rows top to bottom; border is left, bottom, right, top.
        float l = Math.Min(border.X * _sx, d.Width / 2f), r = Math.Min(border.Z * _sx, d.Width / 2f);
        float t = Math.Min(border.W * _sy, d.Height / 2f), b = Math.Min(border.Y * _sy, d.Height / 2f);
        float[] xs = { d.X, d.X + l, d.XMax - r, d.XMax };
        float[] ys = { d.Y, d.Y + t, d.YMax - b, d.YMax };
        float[] us = { uv.X, uv.X + uvBorder.X, uv.XMax - uvBorder.Z, uv.XMax };
        float[] vs = { uv.YMax, uv.YMax - uvBorder.W, uv.Y + uvBorder.Y, uv.Y };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var piece = Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                if (piece.Width <= 0f || piece.Height <= 0f) continue;
                var pieceUv = Rect.MinMaxRect(us[col], vs[row + 1], us[col + 1], vs[row]);
                Quad(id, piece, pieceUv, rl);
            }
    }

    // Texture rows start at the bottom, so the top of the rectangle takes the larger v.
    private static void Quad(uint textureId, Rect d, Rect uv, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(d.X, d.YMax);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(d.XMax, d.YMax);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(d.XMax, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One line of text whose top-left corner is the rectangle's.</summary>
    public void Text(Platform.Graphics.Font? font, int fontSize, string text, Rect rect, Platform.Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        var size = Math.Clamp((int)MathF.Round(fontSize * _sy), 4, 512);
        var f = _renderer.FontFor(font, size, text);
        var d = ToDesign(rect);
        RL.DrawTextEx(f, text, new Vector2(d.X, d.Y), size, 0f, Renderer.ToRl(color));
    }
}
