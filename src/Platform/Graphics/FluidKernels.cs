/*
 * Runs an ink simulation and its drawing passes on pixel arrays. Full-screen steps go through
 * Blit, where the pass number selects the step; it returns true once the pixels are written, and
 * false makes the device copy the source instead. Mesh draws go through Shade, one visible pixel
 * at a time. Kernels keep no state: one step hands its result to the next only through textures
 * that the caller binds by property name, so writer and reader must agree on the channel encoding,
 * which the small helpers at the top hold in one place.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// The CPU kernels of the ink shaders: the fluid solver, the composites, the low-quality ink passes,
/// the outline and motion-capture draws, and the small screen shaders. They compute what the GLSL of
/// the same shaders computes, pass for pass.
/// </summary>
/// <remarks>
/// Every ink target is 8 bits per channel, so values are stored offset: a velocity (uv units per
/// second, -1 to 1) as 0.5 + v / 2 in red and green; a divergence as 0.5 + d / 1024 in red; a pressure as
/// 0.5 + p × 1024 in blue; an ink amount as it is in red. Blue stays 0.5 (zero pressure) in every
/// velocity and ink target, so that any of them read as a pressure guess is a guess of zero.
/// </remarks>
internal static class FluidKernels
{
    /// <summary>
    /// Both sides of each encoding use these, so a changed scale stays consistent within these
    /// kernels. In 0..1, red spans divergences of ±512 and blue pressures of about ±0.0005; one
    /// 8-bit step of divergence is about 4.
    /// </summary>
    internal const float DivergenceScale = 1024f, PressureScale = 1024f;

    /// <summary>
    /// The names are the keys the kernels are registered under. One shared instance serves each
    /// name, which works because the kernels hold no fields.
    /// </summary>
    public static void RegisterAll()
    {
        ShaderKernels.Register("fluidsolver", new Solver());
        ShaderKernels.Register("fluidcomposite", new Composite());
        ShaderKernels.Register("fakefluidadd", new FakeAdd());
        ShaderKernels.Register("fakefluidadvect", new FakeAdvect());
        ShaderKernels.Register("inkadd", new InkAdd());
        ShaderKernels.Register("inkfluid", new InkMove());
        ShaderKernels.Register("flowmap", new Flowmap());
        ShaderKernels.Register("outliner", new Outliner());
        ShaderKernels.Register("motioncapture", new MotionCapture());
        ShaderKernels.Register("inkedge", new InkEdge());
        ShaderKernels.Register("splitscreen", new SplitScreen());
        ShaderKernels.Register("maskedunlit", new MaskedUnlit());
        ShaderKernels.Register("billboard", new Billboard());
    }

    /// <summary>
    /// Red 0.75 decodes to 0.5, and 0.5 to no movement.
    /// </summary>
    private static Vector2 Velocity(Color c) => new((c.R - 0.5f) * 2f, (c.G - 0.5f) * 2f);

    /// <summary>
    /// Each component is clamped on its own, so a vector that is too fast along one axis also
    /// changes direction. Alpha is 1; callers that keep a strength there replace it afterwards.
    /// </summary>
    private static Color EncodeVelocity(Vector2 v) =>
        new(0.5f + Math.Clamp(v.X, -1f, 1f) * 0.5f, 0.5f + Math.Clamp(v.Y, -1f, 1f) * 0.5f, 0.5f, 1f);

    /// <summary>
    /// Clamping lets additions saturate at full ink and subtractions stop at none.
    /// </summary>
    private static Color Ink(float amount) => new(EngineMath.Clamp01(amount), 0f, 0.5f, 1f);

    private static float Pressure(Color c) => (c.B - 0.5f) / PressureScale;

    private static float Luminance(Color c) => c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;

    /// <summary>
    /// The size of one destination pixel in uv. Offsets by it hit the exact neighbours only when
    /// the sampled texture has the destination's size.
    /// </summary>
    private static Vector2 Texel(BlitContext context) => new(1f / context.Width, 1f / context.Height);

    private sealed class Solver : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            var p = context.Properties;
            var d = Texel(context);
            var dx = new Vector2(d.X, 0f);
            var dy = new Vector2(0f, d.Y);
            switch (context.Pass)
            {
                // Moves the velocity field along itself. Each pixel looks back to where its
                // content came from: with velocity 0.5 and a step of 0.02 it reads 0.01 uv
                // upstream. Reading backwards gives every pixel exactly one value, where pushing
                // forwards would leave holes.
                case 0:
                {
                    var source = p.Sampler("_SourceVelocityRT");
                    var step = p.GetFloat("_DeltaTime") * p.GetFloat("_AdvectSpeed");
                    context.ForEachPixel((uv, _, _) => EncodeVelocity(Velocity(source.Sample(uv - Velocity(source.Sample(uv)) * step))));
                    return true;
                }
                // One Jacobi iteration on velocities, with "_X" as the current guess and "_B" as
                // the right-hand side. The caller repeats it to converge, feeding each result back
                // as "_X". An "_rBeta" of 1 / (4 + alpha) leaves a uniform field unchanged: with
                // 0.1 everywhere, alpha 4 and 0.125, (0.4 + 0.4) × 0.125 is 0.1.
                case 1:
                {
                    var x = p.Sampler("_X");
                    var b = p.Sampler("_B");
                    float alpha = p.GetFloat("_Aplha"), rBeta = p.GetFloat("_rBeta");
                    context.ForEachPixel((uv, _, _) =>
                    {
                        var sum = Velocity(x.Sample(uv - dx)) + Velocity(x.Sample(uv + dx)) + Velocity(x.Sample(uv - dy)) + Velocity(x.Sample(uv + dy));
                        return EncodeVelocity((sum + alpha * Velocity(b.Sample(uv))) * rBeta);
                    });
                    return true;
                }
                // Returning false makes the device copy the source to the destination.
                case 2:
                    return false;
                // Turns a coloured picture into an ink amount by its brightness.
                case 3:
                {
                    var source = p.Sampler("_Source");
                    context.ForEachPixel((uv, _, _) => Ink(Luminance(source.Sample(uv))));
                    return true;
                }
                // Measures how much flow leaves each pixel, by central differences. The result
                // goes to red in the form pass 5 decodes.
                case 4:
                {
                    var v = p.Sampler("_Source");
                    // The floor prevents division by a zero or negative spacing.
                    var h = Math.Max(p.GetFloat("_Dx"), 1e-6f);
                    context.ForEachPixel((uv, _, _) =>
                    {
                        // With 0.1 on the right, -0.1 on the left, no vertical difference and h =
                        // 0.01 this is 10, stored as about 0.51.
                        var div = 0.5f * (Velocity(v.Sample(uv + dx)).X - Velocity(v.Sample(uv - dx)).X + Velocity(v.Sample(uv + dy)).Y - Velocity(v.Sample(uv - dy)).Y) / h;
                        return new Color(0.5f + div / DivergenceScale, 0.5f, 0.5f, 1f);
                    });
                    return true;
                }
                // The same iteration as pass 1, on pressure: the guess is read from blue of "_X"
                // and the divergence from red of "_B", so "_B" must use the encoding of pass 4.
                case 5:
                {
                    var x = p.Sampler("_X");
                    var b = p.Sampler("_B");
                    float alpha = p.GetFloat("_Aplha"), rBeta = p.GetFloat("_rBeta");
                    context.ForEachPixel((uv, _, _) =>
                    {
                        var sum = Pressure(x.Sample(uv - dx)) + Pressure(x.Sample(uv + dx)) + Pressure(x.Sample(uv - dy)) + Pressure(x.Sample(uv + dy));
                        var div = (b.Sample(uv).R - 0.5f) * DivergenceScale;
                        // The pressure is scaled up after the sum, to make such small numbers
                        // survive 8 bits. Red and green at 0.5 read as zero velocity.
                        return new Color(0.5f, 0.5f, 0.5f + (sum + alpha * div) * rBeta * PressureScale, 1f);
                    });
                    return true;
                }
                // Subtracts the pressure gradient from the velocity "_W", which removes the
                // divergence that the pressure was solved for. For the two to cancel, the spacing
                // here must agree with the one used in pass 4.
                case 6:
                {
                    var w = p.Sampler("_W");
                    var pressure = p.Sampler("_P");
                    var h = Math.Max(p.GetFloat("_DX"), 1e-6f);
                    context.ForEachPixel((uv, _, _) =>
                    {
                        // Right minus left and upper minus lower, halved because the samples lie
                        // two pixels apart.
                        var grad = new Vector2(Pressure(pressure.Sample(uv + dx)) - Pressure(pressure.Sample(uv - dx)),
                            Pressure(pressure.Sample(uv + dy)) - Pressure(pressure.Sample(uv - dy))) * (0.5f / h);
                        return EncodeVelocity(Velocity(w.Sample(uv)) - grad);
                    });
                    return true;
                }
                // Carries the ink along the velocity field with the same backward lookup as pass
                // 0, and fades it.
                case 7:
                {
                    var v = p.Sampler("_SourceVelocityRT");
                    var ink = p.Sampler("_InkTex");
                    var dt = p.GetFloat("_DeltaTime");
                    var step = dt * p.GetFloat("_AdvectSpeed");
                    // Two fades multiply: a linear one and a per-second factor raised to the
                    // elapsed time. With dt 0.5, "_FadeSpeed" 0.2 and "_FadeForMain" 0.25 the ink
                    // keeps 0.9 × 0.5 = 0.45. The floor at 0 is needed because a negative base
                    // with a fractional exponent gives NaN.
                    var keep = EngineMath.Clamp01(1f - p.GetFloat("_FadeSpeed") * dt) * MathF.Pow(MathF.Max(p.GetFloat("_FadeForMain"), 0f), dt);
                    context.ForEachPixel((uv, _, _) => Ink(ink.Sample(uv - Velocity(v.Sample(uv)) * step).R * keep));
                    return true;
                }
                // Fills with the neutral value, which reads as zero velocity, zero divergence and
                // zero pressure.
                case 8:
                    context.ForEachPixel((_, _, _) => new Color(0.5f, 0.5f, 0.5f, 1f));
                    return true;
                // Adds an outline force to the velocity. The force texture holds a direction in
                // red and green and a strength in alpha; full strength along X adds 0.5, and
                // EncodeVelocity limits the sum.
                case 9:
                {
                    var v = p.Sampler("_VelocityField");
                    var force = p.Sampler("_OutlinerForce");
                    context.ForEachPixel((uv, _, _) =>
                    {
                        var f = force.Sample(uv);
                        return EncodeVelocity(Velocity(v.Sample(uv)) + Velocity(f) * f.A * 0.5f);
                    });
                    return true;
                }
                // Adds ink where the outline is, using only the force's alpha and not its
                // direction.
                case 10:
                {
                    var baseInk = p.Sampler("_BaseInkTex");
                    var force = p.Sampler("_OutlinerForce");
                    var weight = p.GetFloat("_BlendAddWeight");
                    context.ForEachPixel((uv, _, _) => Ink(baseInk.Sample(uv).R + force.Sample(uv).A * weight));
                    return true;
                }
                default:
                    return false;
            }
        }
    }

    /// <summary>Pass 0 shows the ink as grey; pass 1 is the camera composite: "_Col" as thick as the ink.</summary>
    private sealed class Composite : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            // Any other pass through Blit falls back to a copy; the coloured composite is done by
            // Shade when a mesh is drawn.
            if (context.Pass != 0) return false;
            var ink = context.Properties.Sampler("_Ink");
            context.ForEachPixel((uv, _, _) =>
            {
                var a = ink.Sample(uv).R;
                return new Color(a, a, a, 1f);
            });
            return true;
        }

        public override Color Shade(in Fragment fragment, DrawContext draw) => InkOver(fragment, draw);
    }

    private static Color InkOver(in Fragment fragment, DrawContext draw)
    {
        // The colour itself is left alone and only its alpha follows the ink, so the layer needs
        // alpha blending to look thinner where there is less ink.
        var col = draw.Properties.GetColor("_Col", Color.Black);
        return col.WithAlpha(col.A * draw.Properties.Sampler("_Ink").Sample(fragment.Uv).R);
    }

    /// <summary>Pass 0 pours the outline image into the ink; pass 2 is the camera composite.</summary>
    private sealed class FakeAdd : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            if (context.Pass != 0) return false;
            var fluid = context.Properties.Sampler("_Fluid");
            var outline = context.Properties.Sampler("_AddedOutline");
            var factor = context.Properties.GetFloat("_AddFactor");
            // Only red of the outline image counts, so its colour and alpha have no effect.
            context.ForEachPixel((uv, _, _) => Ink(fluid.Sample(uv).R + outline.Sample(uv).R * factor));
            return true;
        }

        public override Color Shade(in Fragment fragment, DrawContext draw) => InkOver(fragment, draw);
    }

    /// <summary>The ink moved back along the flow texture, faded by at least "_MinFadingSpeed" per pass.</summary>
    private sealed class FakeAdvect : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            if (context.Pass != 0) return false;
            var p = context.Properties;
            var flow = p.Sampler("_AdvectionTex");
            var noise = p.Sampler("_NoiseTex");
            var ink = context.Source;
            // A missing or non-positive tiling falls back to 1; a 0 would make every pixel read
            // the same point of the flow texture.
            var tiling = p.GetFloat("_Tilling") > 0f ? p.GetFloat("_Tilling") : 1f;
            var speed = p.GetFloat("_Speed") * 0.01f;
            // The noise pattern slides diagonally with the Y component of "_Time", so the flow's
            // strength changes even when the flow texture does not.
            var drift = p.GetVector("_Time").Y * p.GetFloat("_NoiseSpeed") * 0.05f;
            // Subtracted once per pass, not scaled by time, so the fade depends on how often the
            // pass runs. A speed of 2 removes 0.02. In an 8-bit target, less than 1/510 is rounded
            // away again on still ink, that is a speed below about 0.2.
            var fade = MathF.Max(p.GetFloat("_MinFadingSpeed"), p.GetFloat("_FadingSpeed")) * 0.01f;
            context.ForEachPixel((uv, _, _) =>
            {
                var n = noise.Sample(uv + new Vector2(drift, drift)).R;
                // Noise from 0 to 1 varies the distance between 0.5 and 1.5 times the flow.
                var back = uv - Velocity(flow.Sample(uv * tiling)) * speed * (0.5f + n);
                return Ink(ink.Sample(back).R - fade);
            });
            return true;
        }
    }

    private sealed class InkAdd : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            if (context.Pass != 0) return false;
            var add = context.Properties.Sampler("_AddTex");
            var factor = context.Properties.GetFloat("_AddFactor");
            var ink = context.Source;
            // Both inputs are read from red. Ink limits the sum, so pouring repeatedly saturates
            // at 1.
            context.ForEachPixel((uv, _, _) => Ink(ink.Sample(uv).R + add.Sample(uv).R * factor));
            return true;
        }
    }

    /// <summary>Pass 0 moves the picture back along "_VecTex" by "_SpeedScale"; pass 1 adds "_InkTex" to it.</summary>
    private sealed class InkMove : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            var p = context.Properties;
            var main = context.Source;
            if (context.Pass == 0)
            {
                var velocity = p.Sampler("_VecTex");
                var scale = p.GetFloat("_SpeedScale");
                var tiling = p.GetFloat("_NoistTilling");
                // All four channels move unchanged, without the ink encoding, so this works on a
                // coloured picture.
                context.ForEachPixel((uv, _, _) => main.Sample(uv - Velocity(velocity.Sample(uv * tiling)) * scale));
                return true;
            }
            if (context.Pass != 1) return false;
            var ink = p.Sampler("_InkTex");
            context.ForEachPixel((uv, _, _) =>
            {
                var c = main.Sample(uv) + ink.Sample(uv);
                // The clamp is needed for float targets, whose storage does not limit values
                // itself.
                return new Color(EngineMath.Clamp01(c.R), EngineMath.Clamp01(c.G), EngineMath.Clamp01(c.B), EngineMath.Clamp01(c.A));
            });
            return true;
        }
    }

    /// <summary>A flow along the trail's contour lines, as fast as the random speed texture × "_MaxSpeed" (at most 1).</summary>
    private sealed class Flowmap : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            if (context.Pass != 0) return false;
            var p = context.Properties;
            var trail = context.Source;
            var random = p.Sampler("_RandomSpeedTexture");
            var tiling = p.GetFloat("_Tilling");
            var maxSpeed = p.GetFloat("_MaxSpeed", 3f);
            var d = Texel(context);
            context.ForEachPixel((uv, _, _) =>
            {
                // The brightness slope of the trail, from the pixels on either side.
                var g = new Vector2(Luminance(trail.Sample(uv + new Vector2(d.X, 0f))) - Luminance(trail.Sample(uv - new Vector2(d.X, 0f))),
                    Luminance(trail.Sample(uv + new Vector2(0f, d.Y))) - Luminance(trail.Sample(uv - new Vector2(0f, d.Y))));
                // The slope turned a quarter left, which runs along the contour: brightness rising
                // to the right gives a flow straight up. Nearly flat areas get no flow, since
                // normalising a zero vector gives NaN.
                var along = g.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(-g.Y, g.X)) : Vector2.Zero;
                // With the default "_MaxSpeed" of 3, a random value of 0.2 gives 0.6, and anything
                // from a third upwards gives the full 1.
                return EncodeVelocity(along * MathF.Min(random.Sample(uv * tiling).R * maxSpeed, 1f));
            });
            return true;
        }
    }

    /// <summary>Pass 0 draws the outline in "_OutlineColor" (white by default), pass 1 the base shape in black.</summary>
    private sealed class Outliner : ShaderKernel
    {
        /// <summary>
        /// Any pass other than 0 gets the black base shape.
        /// </summary>
        public override Color Shade(in Fragment fragment, DrawContext draw) =>
            draw.Pass == 0 ? draw.Properties.GetColor("_OutlineColor", Color.White) : Color.Black;
    }

    /// <summary>
    /// The outline-direction bake: pass 4 clears to no force, passes 3 and 1 mark the outline (1, then
    /// "_Size"), pass 2 carves the body out, pass 5 turns the marks of "_BakeScreenTex" into directions
    /// down their slope with the mark as strength, and pass 0 stamps the outline again at "_Size" at least.
    /// Directions go in red and green, the strength in alpha.
    /// </summary>
    private sealed class MotionCapture : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            // The full-screen half of the bake; the mesh passes are in Shade. Red and green at 0.5
            // with alpha 0 mean no direction and no strength.
            if (context.Pass == 4)
            {
                context.ForEachPixel((_, _, _) => new Color(0.5f, 0.5f, 0.5f, 0f));
                return true;
            }
            if (context.Pass != 5) return false;
            var baked = context.Properties.Sampler("_BakeScreenTex");
            var d = Texel(context);
            // A minimum strength of 0 leaves each mark's own alpha as the strength.
            context.ForEachPixel((uv, _, _) => Direction(baked, uv, d, 0f));
            return true;
        }

        public override Color Shade(in Fragment fragment, DrawContext draw)
        {
            // Clamped because it is used as an alpha strength.
            var size = EngineMath.Clamp01(draw.Properties.GetFloat("_Size"));
            switch (draw.Pass)
            {
                // The marking passes write a neutral direction and differ only in alpha, the one
                // channel that Direction reads.
                case 3: return new Color(0.5f, 0.5f, 0.5f, 1f);
                case 1: return new Color(0.5f, 0.5f, 0.5f, size);
                case 2: return new Color(0.5f, 0.5f, 0.5f, 0f);
                case 0:
                    var temp = draw.Properties.Sampler("_TempScreenTex");
                    // A missing texture may have no size; the minimum of 1 keeps the divisions
                    // below finite.
                    var w = Math.Max(1, temp.Width);
                    var h = Math.Max(1, temp.Height);
                    // The lookup uses the pixel's position, not the mesh's uv, because the marks
                    // were laid out on screen. Adding 0.5 aims at the texel's centre.
                    var uv = new Vector2((fragment.X + 0.5f) / w, (fragment.Y + 0.5f) / h);
                    return Direction(temp, uv, new Vector2(1f / w, 1f / h), size);
                default: return new Color(0.5f, 0.5f, 0.5f, 0f);
            }
        }

        private static Color Direction(TextureSampler marks, Vector2 uv, Vector2 d, float least)
        {
            var g = new Vector2(marks.Sample(uv + new Vector2(d.X, 0f)).A - marks.Sample(uv - new Vector2(d.X, 0f)).A,
                marks.Sample(uv + new Vector2(0f, d.Y)).A - marks.Sample(uv - new Vector2(0f, d.Y)).A);
            // The slope is negated to point from strong marks to weak ones. With 1 on the left and
            // 0 on the right the direction is (1, 0), stored as red 1 and green 0.5. Flat areas
            // get no direction instead of NaN.
            var dir = g.LengthSquared() > 1e-8f ? -Vector2.Normalize(g) : Vector2.Zero;
            // The encoded alpha of 1 is replaced by the strength, which is never below the given
            // minimum.
            return EncodeVelocity(dir).WithAlpha(MathF.Max(marks.Sample(uv).A, least));
        }
    }

    /// <summary>The characters' edges, as bright as "_Scale" × "_RoleScale".</summary>
    private sealed class InkEdge : ShaderKernel
    {
        public override Color Shade(in Fragment fragment, DrawContext draw)
        {
            // The product is clamped, not each factor, so a large value in one can make up for a
            // small one in the other.
            var v = EngineMath.Clamp01(draw.Properties.GetFloat("_Scale", 1f) * draw.Properties.GetFloat("_RoleScale", 1f));
            return new Color(v, v, v, 1f);
        }
    }

    /// <summary>"_BottomTex" below "_BoundY", "_TopTex" above it.</summary>
    private sealed class SplitScreen : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            if (context.Pass != 0) return false;
            var bottom = context.Properties.Sampler("_BottomTex");
            var top = context.Properties.Sampler("_TopTex");
            var bound = context.Properties.GetFloat("_BoundY", 0.5f);
            // Row 0 is at the bottom, so a small Y is the lower part. A pixel exactly on the bound
            // belongs to the top picture.
            context.ForEachPixel((uv, _, _) => uv.Y < bound ? bottom.Sample(uv) : top.Sample(uv));
            return true;
        }
    }

    /// <summary>Unlit, hidden where "_Mask" is opaque and dark (visibility 1 − alpha + red: a transparent or white mask hides nothing).</summary>
    private sealed class MaskedUnlit : ShaderKernel
    {
        public override Color Shade(in Fragment fragment, DrawContext draw)
        {
            var c = draw.SampleMain(fragment.Uv) * draw.Tint * fragment.Color;
            // An unset mask reads as white, which gives 1 - 1 + 1 = 1 and leaves the picture fully
            // visible.
            var m = draw.Properties.Sampler("_Mask").Sample(fragment.Uv);
            // Only alpha is reduced, so hiding takes effect through blending. Black at half
            // opacity leaves half of the alpha.
            return c.WithAlpha(c.A * EngineMath.Clamp01(1f - m.A + m.R));
        }
    }

    /// <summary>The main texture scaled by "_Scale" about the quad's centre, tinted.</summary>
    private sealed class Billboard : ShaderKernel
    {
        public override Color Shade(in Fragment fragment, DrawContext draw)
        {
            // The floor avoids dividing by zero and also turns negative scales into a tiny picture
            // instead of a mirrored one.
            var scale = MathF.Max(draw.Properties.GetFloat("_Scale", 1f), 0.001f);
            // Dividing the distance from the centre enlarges the picture as the scale grows: at
            // scale 2, uv 1 reads 0.75. Below 1 the lookup leaves 0..1 and the texture's wrap mode
            // decides what shows.
            var uv = (fragment.Uv - new Vector2(0.5f)) / scale + new Vector2(0.5f);
            return draw.MainTexture.Sample(uv) * draw.Tint * fragment.Color;
        }
    }
}
