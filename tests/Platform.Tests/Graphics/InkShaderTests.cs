using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class InkShaderTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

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
        Assert.All(shader.Passes, p => Assert.StartsWith("#version 330", p.FragmentSource));
    }

    /// <summary>A target filled with one velocity (uv units per second), as the solver stores it.</summary>
    private static RenderTexture Velocity(Vector2 v, int size = 16)
    {
        var t = new RenderTexture(size, size, 0) { Wrap = TextureWrapMode.Repeat };
        var fill = new Texture2D(1, 1);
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
        Rendering.DrawFullScreen(divergence, solver, 4);
        var pressure = new RenderTexture(size, size, 0);
        solver.SetFloat("_Aplha", -1f / (size * size));
        solver.SetFloat("_rBeta", 0.25f);
        solver.SetTexture("_B", divergence);
        solver.SetTexture("_X", flow);
        Rendering.DrawFullScreen(pressure, solver, 5);
        var projected = new RenderTexture(size, size, 0);
        solver.SetTexture("_W", flow);
        solver.SetTexture("_P", pressure);
        solver.SetFloat("_DX", 1f / size);
        Rendering.DrawFullScreen(projected, solver, 6);
        var device = Rendering.Headless!;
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
        solver.SetFloat("_FadeSpeed", 0f);
        solver.SetFloat("_FadeForMain", 1f);
        Rendering.DrawFullScreen(moved, solver, 7);
        var row = device.ReadColors(moved).Take(size).Select(c => MathF.Round(c.R, 2)).ToArray();
        Assert.Equal(1f, row[8]);
        Assert.Equal(0f, row[4]);
        Assert.Equal(size - 1, row.Count(r => r == 0f));
    }
}
