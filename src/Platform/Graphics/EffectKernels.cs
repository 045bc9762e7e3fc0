/*
 * Supplies pixel functions for a handful of effects, registered by name through RegisterAll. The
 * full-screen ones override Blit: they fetch their samplers and numbers once, then compute each
 * destination pixel in a ForEachPixel callback and return true, which tells the device not to fall
 * back to a plain copy. The other two override Shade, which the rasteriser calls for each visible
 * pixel of a mesh. None of them looks at the pass number, so every pass gives the same result.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>The CPU kernels of the effect shaders that come with the platform (ink spread, burrow, blueprint, x-ray copies).</summary>
internal static class EffectKernels
{
    /// <summary>
    /// One instance of each kernel serves all its draws, so kernels hold no fields; everything that
    /// varies comes in through the context.
    /// </summary>
    public static void RegisterAll()
    {
        ShaderKernels.Register("inkspread", new InkSpread());
        ShaderKernels.Register("burrow", new Burrow());
        ShaderKernels.Register("blueprint", new BluePrint());
        ShaderKernels.Register("xray", new Xray());
        ShaderKernels.Register("afterimage", new Afterimage());
    }

    private sealed class InkSpread : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            var live = context.Source;
            var frozen = context.Properties.Sampler("_ScrTex");
            var mask = context.Properties.Sampler("_Mask");
            context.ForEachPixel((uv, _, _) =>
            {
                var m = mask.Sample(uv).R;
                // Mask red 0 shows the live picture, 1 the frozen one; 0.25 keeps three quarters
                // of the live one. Alpha is forced to 1 whatever the inputs hold.
                var c = Color.LerpUnclamped(live.Sample(uv), frozen.Sample(uv), m);
                return c.WithAlpha(1f);
            });
            return true;
        }
    }

    private sealed class Burrow : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            var p = context.Properties;
            var source = context.Source;
            var mask = p.Sampler("_Mask2");
            float cx = p.GetFloat("_CenterX"), cy = p.GetFloat("_CenterY"), size = p.GetFloat("_Size");
            // The floor on "_Coe" keeps SmoothStep's two edges apart, since it divides by their
            // distance.
            float coe = MathF.Max(p.GetFloat("_Coe"), 0.0001f), ratio = p.GetFloat("_Ratio"), min = p.GetFloat("_Min");
            context.ForEachPixel((uv, _, _) =>
            {
                // Distance from the centre in uv units, with Y scaled by "_Ratio" so that the
                // shape can be made round on a target that is not square.
                var d = new Vector2(uv.X - cx, (uv.Y - cy) * ratio).Length();
                var t = SmoothStep(size, size + coe, d);
                // Full brightness within "_Size", falling to "_Min" beyond the soft edge, and only
                // where the mask is red. Halfway through the edge with mask 1 and "_Min" 0.2, the
                // factor is 0.6.
                var dark = EngineMath.Lerp(1f, min, t * mask.Sample(uv).R);
                var c = source.Sample(uv);
                return new Color(c.R * dark, c.G * dark, c.B * dark, c.A);
            });
            return true;
        }
    }

    private sealed class BluePrint : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            var p = context.Properties;
            var source = context.Source;
            var resolution = p.GetVector("_ScreenResolution");
            // The sampling step follows "_ScreenResolution", not the target's own size; the
            // minimum of 1 avoids dividing by zero.
            var px = new Vector2(1f / MathF.Max(resolution.X, 1f), 1f / MathF.Max(resolution.Y, 1f));
            var time = p.GetFloat("_TimeX");
            var back = new Color(p.GetFloat("backGrandR"), p.GetFloat("backGrandG"), p.GetFloat("backGrandB"));
            var line = new Color(p.GetFloat("lineR"), p.GetFloat("lineG"), p.GetFloat("lineB"));
            float Lum(Vector2 uv)
            {
                var c = source.Sample(uv);
                return c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
            }
            context.ForEachPixel((uv, _, _) =>
            {
                var gx = Lum(uv + new Vector2(px.X, 0f)) - Lum(uv - new Vector2(px.X, 0f));
                var gy = Lum(uv + new Vector2(0f, px.Y)) - Lum(uv - new Vector2(0f, px.Y));
                // Brightness differences across two steps, times 4, so a change of 0.25 already
                // draws a full line.
                var edge = EngineMath.Clamp01(MathF.Sqrt(gx * gx + gy * gy) * 4f);
                // Cells are 40 resolution pixels wide and their first 5%, 2 pixels, is the grid
                // line. The pattern shifts by one cell for every 10 units of "_TimeX".
                var cellX = Fract(uv.X * resolution.X / 40f + time * 0.1f);
                var cellY = Fract(uv.Y * resolution.Y / 40f + time * 0.1f);
                var grid = cellX < 0.05f || cellY < 0.05f ? 0.25f : 0f;
                // Taking the larger value lets an edge cover the fainter grid without adding to
                // it.
                return Color.LerpUnclamped(back, line, MathF.Max(edge, grid)).WithAlpha(1f);
            });
            return true;
        }
    }

    private sealed class Xray : ShaderKernel
    {
        public override Color Shade(in Fragment fragment, DrawContext draw)
        {
            var rim = draw.Properties.GetColor("_RimColor", Color.White);
            var intensity = draw.Properties.GetFloat("_Intension", 1f);
            // A flat fill that ignores textures and vertex colours. Intensity may push the colours
            // above 1; only alpha is clamped here.
            return new Color(rim.R * intensity, rim.G * intensity, rim.B * intensity, EngineMath.Clamp01(rim.A));
        }
    }

    private sealed class Afterimage : ShaderKernel
    {
        public override Color Shade(in Fragment fragment, DrawContext draw) =>
            draw.Tint.WithAlpha(EngineMath.Clamp01(draw.Tint.A * draw.Properties.GetFloat("_Alpha", 1f)));
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        // The edges must differ. The curve is flat at both ends: t = 0.25 gives 0.15625 and t =
        // 0.5 gives 0.5.
        var t = EngineMath.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Also lands in 0..1 for negative input: -0.25 gives 0.75.
    /// </summary>
    private static float Fract(float v) => v - MathF.Floor(v);
}
