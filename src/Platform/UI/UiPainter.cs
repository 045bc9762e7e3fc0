/*
 * Turns the live UI tree into quads, polygons and glyphs on an IUiCanvas, in back to front order.
 * Paint starts one walk per world panel and then one for the root; PaintObject and PaintChildren
 * call each other down the tree, handing on the matrix, the combined alpha and the clip. Each
 * point goes through the matrix first and then through a projection function, which is what lets
 * panels and the flat root share the same drawing code. The class keeps no state, but the canvas
 * holds the current clip, so whoever changes it must put it back.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>Walks the UI (world panels by sorting order, then the root) and draws what shows onto a canvas.</summary>
public static class UiPainter
{
    public static void Paint(IUiCanvas canvas)
    {
        foreach (var panel in UiPanel.Live.Where(p => p.IsWorldSpace).OrderBy(p => p.SortingOrder))
        {
            var p = panel;
            // A point for which PanelToScreen gives null becomes NaN in both coordinates and
            // travels on to the canvas in that form.
            LifeCycle.Guard(() => PaintObject(canvas, p.Ui!, v => p.PanelToScreen(v) ?? new Vector2(float.NaN), Matrix3x2.Identity, 1f, null));
        }
        var root = UiRoot.InstanceIfCreated;
        // The root goes straight to PaintChildren, so the visibility test that PaintObject makes
        // for other objects is made here.
        if (root == null || !root.IsShown) return;
        var scale = Matrix3x2.CreateScale(root.ContentScaleFactor);
        PaintChildren(canvas, root, v => v, scale, root.Alpha, null);
        canvas.SetClip(null);
    }

    /// <summary>
    /// The alpha passed in already includes com's own; clip is the inherited area in screen space,
    /// null for none.
    /// </summary>
    private static void PaintChildren(IUiCanvas canvas, UiComponent com, Func<Vector2, Vector2> project, Matrix3x2 m, float alpha, Rect? clip)
    {
        var inner = clip;
        if (com.ClipChildren)
        {
            // The clip is an upright screen box, so a rotated component clips to the box around
            // it, not to its slanted edges.
            var r = ScreenBounds(project, m, com.Width, com.Height);
            inner = clip is { } c ? Intersect(c, r) : r;
            canvas.SetClip(inner);
        }
        // The child's matrix stands on the left because System.Numerics applies the left factor
        // first: child to parent, then parent outward.
        foreach (var child in com.Children)
            PaintObject(canvas, child, project, child.LocalMatrix * m, alpha, inner);
        // Restores the inherited clip, or siblings painted next would be cut to this component's
        // box.
        if (com.ClipChildren) canvas.SetClip(clip);
    }

    private static void PaintObject(IUiCanvas canvas, UiObject o, Func<Vector2, Vector2> project, Matrix3x2 m, float parentAlpha, Rect? clip)
    {
        if (!o.IsShown || o.IsDisposed) return;
        // Alpha multiplies down the tree: 0.5 under a 0.5 parent gives 0.25. Reaching zero skips
        // the whole subtree.
        var alpha = parentAlpha * o.Alpha * o.GroupAlpha;
        if (alpha <= 0f) return;
        Vector2 P(float x, float y) => project(Vector2.Transform(new Vector2(x, y), m));
        switch (o)
        {
            case UiImage img when img.Texture != null:
                DrawTexture(canvas, img.Texture, P, 0f, 0f, o.Width, o.Height, Fade(img.Color, alpha), img.FlipX, img.FlipY);
                break;
            case UiGraph g:
                DrawGraph(canvas, g, P, Fade(g.FillColor, alpha), Fade(g.LineColor, alpha));
                break;
            case UiTextField t:
                DrawText(canvas, t, P, alpha);
                break;
            case UiLoader l:
                var r = l.ContentRect;
                if (l.Texture != null) DrawTexture(canvas, l.Texture, P, r.X, r.Y, r.Width, r.Height, Fade(l.Color, alpha), false, false);
                else if (l.Component != null)
                {
                    // A component 100 wide in a 200 wide rectangle gets a scale of 2; zero width
                    // falls back to 1 to avoid dividing by zero.
                    var sx = l.Component.Width > 0f ? r.Width / l.Component.Width : 1f;
                    var sy = l.Component.Height > 0f ? r.Height / l.Component.Height : 1f;
                    PaintChildren(canvas, l.Component, project, Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(r.X, r.Y) * m, alpha, clip);
                }
                break;
        }
        // Comes after the switch so that children land on top of anything the component itself
        // drew.
        if (o is UiComponent com) PaintChildren(canvas, com, project, m, alpha, clip);
    }

    private static Color Fade(Color c, float alpha) => c.WithAlpha(c.A * alpha);

    private static void DrawTexture(IUiCanvas canvas, UiTexture tex, Func<float, float, Vector2> P, float x, float y, float w, float h, Color color, bool flipX, bool flipY)
    {
        // The region is in texture pixels counted from the top: in a texture 256 high, Y = 64
        // gives v = 1 - 64/256 = 0.75.
        var region = tex.Region;
        float tw = tex.Texture.Width, th = tex.Texture.Height;
        // Texture rows are stored bottom first, so a region's top edge has the larger v.
        Vector2 Uv(float rx, float ry) => new((region.X + rx) / tw, 1f - (region.Y + ry) / th);
        void Piece(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        {
            // Empty cells are dropped here, so a grid with a zero border needs no special case.
            if (x1 <= x0 || y1 <= y0) return;
            // Flipping mirrors the sampled pixels within the region and leaves the corners on
            // screen alone: in a region 64 wide, u 0 to 16 becomes 64 to 48.
            var a = Uv(flipX ? region.Width - u0 : u0, flipY ? region.Height - v0 : v0);
            var b = Uv(flipX ? region.Width - u1 : u1, flipY ? region.Height - v1 : v1);
            canvas.DrawQuad(tex.Texture, P(x0, y0), P(x1, y0), P(x1, y1), P(x0, y1), a, b, color);
        }
        if (tex.Scale9Grid is not { } g)
        {
            Piece(x, y, x + w, y + h, 0f, 0f, region.Width, region.Height);
            return;
        }
        // Corners keep their size (shrunk evenly when the box is smaller than them); edges and middle stretch.
        float left = g.X, top = g.Y, right = region.Width - g.X - g.Width, bottom = region.Height - g.Y - g.Height;
        // Borders of 20 + 20 in a box 30 wide give kx = 0.75, so each is drawn 15 wide and the
        // middle vanishes. Only xs is scaled, not us, so the full corner art still shows.
        var kx = left + right > w && left + right > 0f ? w / (left + right) : 1f;
        var ky = top + bottom > h && top + bottom > 0f ? h / (top + bottom) : 1f;
        float[] xs = { x, x + left * kx, x + w - right * kx, x + w };
        float[] ys = { y, y + top * ky, y + h - bottom * ky, y + h };
        float[] us = { 0f, left, region.Width - right, region.Width };
        float[] vs = { 0f, top, region.Height - bottom, region.Height };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Piece(xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1]);
    }

    private static void DrawGraph(IUiCanvas canvas, UiGraph g, Func<float, float, Vector2> P, Color fill, Color line)
    {
        float w = g.Width, h = g.Height;
        switch (g.Shape)
        {
            case UiGraphShape.Rect:
                if (g.LineSize > 0f)
                {
                    // Capped at half the shorter side so opposite strips never overlap: a 10 by 4
                    // box with a line of 5 uses 2, leaving no fill.
                    var l = MathF.Min(g.LineSize, MathF.Min(w, h) / 2f);
                    Rect(canvas, P, 0f, 0f, w, l, line);
                    Rect(canvas, P, 0f, h - l, w, l, line);
                    // The side strips run between the top and bottom ones, so a translucent line
                    // isn't blended twice at the corners.
                    Rect(canvas, P, 0f, l, l, h - 2 * l, line);
                    Rect(canvas, P, w - l, l, l, h - 2 * l, line);
                    Rect(canvas, P, l, l, w - 2 * l, h - 2 * l, fill);
                }
                else Rect(canvas, P, 0f, 0f, w, h, fill);
                break;
            case UiGraphShape.Ellipse:
                Span<Vector2> pts = stackalloc Vector2[48];
                for (var i = 0; i < pts.Length; i++)
                {
                    var a = i * MathF.Tau / pts.Length;
                    // Projecting each of the points separately makes the outline follow rotation
                    // and panel projection.
                    pts[i] = P(w / 2f + MathF.Cos(a) * w / 2f, h / 2f + MathF.Sin(a) * h / 2f);
                }
                canvas.DrawPolygon(pts, fill);
                break;
        }
    }

    private static void Rect(IUiCanvas canvas, Func<float, float, Vector2> P, float x, float y, float w, float h, Color c)
    {
        if (w <= 0f || h <= 0f || c.A <= 0f) return;
        canvas.DrawQuad(null, P(x, y), P(x + w, y), P(x + w, y + h), P(x, y + h), Vector2.Zero, Vector2.One, c);
    }

    private static void DrawText(IUiCanvas canvas, UiTextField t, Func<float, float, Vector2> P, float alpha)
    {
        var layout = t.Layout;
        if (layout.Glyphs.Count == 0) return;
        var font = t.ResolvedFont;
        // A layout 40 high in a field of 100 moves down 30 for Middle and 60 for Bottom; one
        // taller than the field gives a negative shift and spills over the top.
        var dy = t.VerticalAlign switch
        {
            UiVerticalAlign.Middle => (t.Height - layout.Height) / 2f,
            UiVerticalAlign.Bottom => t.Height - layout.Height,
            _ => 0f,
        };
        var o = P(0f, 0f);
        // ax and ay are the screen steps for one local unit right and down, measured once at the
        // field's origin and used for each glyph, so letters turn and scale with the field.
        var ax = P(1f, 0f) - o;
        var ay = P(0f, 1f) - o;
        foreach (var g in layout.Glyphs)
        {
            var origin = P(g.X, g.LineTop + dy);
            if (t.Stroke > 0f)
            {
                var sc = Fade(t.StrokeColor, alpha);
                // The outline is four copies shifted by Stroke local units, drawn before the glyph
                // so that its face covers them.
                foreach (var (sx, sy) in new[] { (-1f, 0f), (1f, 0f), (0f, -1f), (0f, 1f) })
                    canvas.DrawGlyph(font, g.Size, g.Codepoint, origin + (ax * sx + ay * sy) * t.Stroke, ax, ay, sc);
            }
            canvas.DrawGlyph(font, g.Size, g.Codepoint, origin, ax, ay, Fade(g.Color, alpha));
        }
    }

    private static Rect ScreenBounds(Func<Vector2, Vector2> project, Matrix3x2 m, float w, float h)
    {
        // All four corners are needed, since after rotation any of them may be the outermost.
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = project(Vector2.Transform(Vector2.Zero, m));
        c[1] = project(Vector2.Transform(new Vector2(w, 0f), m));
        c[2] = project(Vector2.Transform(new Vector2(w, h), m));
        c[3] = project(Vector2.Transform(new Vector2(0f, h), m));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Qualified with Engine because plain Rect here would bind to this class's drawing method.
        return Engine.Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// The far edges are held at or beyond the near ones, so areas that don't meet give zero size,
    /// not a negative one: X 0 to 10 with 20 to 30 yields 20 to 20.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b) =>
        Engine.Rect.MinMaxRect(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin),
            MathF.Max(MathF.Max(a.XMin, b.XMin), MathF.Min(a.XMax, b.XMax)), MathF.Max(MathF.Max(a.YMin, b.YMin), MathF.Min(a.YMax, b.YMax)));
}
