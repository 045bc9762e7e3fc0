/*
 * Fills the kernel registry with CPU kernels: RegisterAll enters each one under a lower-case name,
 * then has the effect and fluid kernels add theirs. VertexColor works per fragment through Shade,
 * while Copy and BoxBlur override Blit, which writes a whole image through its context and returns
 * whether it handled the pass. A full box blur takes two blits, pass 0 and then pass 1 on its
 * result.
 */
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>The CPU kernels of the built-in shaders.</summary>
internal static class BuiltinKernels
{
    public static readonly ShaderKernel UnlitKernel = new Unlit();

    public static void RegisterAll()
    {
        ShaderKernels.Register("unlit", UnlitKernel);
        ShaderKernels.Register("vertexcolor", new VertexColor());
        ShaderKernels.Register("copy", new Copy());
        ShaderKernels.Register("boxblur", new BoxBlur());
        EffectKernels.RegisterAll();
        FluidKernels.RegisterAll();
        ShaderKernels.Register("animmap", new BakedClipKernel());
    }

    /// <summary>
    /// Overrides nothing, so it shades with the behaviour ShaderKernel itself provides.
    /// </summary>
    private sealed class Unlit : ShaderKernel { }

    private sealed class VertexColor : ShaderKernel
    {
        public override Color Shade(in Fragment fragment, DrawContext draw) => fragment.Color * draw.Tint;
    }

    private sealed class Copy : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            var source = context.Source;
            context.ForEachPixel((uv, _, _) => source.Sample(uv));
            return true;
        }
    }

    /// <summary>Pass 0 averages 2r + 1 texels along x, pass 1 along y, r = "_Radius" (clamped at the edges by the source's wrap mode).</summary>
    private sealed class BoxBlur : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            // Any other pass index is turned down before a pixel is written.
            if (context.Pass is not (0 or 1)) return false;
            var source = context.Source;
            // The fraction is cut off and a negative radius becomes 0: 2.9 gives r = 2 and a mean
            // of five texels, r = 0 leaves just the centre one.
            var r = Math.Max(0, (int)context.Properties.GetFloat("_Radius", 2f));
            var horizontal = context.Pass == 0;
            var count = 2 * r + 1;
            if (source.Width == context.Width && source.Height == context.Height)
            {
                // Same size: whole texels, read without filtering (the same values, far fewer reads).
                context.ForEachPixel((_, x, y) =>
                {
                    var sum = new Color(0f, 0f, 0f, 0f);
                    for (var i = -r; i <= r; i++) sum += horizontal ? source.Read(x + i, y) : source.Read(x, y + i);
                    return sum / count;
                });
                return true;
            }
            // With differing sizes the steps are in texture coordinates, one source texel apart: a
            // source 200 wide gives du = 0.005, so r = 2 samples from uv.X - 0.01 to uv.X + 0.01.
            var du = horizontal ? 1f / Math.Max(1, source.Width) : 0f;
            var dv = horizontal ? 0f : 1f / Math.Max(1, source.Height);
            context.ForEachPixel((uv, _, _) =>
            {
                var sum = new Color(0f, 0f, 0f, 0f);
                for (var i = -r; i <= r; i++) sum += source.Sample(uv.X + i * du, uv.Y + i * dv);
                return sum / count;
            });
            return true;
        }
    }
}
