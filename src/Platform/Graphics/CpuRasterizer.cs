/*
 * Turns triangles and lines into pixels of a target's colour and depth arrays. DrawMesh transforms
 * each triangle to clip space, cuts it with ClipNear and passes the resulting fan to Triangle,
 * which maps it to the viewport and, for each covered pixel, tests depth, calls the kernel's
 * Shade, blends and stores. DrawLines goes straight from clip space to stepped points and shares
 * only Blend and the target's storage rules. Nothing is kept between calls, so the result depends
 * on the arguments and on what the target already holds; blended draws therefore depend on draw
 * order.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Triangles and lines into a <see cref="CpuSurface"/>, the way the window's GL draws them: clip space
/// from row vectors (point × model × view × projection), triangles cut at the near plane, pixel centres
/// sampled with the top-left rule, attributes interpolated with perspective, depth from -1..1 to 0..1,
/// and fronts winding clockwise on screen.
/// </summary>
internal static class CpuRasterizer
{
    /// <summary>
    /// A corner before the perspective divide. Clipping has to happen in this form, because its
    /// attributes are still linear along an edge.
    /// </summary>
    private struct Vertex
    {
        public Vector4 Clip;
        public Vector2 Uv;
        public Color Color;
    }

    /// <summary>
    /// A corner in pixels with depth in 0..1. UvW and ColorW are already multiplied by InvW, so
    /// they can be interpolated linearly on screen and divided back per pixel.
    /// </summary>
    private struct ScreenVertex
    {
        public float X, Y, Z, InvW;
        public Vector2 UvW;
        public Color ColorW;
    }

    public static void DrawMesh(CpuSurface target, RectInt viewport, Matrix4x4 viewProjection, Matrix4x4 model, Mesh mesh, int subMesh,
        ShaderKernel kernel, DrawContext context, RenderState state)
    {
        var triangles = mesh.GetTriangles(subMesh);
        if (triangles.Length == 0 || viewport.Width <= 0 || viewport.Height <= 0) return;
        var mvp = model * viewProjection;
        var positions = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        // A mesh whose uv or colour array does not match its vertex count gets zero uvs or white
        // instead of an index error.
        var hasUv = uv.Length == positions.Length;
        var hasColors = colors.Length == positions.Length;

        Span<Vertex> input = stackalloc Vertex[3];
        // Cutting a triangle with one plane leaves at most four corners, so this buffer cannot
        // overflow.
        Span<Vertex> clipped = stackalloc Vertex[4];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var i = triangles[t + k];
                input[k] = new Vertex
                {
                    Clip = Vector4.Transform(new Vector4(positions[i], 1f), mvp),
                    Uv = hasUv ? uv[i] : Vector2.Zero,
                    Color = hasColors ? colors[i] : Color.White,
                };
            }
            var n = ClipNear(input, clipped);
            // The clipped polygon is convex, so a fan from corner 0 covers it: 0 corners draw
            // nothing, 3 give one triangle, 4 give two.
            for (var k = 1; k + 1 < n; k++)
                Triangle(target, viewport, clipped[0], clipped[k], clipped[k + 1], kernel, context, state);
        }
    }

    // Sutherland-Hodgman against z >= -w, the only plane that would break the divide; the others are
    // handled by the viewport bounds of the pixel loop.
    private static int ClipNear(ReadOnlySpan<Vertex> tri, Span<Vertex> output)
    {
        var n = 0;
        for (var i = 0; i < 3; i++)
        {
            var a = tri[i];
            var b = tri[(i + 1) % 3];
            // Signed distances to the near plane; zero or more is kept.
            var da = a.Clip.Z + a.Clip.W;
            var db = b.Clip.Z + b.Clip.W;
            if (da >= 0f) output[n++] = a;
            if ((da >= 0f) != (db >= 0f))
            {
                // The fraction from a to b where the distance reaches zero. With da = 1 and db =
                // -3 it is 0.25. The signs differ here, so the divisor is not zero.
                var s = da / (da - db);
                output[n++] = new Vertex
                {
                    Clip = Vector4.Lerp(a.Clip, b.Clip, s),
                    Uv = Vector2.Lerp(a.Uv, b.Uv, s),
                    Color = Color.LerpUnclamped(a.Color, b.Color, s),
                };
            }
        }
        return n;
    }

    private static ScreenVertex ToScreen(in Vertex v, RectInt viewport)
    {
        // Needs a non-zero W. An X of -1 after the divide lands on the viewport's left edge and 1
        // on its right edge; Y runs upwards in the same way, matching row 0 at the bottom.
        var invW = 1f / v.Clip.W;
        return new ScreenVertex
        {
            X = viewport.X + (v.Clip.X * invW + 1f) * 0.5f * viewport.Width,
            Y = viewport.Y + (v.Clip.Y * invW + 1f) * 0.5f * viewport.Height,
            Z = (v.Clip.Z * invW + 1f) * 0.5f,
            InvW = invW,
            UvW = v.Uv * invW,
            ColorW = v.Color * invW,
        };
    }

    private static void Triangle(CpuSurface target, RectInt viewport, in Vertex v0, in Vertex v1, in Vertex v2,
        ShaderKernel kernel, DrawContext context, RenderState state)
    {
        var a = ToScreen(v0, viewport);
        var b = ToScreen(v1, viewport);
        var c = ToScreen(v2, viewport);
        // Twice the signed area. Corners (0,0), (4,0), (0,4) give 16, counter-clockwise. Zero and
        // NaN are rejected next, before they reach the division by area.
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (area == 0f || float.IsNaN(area)) return;
        // Counter-clockwise on screen (y up) is a back face here.
        if (state.Cull == CullMode.Back && area > 0f) return;
        if (state.Cull == CullMode.Front && area < 0f) return;
        if (area > 0f)
        {
            // Walk every triangle in one winding so the edge tests share a sign.
            (b, c) = (c, b);
            area = -area;
        }

        // The box is limited to the viewport, which keeps array indices in range as long as the
        // viewport lies within the target. Both ends are inclusive, hence XMax - 1.
        var minX = Math.Max(viewport.X, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(viewport.XMax - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(viewport.Y, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(viewport.YMax - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minX > maxX || minY > maxY) return;

        var invArea = 1f / area;
        var colors = target.Colors;
        var depth = target.Depth;
        var width = target.Width;
        for (var y = minY; y <= maxY; y++)
        {
            var py = y + 0.5f;
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5f;
                var w0 = Edge(b, c, px, py);
                var w1 = Edge(c, a, px, py);
                var w2 = Edge(a, b, px, py);
                if (!Inside(w0, b, c) || !Inside(w1, c, a) || !Inside(w2, a, b)) continue;
                // Each edge value over the area is the weight of the opposite corner. For a =
                // (0,0), b = (0,4), c = (4,0) and centre (0.5,0.5), w0 = -12 and area = -16 give
                // 0.75, and the other two get 0.125 each.
                var l0 = w0 * invArea;
                var l1 = w1 * invArea;
                var l2 = 1f - l0 - l1;
                var z = l0 * a.Z + l1 * b.Z + l2 * c.Z;
                // Depth after the divide is linear on screen, so it needs no correction by W. This
                // test also does the far-plane clipping, pixel by pixel.
                if (z < 0f || z > 1f) continue;
                var index = y * width + x;
                if (depth != null && state.DepthTest != DepthTest.Always)
                {
                    var stored = depth[index];
                    // Less rejects equal depth; every other mode that gets here accepts it. Hidden
                    // pixels are skipped before the kernel runs.
                    if (state.DepthTest == DepthTest.Less ? z >= stored : z > stored) continue;
                }
                // Dividing by the interpolated 1/w undoes the earlier multiplication and gives
                // perspective-correct values.
                var invW = l0 * a.InvW + l1 * b.InvW + l2 * c.InvW;
                var uv = (a.UvW * l0 + b.UvW * l1 + c.UvW * l2) / invW;
                var col = (a.ColorW * l0 + b.ColorW * l1 + c.ColorW * l2) / invW;
                var shaded = kernel.Shade(new Fragment(uv, col, x, y), context);
                // Blending uses the stored colour, and Store rounds only the result, so an 8-bit
                // target loses precision with each layer.
                colors[index] = target.Store(Blend(shaded, colors[index], state));
                if (depth != null && state.DepthWrite) depth[index] = z;
            }
        }
    }

    // With the triangle walked clockwise (negative area), the inside has all edge values <= 0.
    private static float Edge(in ScreenVertex p, in ScreenVertex q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);

    // Top-left rule: a pixel centre exactly on an edge belongs to the triangle only for top and left edges.
    private static bool Inside(float w, in ScreenVertex p, in ScreenVertex q)
    {
        // Only a centre exactly on the edge gets past these two tests. Two neighbours walk a
        // shared edge in opposite directions, so the direction test gives the pixel to just one of
        // them and it is not blended twice.
        if (w < 0f) return true;
        if (w > 0f) return false;
        var dy = q.Y - p.Y;
        var dx = q.X - p.X;
        return dy > 0f || (dy == 0f && dx < 0f);
    }

    /// <summary>
    /// Factors apply to all four channels, alpha included. Source alpha 0.25 with SrcAlpha and
    /// OneMinusSrcAlpha puts red 1 over red 0 as 0.25. Nothing is clamped here; that is left to
    /// Store.
    /// </summary>
    public static Color Blend(Color src, Color dst, RenderState state)
    {
        if (!state.Blends) return src;
        return src * Factor(state.Source, src, dst) + dst * Factor(state.Destination, src, dst);
    }

    private static Color Factor(BlendFactor f, Color src, Color dst) => f switch
    {
        BlendFactor.Zero => new Color(0f, 0f, 0f, 0f),
        BlendFactor.One => new Color(1f, 1f, 1f, 1f),
        BlendFactor.SrcColor => src,
        BlendFactor.OneMinusSrcColor => new Color(1f - src.R, 1f - src.G, 1f - src.B, 1f - src.A),
        BlendFactor.DstColor => dst,
        BlendFactor.OneMinusDstColor => new Color(1f - dst.R, 1f - dst.G, 1f - dst.B, 1f - dst.A),
        BlendFactor.SrcAlpha => new Color(src.A, src.A, src.A, src.A),
        BlendFactor.OneMinusSrcAlpha => new Color(1f - src.A, 1f - src.A, 1f - src.A, 1f - src.A),
        BlendFactor.DstAlpha => new Color(dst.A, dst.A, dst.A, dst.A),
        BlendFactor.OneMinusDstAlpha => new Color(1f - dst.A, 1f - dst.A, 1f - dst.A, 1f - dst.A),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    /// <summary>One-pixel lines between vertex pairs, depth tested, coloured by their vertices times <paramref name="tint"/>.</summary>
    public static void DrawLines(CpuSurface target, RectInt viewport, Matrix4x4 viewProjection, ReadOnlySpan<LineVertex> vertices, Color tint, RenderState state)
    {
        // An unpaired last vertex is ignored.
        for (var i = 0; i + 1 < vertices.Length; i += 2)
        {
            var a = Vector4.Transform(new Vector4(vertices[i].Position, 1f), viewProjection);
            var b = Vector4.Transform(new Vector4(vertices[i + 1].Position, 1f), viewProjection);
            // Lines are not cut at the near plane: a segment with either end at or behind the eye
            // is dropped whole.
            if (a.W <= 1e-6f || b.W <= 1e-6f) continue;
            var pa = new Vector3(viewport.X + (a.X / a.W + 1f) * 0.5f * viewport.Width, viewport.Y + (a.Y / a.W + 1f) * 0.5f * viewport.Height, (a.Z / a.W + 1f) * 0.5f);
            var pb = new Vector3(viewport.X + (b.X / b.W + 1f) * 0.5f * viewport.Width, viewport.Y + (b.Y / b.W + 1f) * 0.5f * viewport.Height, (b.Z / b.W + 1f) * 0.5f);
            // One step per pixel of the longer axis leaves no gaps: a 10 by 4 segment takes 10
            // steps and plots 11 points. The minimum of 1 avoids dividing by zero for a segment
            // seen end-on.
            var steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(pb.X - pa.X), MathF.Abs(pb.Y - pa.Y)));
            steps = Math.Clamp(steps, 1, 16384);
            for (var s = 0; s <= steps; s++)
            {
                var f = s / (float)steps;
                var p = Vector3.Lerp(pa, pb, f);
                int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
                if (x < viewport.X || x >= viewport.XMax || y < viewport.Y || y >= viewport.YMax || p.Z < 0f || p.Z > 1f) continue;
                var index = y * target.Width + x;
                // Equal depth passes in every mode but Always, which skips the test, so a line
                // lying on a surface is not rejected for its equal depth.
                if (target.Depth != null && state.DepthTest != DepthTest.Always && p.Z > target.Depth[index]) continue;
                var color = Color.LerpUnclamped(vertices[i].Color, vertices[i + 1].Color, f) * tint;
                target.Colors[index] = target.Store(Blend(color, target.Colors[index], state));
                if (target.Depth != null && state.DepthWrite) target.Depth[index] = p.Z;
            }
        }
    }
}
