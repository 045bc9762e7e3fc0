/*
 * Paints the user interface over the finished scene and keeps the font atlases this needs.
 * Register hooks Draw into the renderer, whose EndFrame calls it with the other layers. Draw sets
 * the screen-to-target scale and hands this canvas to UiPainter, which calls back to draw quads,
 * polygons and glyphs and to set the clip. These callbacks rely on that scale, so they belong
 * inside Draw. Atlases are cached by font data and pixel size, grow as new characters appear, and
 * are freed in Dispose.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using Rlgl = Raylib_cs.Rlgl;

namespace Platform.Raylib;

/// <summary>
/// Draws the UI toolkit as the renderer's "ui" layer: the toolkit's painter walks the tree, this canvas
/// turns its quads, polygons and characters into raylib draws in design pixels.
/// </summary>
public sealed unsafe class UiLayer : IUiCanvas, IDisposable
{
    public const string LayerName = "ui";
    public const int LayerOrder = 100;

    /// <summary>
    /// Codepoints gathers the characters asked for so far, since a reload builds the atlas from the
    /// full set. Owned means Font is loaded and must be unloaded; Failed is never reset, so a bad
    /// font is not tried again.
    /// </summary>
    private sealed class FontEntry
    {
        public RlFont Font;
        public readonly HashSet<int> Codepoints = new();
        public bool Owned, Failed;
    }

    private readonly Renderer _renderer;
    /// <summary>
    /// Arrays compare by reference, so the cache is hit only when the same array object is passed
    /// again, not an equal copy.
    /// </summary>
    private readonly Dictionary<(byte[]? Data, int Size), FontEntry> _fonts = new();
    private float _sx = 1f, _sy = 1f;

    private UiLayer(Renderer renderer) => _renderer = renderer;

    /// <summary>Registers the UI layer on a renderer (replacing an earlier one).</summary>
    public static UiLayer Register(Renderer renderer)
    {
        var layer = new UiLayer(renderer);
        Renderer.RegisterLayer(LayerName, LayerOrder, layer.Draw);
        return layer;
    }

    private void Draw()
    {
        // The painter speaks screen pixels; the target is the design size.
        _sx = _renderer.Width / (float)Screen.Width;
        // A 540 by 1080 screen on a 1080 by 2160 target gives a scale of 2 both ways.
        _sy = _renderer.Height / (float)Screen.Height;
        UiPainter.Paint(this);
        // The last quads are flushed while their clip still holds; then the clip is lifted so it
        // does not cut the layers that follow.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private Vector2 T(Vector2 p) => new(p.X * _sx, p.Y * _sy);

    public void DrawQuad(Texture2D? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        // A layout that came out as NaN is skipped rather than sent to the GPU.
        if (float.IsNaN(tl.X) || float.IsNaN(br.X)) return;
        // Without a live texture the default white one is used, so the quad shows its plain
        // colour.
        var id = texture.IsAlive() ? _renderer.Upload(texture) : Rlgl.GetTextureIdDefault();
        Quad(id, T(tl), T(tr), T(br), T(bl), uvTopLeft, uvBottomRight, Renderer.ToRl(color));
    }

    private static void Quad(uint textureId, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Raylib_cs.Color c)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Draws a fan around the first point, so n points give n - 2 triangles: 5 give 3. This
        // fills convex shapes correctly; fewer than 3 points draw nothing.
        if (points.Length < 3) return;
        var c = Renderer.ToRl(color);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var p0 = T(points[0]);
        for (var i = 1; i + 1 < points.Length; i++)
        {
            var a = T(points[i]);
            var b = T(points[i + 1]);
            // Either winding shows: 2D drawing culls nothing.
            Rlgl.Vertex2f(p0.X, p0.Y); Rlgl.Vertex2f(b.X, b.Y); Rlgl.Vertex2f(a.X, a.Y);
        }
        Rlgl.End();
    }

    public void DrawGlyph(UiFont font, float size, int codepoint, Vector2 origin, Vector2 axisX, Vector2 axisY, Color color)
    {
        if (float.IsNaN(origin.X)) return;
        // Scaling both ends and subtracting cancels the origin, which leaves the axis in target
        // pixels for one text unit.
        var ax = T(axisX + origin) - T(origin);
        var ay = T(axisY + origin) - T(origin);
        var o = T(origin);
        // Rasterise at the size the glyph shows on the target, so it stays sharp.
        var px = Math.Clamp((int)MathF.Round(size * ay.Length()), 4, 256);
        var rl = FontFor(font.Data, px, codepoint, out var builtIn);
        var gi = RL.GetGlyphIndex(rl, codepoint);
        var glyph = rl.Glyphs[gi];
        var rec = rl.Recs[gi];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        // Glyph boxes are in raster pixels; the layout is in text units of `size`.
        var k = size / (builtIn ? rl.BaseSize : px);
        float x0 = glyph.OffsetX * k, y0 = glyph.OffsetY * k, x1 = x0 + rec.Width * k, y1 = y0 + rec.Height * k;
        Vector2 P(float x, float y) => o + ax * x + ay * y;
        var tw = (float)rl.Texture.Width;
        var th = (float)rl.Texture.Height;
        Quad(rl.Texture.Id, P(x0, y0), P(x1, y0), P(x1, y1), P(x0, y1),
            new Vector2(rec.X / tw, rec.Y / th), new Vector2((rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th), Renderer.ToRl(color));
    }

    public void SetClip(Rect? screenRect)
    {
        // Quads already queued must be drawn under the clip they were made for.
        Rlgl.DrawRenderBatchActive();
        if (screenRect is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var a = T(r.Min);
        var b = T(r.Max);
        // Scissor counts rows from the bottom of the target.
        int x = (int)MathF.Floor(a.X), w = (int)MathF.Ceiling(b.X) - x;
        // With a target 2160 high, a clip from row 100 to 300 gives y = 1860 and h = 200. Rounding
        // outwards keeps partly covered pixels.
        int y = _renderer.Height - (int)MathF.Ceiling(b.Y), h = (int)MathF.Ceiling(b.Y) - (int)MathF.Floor(a.Y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private RlFont FontFor(byte[]? data, int size, int codepoint, out bool builtIn)
    {
        builtIn = false;
        if (data == null)
        {
            builtIn = true;
            return RL.GetFontDefault();
        }
        var key = (data, size);
        if (!_fonts.TryGetValue(key, out var entry))
        {
            entry = new FontEntry();
            // Printable ASCII is loaded up front, so ordinary text needs no further atlas.
            for (var c = 32; c < 127; c++) entry.Codepoints.Add(c);
            // Stored before loading, so a failure is remembered as well.
            _fonts[key] = entry;
            Reload(entry, data, size);
        }
        if (entry.Failed)
        {
            builtIn = true;
            return RL.GetFontDefault();
        }
        // A new character means a new atlas; texts settle quickly, so this is rare after the first frames.
        if (codepoint >= 32 && entry.Codepoints.Add(codepoint)) Reload(entry, data, size);
        // The reload just above can fail after Failed was checked, which leaves no font to return.
        if (!entry.Owned)
        {
            builtIn = true;
            return RL.GetFontDefault();
        }
        return entry.Font;
    }

    private static void Reload(FontEntry entry, byte[] data, int size)
    {
        // Queued quads may still sample the atlas about to be unloaded.
        Rlgl.DrawRenderBatchActive();
        if (entry.Owned) RL.UnloadFont(entry.Font);
        // Cleared before loading, so the failure returns below leave no unloaded font marked as
        // owned, which would be unloaded twice.
        entry.Owned = false;
        var face = FontFiles.SingleFace(data);
        if (face == null)
        {
            EngineLog.Warning("A UI font could not be read; the built-in font is used instead.");
            entry.Failed = true;
            return;
        }
        if (FontAtlas.Load(face, size, entry.Codepoints.ToArray()) is not { } loaded)
        {
            EngineLog.Warning($"A UI font could not be read, or its {entry.Codepoints.Count} glyphs at {size} px fit no atlas; the built-in font is used instead.");
            entry.Failed = true;
            return;
        }
        RL.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Bilinear);
        entry.Font = loaded;
        entry.Owned = true;
    }

    public void Dispose()
    {
        // Unregistered first, so the renderer does not go on to draw with fonts that are gone.
        Renderer.UnregisterLayer(LayerName);
        foreach (var f in _fonts.Values)
            if (f.Owned) RL.UnloadFont(f.Font);
        _fonts.Clear();
    }
}
