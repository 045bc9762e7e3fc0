/*
 * Checks the passes of the ink, fluid, outline and motion capture shaders one at a time on a
 * headless player, against values worked out by hand. Inputs are mostly made by Field, which
 * computes a float texture from pixel coordinates; the pass under test then draws into an Output
 * target, and At and Near compare single pixels. Signed quantities are stored around 0.5: a
 * velocity v as 0.5 + v / 2 in red and green, a divergence d as 0.5 + d / 1024 in red, a pressure
 * p as 0.5 + p × 1024 in blue. Properties stay on a material between draws, so a later pass in a
 * test may rely on textures set for an earlier one.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class InkShaderTests : IDisposable
{
    /// <summary>
    /// Started anew for each test, since xUnit builds an instance per test; the tests reach its
    /// device through Rendering.Headless.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// The other tests pick passes by number, so the counts here guard those numbers: adding or
    /// removing a pass has to be matched both here and in the indices used below.
    /// </summary>
    [Theory]
    [InlineData("Velmar/FluidSolver", 11)]
    [InlineData("Velmar/FluidComposite", 2)]
    [InlineData("Velmar/FakeFluidAdd", 3)]
    [InlineData("Velmar/FakeFluidAdvect", 1)]
    [InlineData("Velmar/InkAdd", 1)]
    [InlineData("Velmar/InkFluid", 2)]
    [InlineData("Velmar/FlowmapGeneration", 1)]
    [InlineData("Velmar/Outliner", 2)]
    [InlineData("Velmar/MotionCapture", 6)]
    [InlineData("Velmar/InkEdge", 1)]
    [InlineData("Velmar/SplitScreen", 1)]
    [InlineData("Velmar/MaskedUnlit", 1)]
    [InlineData("Velmar/WorldBillboard", 1)]
    public void Every_ink_shader_comes_with_its_passes_and_a_cpu_kernel(string name, int passes)
    {
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        Assert.Equal(passes, shader!.PassCount);
        Assert.NotNull(shader.Kernel);
        // GLSL wants the version directive ahead of any other code, so the source must begin with
        // it.
        Assert.All(shader.Passes, p => Assert.StartsWith("#version 330", p.FragmentSource));
    }

    /// <summary>A target filled with one velocity (uv units per second), as the solver stores it.</summary>
    private static RenderTexture Velocity(Vector2 v, int size = 16)
    {
        var t = new RenderTexture(size, size, 0) { Wrap = TextureWrapMode.Repeat };
        var fill = new Texture2D(1, 1);
        // Maps -1..1 to 0..1: a velocity of 0.5 is stored as 0.75 and rest as 0.5. Blue at 0.5
        // also reads as zero pressure, which lets the field serve as a first guess for pass 5.
        fill.SetPixel(0, 0, new Color(0.5f + v.X / 2f, 0.5f + v.Y / 2f, 0.5f, 1f));
        fill.Apply();
        Rendering.CopyTexture(fill, t);
        return t;
    }

    [Fact]
    public void The_solver_moves_ink_with_the_velocity_and_a_uniform_flow_has_no_pressure_to_project_away()
    {
        var solver = new Material("Velmar/FluidSolver");
        const int size = 16;
        var flow = Velocity(new Vector2(0.5f, 0f));

        // Pass 4 then 5 then 6: a uniform field has no divergence, so projection leaves it as it was.
        var divergence = new RenderTexture(size, size, 0);
        solver.SetFloat("_Dx", 1f / size);
        solver.SetTexture("_Source", flow);
        // Has to be drawn before pass 5, which reads this target as "_B".
        Rendering.DrawFullScreen(divergence, solver, 4);
        var pressure = new RenderTexture(size, size, 0);
        // The Jacobi step for pressure takes alpha = -dx² and a weight of one quarter, one share
        // for each of the four neighbours.
        solver.SetFloat("_Aplha", -1f / (size * size));
        solver.SetFloat("_rBeta", 0.25f);
        solver.SetTexture("_B", divergence);
        // The first guess for the pressure is the flow texture itself: its blue is 0.5, which
        // stands for no pressure.
        solver.SetTexture("_X", flow);
        Rendering.DrawFullScreen(pressure, solver, 5);
        var projected = new RenderTexture(size, size, 0);
        solver.SetTexture("_W", flow);
        solver.SetTexture("_P", pressure);
        // Pass 4 uses "_Dx" and pass 6 "_DX"; the names differ only in case and both have to be
        // set.
        solver.SetFloat("_DX", 1f / size);
        Rendering.DrawFullScreen(projected, solver, 6);
        var device = Rendering.Headless!;
        // 0.75 and 0.5 are the stored form of the velocity (0.5, 0) that went in. Rounding to two
        // places absorbs the storage error of a target that is not float.
        Assert.All(device.ReadColors(projected), c => Assert.Equal((0.75f, 0.5f), (MathF.Round(c.R, 2), MathF.Round(c.G, 2))));

        // Pass 7: a column of ink a quarter of the way across moves by v × dt = 0.25 of the width.
        var ink = new RenderTexture(size, size, 0) { Filter = FilterMode.Point };
        var column = new Texture2D(size, size) { Filter = FilterMode.Point };
        for (var y = 0; y < size; y++) column.SetPixel(4, y, Color.White);
        column.Apply();
        Rendering.CopyTexture(column, ink);
        var moved = new RenderTexture(size, size, 0);
        solver.SetTexture("_SourceVelocityRT", flow);
        solver.SetTexture("_InkTex", ink);
        solver.SetFloat("_DeltaTime", 0.5f);
        solver.SetFloat("_AdvectSpeed", 1f);
        // No fading for now: (1 - 0) × 1 ^ 0.5 = 1, so the ink must arrive at full strength.
        solver.SetFloat("_FadeSpeed", 0f);
        solver.SetFloat("_FadeForMain", 1f);
        Rendering.DrawFullScreen(moved, solver, 7);
        // The first 16 colours are the bottom row. The shift of 0.25 × 16 = 4 columns takes the
        // ink from column 4 to column 8.
        var row = device.ReadColors(moved).Take(size).Select(c => MathF.Round(c.R, 2)).ToArray();
        Assert.Equal(1f, row[8]);
        Assert.Equal(0f, row[4]);
        // With every other column at zero, the ink has neither smeared nor left a copy behind.
        Assert.Equal(size - 1, row.Count(r => r == 0f));

        // Fading keeps (1 - "_FadeSpeed" × dt) × "_FadeForMain" ^ dt of the ink: 0.8 × 0.5.
        solver.SetFloat("_FadeSpeed", 0.4f);
        solver.SetFloat("_FadeForMain", 0.25f);
        // Starts again from the unchanged "_InkTex", so the fade is applied once and not on top of
        // the earlier draw.
        Rendering.DrawFullScreen(moved, solver, 7);
        Assert.Equal(0.4f, device.ReadColors(moved)[8].R, 2);
    }

    /// <summary>
    /// Computes each pixel from its coordinates alone, so the result depends on no texture or
    /// material property.
    /// </summary>
    private sealed class FillKernel(Func<int, int, Color> fill) : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            context.ForEachPixel((_, x, y) => fill(x, y));
            return true;
        }
    }

    /// <summary>A float target (so that no value is rounded) with each pixel given by <paramref name="fill"/>.</summary>
    private static RenderTexture Field(int width, int height, Func<int, int, Color> fill, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        // Each call registers its kernel under the same name, so the order matters: register, then
        // draw at once through a shader that names it, before another call puts a different fill
        // in its place. The shader's own source is an empty main; the pixels come from the kernel.
        ShaderKernels.Register("test-fill", new FillKernel(fill));
        var target = new RenderTexture(width, height, 0, RenderTextureFormat.ARGBFloat) { Wrap = wrap };
        Rendering.DrawFullScreen(target, new Material(new Shader("Test/Fill", [new ShaderPass("fill", "", "void main() {}", RenderState.FullScreen)], "test-fill")), 0);
        return target;
    }

    /// <summary>
    /// Stores a velocity as the solver does: V(0.5, 0) is (0.75, 0.5, 0.5, 1). Expected values go
    /// through it too, so the tests can be written in plain velocities.
    /// </summary>
    private static Color V(float x, float y) => new(0.5f + x / 2f, 0.5f + y / 2f, 0.5f, 1f);

    private static RenderTexture Output(int width, int height) => new(width, height, 0, RenderTextureFormat.ARGBFloat);

    /// <summary>
    /// Colours come back row by row from the bottom, hence y × width + x. Each call reads the whole
    /// target back, so loops over many pixels do better to keep the array.
    /// </summary>
    private static Color At(RenderTexture target, int x, int y) => Rendering.Headless!.ReadColors(target)[y * target.Width + x];

    /// <summary>
    /// The comparison is strict and per channel, and a NaN fails it, because it is not less than
    /// anything. Callers pass their own tolerance where a quantity is stored on a very small or
    /// very large scale.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance &&
                    Math.Abs(expected.B - actual.B) < tolerance && Math.Abs(expected.A - actual.A) < tolerance,
            $"Expected {expected}, got {actual}.");

    [Fact]
    public void The_solver_starts_at_rest_and_carries_the_velocity_along_itself_by_the_scaled_step()
    {
        var solver = new Material("Velmar/FluidSolver");
        var rest = Output(4, 4);
        // Pass 8 needs no input: it writes 0.5 in each velocity channel, which is a velocity of
        // zero.
        Rendering.DrawFullScreen(rest, solver, 8);
        Assert.All(Rendering.Headless!.ReadColors(rest), c => Near(new Color(0.5f, 0.5f, 0.5f, 1f), c));

        // Still on the left half, 0.5 to the right on the right half: the front moves dt × speed × 0.5 = 4 pixels on.
        var field = Field(16, 2, (x, _) => x < 8 ? V(0f, 0f) : V(0.5f, 0f), TextureWrapMode.Repeat);
        solver.SetTexture("_SourceVelocityRT", field);
        solver.SetFloat("_DeltaTime", 0.25f);
        solver.SetFloat("_AdvectSpeed", 2f);
        var advected = Output(16, 2);
        Rendering.DrawFullScreen(advected, solver, 0);
        // Each pixel looks back along its own velocity. Columns 0 to 7 are at rest and read
        // themselves; 8 to 11 look 4 back into the still half and become still; 12 to 15 look back
        // to 8 to 11 and keep 0.5.
        for (var x = 0; x < 16; x++) Near(x < 12 ? V(0f, 0f) : V(0.5f, 0f), At(advected, x, 0));
    }

    [Fact]
    public void The_solver_steps_diffusion_and_pressure_from_the_four_neighbours_and_takes_the_divergence_and_gradient()
    {
        var solver = new Material("Velmar/FluidSolver");
        const float c = 1f / 8f;
        // Jacobi: (x left + right + below + above + alpha × b) × rBeta, per velocity component.
        var x = Field(8, 8, (i, j) => V(0.1f * i, 0.05f * j));
        solver.SetTexture("_X", x);
        solver.SetTexture("_B", Field(8, 8, (_, _) => V(0.2f, -0.4f)));
        solver.SetFloat("_Aplha", 2f);
        solver.SetFloat("_rBeta", 1f / 6f);
        var diffused = Output(8, 8);
        Rendering.DrawFullScreen(diffused, solver, 1);
        // Pixel (3, 3) has all four neighbours inside the field, so clamping at the border plays
        // no part. For x the sum is 0.2 + 0.4 + 0.3 + 0.3 + 0.4 = 1.6, over 6; for y it is -0.2
        // over 6.
        Near(V((0.2f + 0.4f + 0.3f + 0.3f + 2f * 0.2f) / 6f, (0.15f + 0.15f + 0.1f + 0.2f - 2f * 0.4f) / 6f), At(diffused, 3, 3));

        // Divergence: half the central differences over "_Dx", stored as 0.5 + d / 1024 in red.
        var spreading = Field(8, 8, (i, j) => V(0.1f * i, -0.05f * j));
        solver.SetTexture("_Source", spreading);
        solver.SetFloat("_Dx", c);
        var divergence = Output(8, 8);
        Rendering.DrawFullScreen(divergence, solver, 4);
        // Across, 0.4 - 0.2 = 0.2; up, -0.2 + 0.1 = -0.1. Half their sum over 1/8 is 0.4. Stored,
        // that is only 0.0004 away from 0.5, so the usual tolerance of 1e-4 would hide a sizeable
        // error.
        Near(new Color(0.5f + 0.4f / 1024f, 0.5f, 0.5f, 1f), At(divergence, 3, 3), 1e-6f);

        // Pressure: the same step on pressures (0.5 + p × 1024 in blue) with the divergence as b.
        solver.SetTexture("_X", Field(8, 8, (i, _) => new Color(0.5f, 0.5f, 0.5f + 0.0001f * i * 1024f, 1f)));
        solver.SetTexture("_B", Field(8, 8, (_, _) => new Color(0.5f + 0.01f / 1024f, 0.5f, 0.5f, 1f)));
        solver.SetFloat("_Aplha", -c * c);
        solver.SetFloat("_rBeta", 0.25f);
        var pressure = Output(8, 8);
        Rendering.DrawFullScreen(pressure, solver, 5);
        // The neighbours' pressures 0.0002, 0.0004 and twice 0.0003 add up to 0.0012. The wider
        // tolerance allows for the factor of 1024, which magnifies rounding errors as well.
        Near(new Color(0.5f, 0.5f, 0.5f + (0.0012f - c * c * 0.01f) * 0.25f * 1024f, 1f), At(pressure, 3, 3), 1e-3f);

        // Projection: the velocity less the pressure gradient (central differences over "_DX").
        solver.SetTexture("_W", Field(8, 8, (_, _) => V(0.2f, 0.1f)));
        // At column 3 this is already 0.5 + 3.07, beyond what a 0..1 format could hold, so the
        // field has to be float.
        solver.SetTexture("_P", Field(8, 8, (i, _) => new Color(0.5f, 0.5f, 0.5f + 0.001f * i * 1024f, 1f)));
        solver.SetFloat("_DX", c);
        var projected = Output(8, 8);
        Rendering.DrawFullScreen(projected, solver, 6);
        // The pressure rises by 0.002 between columns 2 and 4; half of that over 1/8 is 0.008,
        // which leaves 0.192. It does not change along y, so that component stays at 0.1.
        Near(V(0.2f - 0.002f * 4f, 0.1f), At(projected, 3, 3), 1e-3f);
    }

    [Fact]
    public void The_solver_pours_ink_from_a_source_and_adds_the_outline_force_and_ink()
    {
        var solver = new Material("Velmar/FluidSolver");
        // Pass 3: the source's luminance as ink.
        solver.SetTexture("_Source", Field(2, 2, (_, _) => new Color(1f, 0.5f, 0f, 1f)));
        var ink = Output(2, 2);
        Rendering.DrawFullScreen(ink, solver, 3);
        // Ink is kept in red with green 0 and blue 0.5: 0.299 × 1 + 0.587 × 0.5 = 0.5925.
        Near(new Color(0.299f + 0.5f * 0.587f, 0f, 0.5f, 1f), At(ink, 1, 1));

        // Pass 9: the velocity plus half the force's direction times its strength (alpha).
        solver.SetTexture("_VelocityField", Field(2, 2, (_, _) => V(0.2f, 0.1f)));
        solver.SetTexture("_OutlinerForce", Field(2, 2, (_, _) => V(0f, -1f).WithAlpha(0.6f)));
        var forced = Output(2, 2);
        Rendering.DrawFullScreen(forced, solver, 9);
        // Half of -1 × 0.6 is -0.3, so the y velocity goes from 0.1 to -0.2 while x is untouched.
        Near(V(0.2f, 0.1f - 0.3f), At(forced, 1, 1));

        // Pass 10: the base ink plus the force's strength times "_BlendAddWeight".
        solver.SetTexture("_BaseInkTex", Field(2, 2, (_, _) => new Color(0.3f, 0f, 0.5f, 1f)));
        solver.SetFloat("_BlendAddWeight", 0.5f);
        var blended = Output(2, 2);
        Rendering.DrawFullScreen(blended, solver, 10);
        // 0.3 + 0.6 × 0.5 = 0.6, where 0.6 is the alpha of the "_OutlinerForce" still set from
        // pass 9.
        Near(new Color(0.6f, 0f, 0.5f, 1f), At(blended, 1, 1));
    }

    [Fact]
    public void The_low_quality_ink_adds_outlines_and_moves_back_along_the_flow_fading_by_the_larger_speed()
    {
        var add = new Material("Velmar/FakeFluidAdd");
        add.SetTexture("_Fluid", Field(2, 2, (_, _) => new Color(0.2f, 0f, 0.5f, 1f)));
        add.SetTexture("_AddedOutline", Field(2, 2, (_, _) => new Color(0.5f, 0f, 0f, 1f)));
        add.SetFloat("_AddFactor", 0.4f);
        var poured = Output(2, 2);
        Rendering.DrawFullScreen(poured, add, 0);
        // Only red gains ink: 0.2 + 0.5 × 0.4 = 0.4; blue keeps its 0.5.
        Near(new Color(0.4f, 0f, 0.5f, 1f), At(poured, 0, 0));

        // Flow 1 to the right, a black noise (× 0.5): "_Speed" 50 moves the ink back 0.25; fading 5 of 100.
        var advect = new Material("Velmar/FakeFluidAdvect");
        advect.SetTexture("_AdvectionTex", Field(2, 2, (_, _) => V(1f, 0f)));
        advect.SetTexture("_NoiseTex", Field(2, 2, (_, _) => Color.Black));
        advect.SetFloat("_Speed", 50f);
        advect.SetFloat("_FadingSpeed", 2f);
        advect.SetFloat("_MinFadingSpeed", 5f);
        var ramp = Field(16, 2, (i, _) => new Color((i + 0.5f) / 16f, 0f, 0.5f, 1f));
        var moved = Output(16, 2);
        Rendering.Blit(ramp, moved, advect, 0);
        // A shift of 0.25 is 4 of 16 columns, so column 8 shows the ramp's value at column 4,
        // 4.5/16. The larger fading speed, 5 and not 2, then takes off 0.05.
        Near(new Color((8.5f - 4f) / 16f - 0.05f, 0f, 0.5f, 1f), At(moved, 8, 0));

        // The texture ink: pass 0 of "Velmar/InkAdd" adds "_AddTex" × "_AddFactor" to the source.
        var inkAdd = new Material("Velmar/InkAdd");
        inkAdd.SetTexture("_AddTex", Field(2, 2, (_, _) => new Color(0.5f, 0f, 0f, 1f)));
        inkAdd.SetFloat("_AddFactor", 0.4f);
        var added = Output(2, 2);
        Rendering.Blit(Field(2, 2, (_, _) => new Color(0.1f, 0f, 0.5f, 1f)), added, inkAdd, 0);
        Near(new Color(0.3f, 0f, 0.5f, 1f), At(added, 1, 0));
    }

    [Fact]
    public void The_texture_ink_moves_the_picture_back_along_the_velocity_and_adds_ink_up_to_white()
    {
        var move = new Material("Velmar/InkFluid");
        move.SetTexture("_VecTex", Field(2, 2, (_, _) => V(0f, -0.5f)));
        move.SetFloat("_SpeedScale", 0.5f);
        move.SetFloat("_NoistTilling", 1f);
        // A picture with a ramp up the rows moves down by 0.25: each pixel shows the one two rows above it.
        var picture = Field(4, 8, (_, j) => new Color((j + 0.5f) / 8f, 1f - (j + 0.5f) / 8f, 0.25f, 1f));
        var moved = Output(4, 8);
        Rendering.Blit(picture, moved, move, 0);
        // The shift is -0.5 × 0.5 = -0.25 of 8 rows, so row 2 shows row 4, whose ramp value is
        // 4.5/8.
        Near(new Color(4.5f / 8f, 1f - 4.5f / 8f, 0.25f, 1f), At(moved, 1, 2));

        var add = Output(4, 8);
        move.SetTexture("_InkTex", Field(2, 2, (_, _) => new Color(0.5f, 0.5f, 0.5f, 0.5f)));
        Rendering.Blit(picture, add, move, 1);
        // Red would be 0.8125 + 0.5 and alpha 1.5, so both stop at 1; green (0.6875) and blue
        // (0.75) stay below the cap and show the plain sum.
        Near(new Color(1f, 1f - 6.5f / 8f + 0.5f, 0.75f, 1f), At(add, 0, 6));
    }

    [Fact]
    public void The_flow_map_runs_along_the_trail_contours_and_the_split_screen_shows_two_pictures()
    {
        var flow = new Material("Velmar/FlowmapGeneration");
        flow.SetTexture("_RandomSpeedTexture", Field(2, 2, (_, _) => new Color(0.2f, 0f, 0f, 1f)));
        flow.SetFloat("_Tilling", 1f);
        flow.SetFloat("_MaxSpeed", 3f);
        // Brighter to the right: the contours run up, at 0.2 × 3.
        var trail = Field(8, 8, (i, _) => new Color(i / 8f, i / 8f, i / 8f, 1f));
        var map = Output(8, 8);
        Rendering.Blit(trail, map, flow, 0);
        // The direction is the brightness gradient turned a quarter anticlockwise, (1, 0) to (0,
        // 1), and the speed is 0.2 × 3 = 0.6.
        Near(V(0f, 0.6f), At(map, 3, 3));
        // No faster than 1: brighter up and to the right, the contours run up and to the left.
        flow.SetFloat("_MaxSpeed", 10f);
        var diagonal = Field(8, 8, (i, j) => new Color((i + j) / 16f, (i + j) / 16f, (i + j) / 16f, 1f));
        Rendering.Blit(diagonal, map, flow, 0);
        var half = MathF.Sqrt(0.5f);
        // The speed would be 0.2 × 10 = 2 and is held at 1, so the result is the unit vector of
        // the gradient (1, 1) turned to (-1, 1).
        Near(V(-half, half), At(map, 3, 3));

        var split = new Material("Velmar/SplitScreen");
        split.SetTexture("_BottomTex", Field(1, 1, (_, _) => Color.Red));
        split.SetTexture("_TopTex", Field(1, 1, (_, _) => Color.Blue));
        split.SetFloat("_BoundY", 0.3f);
        var screen = Output(1, 4);
        Rendering.DrawFullScreen(screen, split, 0);
        var shown = Rendering.Headless!.ReadColors(screen);
        // The four row centres lie at 0.125, 0.375, 0.625 and 0.875; only the first is below the
        // bound of 0.3 and shows the bottom picture.
        for (var j = 0; j < 4; j++) Near(j == 0 ? Color.Red : Color.Blue, shown[j]);
    }

    [Fact]
    public void The_motion_capture_clears_to_no_force_and_points_its_directions_down_the_slope_of_the_marks()
    {
        var capture = new Material("Velmar/MotionCapture");
        var baked = Output(8, 8);
        Rendering.DrawFullScreen(baked, capture, 4);
        // Direction zero and strength zero: the strength sits in alpha, apart from the encoded
        // direction.
        Assert.All(Rendering.Headless!.ReadColors(baked), c => Near(new Color(0.5f, 0.5f, 0.5f, 0f), c));

        // Marks rising to the right: the force points left, as strong as the mark.
        capture.SetTexture("_BakeScreenTex", Field(8, 8, (i, _) => new Color(0.5f, 0.5f, 0.5f, i / 8f)));
        Rendering.DrawFullScreen(baked, capture, 5);
        // The slope gives only the direction, at full length; the strength is the mark's own alpha
        // at column 3, 3/8.
        Near(V(-1f, 0f).WithAlpha(3f / 8f), At(baked, 3, 5));
    }

    /// <summary>Draws a quad over the whole of <paramref name="target"/> (cleared to opaque black) with one pass of a material.</summary>
    private static void DrawQuad(RenderTexture target, Material material, int pass, bool clear = true)
    {
        var device = Rendering.Headless!;
        device.SetTarget(target, new RectInt(0, 0, target.Width, target.Height));
        // With identity matrices the vertices at -1 and 1 are the corners of clip space, so the
        // quad covers the whole target, and uv (0, 0) falls on the bottom left pixel.
        device.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        if (clear) device.Clear(true, true, Color.Black);
        var quad = new Mesh("quad")
        {
            Vertices = [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)],
            Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
        };
        quad.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        device.DrawMesh(new MeshDraw(quad, 0, Matrix4x4.Identity, material, pass, null, "quad"));
    }

    [Fact]
    public void Ink_composites_outlines_edges_masks_and_billboards_shade_their_fragments()
    {
        var target = Output(8, 8);
        // Both composites lay "_Col" over the picture as thick as the ink: alpha 0.8 × 0.5.
        foreach (var (name, pass) in new[] { ("Velmar/FluidComposite", 1), ("Velmar/FakeFluidAdd", 2) })
        {
            var composite = new Material(name);
            composite.SetColor("_Col", new Color(1f, 0f, 0f, 0.8f));
            composite.SetTexture("_Ink", Field(2, 2, (_, _) => new Color(0.5f, 0f, 0.5f, 1f)));
            DrawQuad(target, composite, pass);
            // The ink of 0.5 times the colour's alpha of 0.8 gives a source alpha of 0.4. Alpha is
            // blended by the same factors as colour: 0.4 × 0.4 + 1 × 0.6 = 0.76.
            Near(new Color(0.4f, 0f, 0f, 0.4f * 0.4f + 0.6f), At(target, 2, 5));
            // Only "Velmar/FluidComposite" is listed with pass 1, so the other shader skips the
            // grey check.
            if (pass != 1) continue;
            // The solver's composite shows its ink as grey in pass 0.
            Rendering.DrawFullScreen(target, composite, 0);
            Near(new Color(0.5f, 0.5f, 0.5f, 1f), At(target, 2, 5));
        }

        var outliner = new Material("Velmar/Outliner");
        DrawQuad(target, outliner, 0);
        // No colour has been set yet, so this pins the default outline colour to white.
        Near(Color.White, At(target, 2, 5));
        outliner.SetColor("_OutlineColor", new Color(0.2f, 0.4f, 0.6f, 1f));
        DrawQuad(target, outliner, 0);
        Near(new Color(0.2f, 0.4f, 0.6f, 1f), At(target, 2, 5));
        var white = Field(8, 8, (_, _) => Color.White);
        // The target starts white and is not cleared: after a clear to black the check would hold
        // even if the pass drew nothing.
        DrawQuad(white, outliner, 1, clear: false);
        Near(Color.Black, At(white, 2, 5));

        var edge = new Material("Velmar/InkEdge");
        edge.SetFloat("_Scale", 0.5f);
        edge.SetFloat("_RoleScale", 0.8f);
        DrawQuad(target, edge, 0);
        // The two scales multiply: 0.5 × 0.8 = 0.4 in each colour channel.
        Near(new Color(0.4f, 0.4f, 0.4f, 1f), At(target, 2, 5));

        // Visible by 1 - mask alpha + mask red: 0.75 of white over black.
        var masked = new Material("Velmar/MaskedUnlit");
        masked.SetTexture("_Mask", Field(2, 2, (_, _) => new Color(0.25f, 0f, 0f, 0.5f)));
        DrawQuad(target, masked, 0);
        // Visibility is 1 - 0.5 + 0.25 = 0.75, and the blended alpha is 0.75 × 0.75 + 1 × 0.25 =
        // 0.8125.
        Near(new Color(0.75f, 0.75f, 0.75f, 0.75f * 0.75f + 0.25f), At(target, 2, 5));

        // Scaled by 2 about the centre, the first column shows the second texel of four.
        var strip = new Texture2D(4, 1) { Filter = FilterMode.Point };
        strip.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255)]);
        var billboard = new Material("Velmar/WorldBillboard") { MainTexture = strip };
        billboard.SetFloat("_Scale", 2f);
        DrawQuad(target, billboard, 0);
        // Column 0 has u = 0.0625; halving its distance to the centre gives 0.28125, which times 4
        // falls in texel 1, the green one.
        Near(Color.Green, At(target, 0, 5));
    }

    [Fact]
    public void The_motion_capture_paints_marks_by_pass_and_stamps_directions_at_least_as_strong_as_its_size()
    {
        var capture = new Material("Velmar/MotionCapture");
        capture.SetFloat("_Size", 0.3f);
        var target = Output(8, 8);
        // Pass 3 writes full strength, pass 1 writes "_Size" and pass 2 writes zero.
        foreach (var (pass, alpha) in new[] { (3, 1f), (1, 0.3f), (2, 0f) })
        {
            DrawQuad(target, capture, pass);
            // The marks replace what is there: blended over black at 0.3, the colour would come
            // out well below 0.5.
            Near(new Color(0.5f, 0.5f, 0.5f, alpha), At(target, 4, 4));
        }

        // Pass 0 reads the marks at its own pixel: rising to the right, so pointing left, at least 0.5 strong.
        capture.SetFloat("_Size", 0.5f);
        capture.SetTexture("_TempScreenTex", Field(8, 8, (i, _) => new Color(0.5f, 0.5f, 0.5f, i / 8f)));
        DrawQuad(target, capture, 0);
        // The mark at column 3 is 0.375, below "_Size", so the strength is raised to 0.5; at
        // column 6 the mark's 0.75 is larger and is kept.
        Near(V(-1f, 0f).WithAlpha(0.5f), At(target, 3, 2));
        Near(V(-1f, 0f).WithAlpha(6f / 8f), At(target, 6, 2));
    }
}
