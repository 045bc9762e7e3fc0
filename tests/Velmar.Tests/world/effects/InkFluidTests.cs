/*
 * Runs the ink and fluid effects on a graphics device that works on the CPU, and judges them by
 * the commands they issue and the pixels they leave. The constructor sets up a 16 by 32 screen and
 * an orthographic camera that skips the Hidden layer, so character parts and ink quads appear only
 * where an effect draws them itself. A test builds its components with the helpers, runs frames
 * and compares the device's command list, often cleared just before the frame of interest. Where
 * pixels would not tell which inputs a pass had, PassProbe takes the shader's place and records
 * them. Order matters in several tests, since toggles are taken up within a frame before or after
 * the effect's own step.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.world.effects;

/// <summary>
/// The test framework makes a new instance for each test case and disposes it afterwards, so each
/// case has its own player, device and camera.
/// </summary>
public sealed class InkFluidTests : IDisposable
{
    private const int Hidden = 12;

    /// <summary>
    /// Started by the field initializer, which runs before the constructor body; the device read
    /// there from Rendering.Headless depends on it.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly CpuGraphicsDevice _device;
    private readonly Camera _camera;

    public InkFluidTests()
    {
        // The screen is twice as high as wide. With an orthographic size of 2 the camera sees 4
        // units in height and 2 in width, which fixes the size of the ink quad and the positions
        // used in the tests.
        Screen.SetSize(16, 32);
        _device = Rendering.Headless!;
        _device.DrawsScreen = true;
        var go = new SceneObject("Main");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 2f;
        // Clears the bit of the hidden layer and keeps the others, so ordinary objects such as the
        // wall in the composite test are still drawn.
        _camera.CullingMask = ~(1 << Hidden);
    }

    public void Dispose() => _player.Dispose();

    /// <summary>A character part the cameras do not draw by themselves.</summary>
    private static SkinnedMeshRenderer Part(string name, float scale = 1f)
    {
        var go = new SceneObject(name) { Layer = Hidden };
        // The quad is one unit wide, so an outline part at 1.2 stands out 0.1 on each side of a
        // body at scale 1. That rim is what the outline passes work with.
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        return r;
    }

    private static MeshRenderer ScreenQuad()
    {
        var go = new SceneObject("Ink Quad") { Layer = Hidden };
        // Exactly fills the camera's view of 2 by 4 units.
        go.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Gives the pass numbers in the order they ran, for this material alone; with the commands
    /// cleared first, that is the order within one frame.
    /// </summary>
    private int[] Passes(Material material) => [.. _device.Commands.Where(c => c.Material == material).Select(c => c.Pass)];

    /// <summary>
    /// Puts motion capture, solver and composite on one object, as the solver's outline passes use
    /// the capture material and the composite drives the solver. The outline and base lists have
    /// one part each and are paired by index.
    /// </summary>
    private (FluidSimulation Sim, FluidCameraCombine Combine) HighQuality()
    {
        var go = new SceneObject("Fluid");
        var capture = go.AddComponent<MotionCapture>();
        capture.motionCapMat = new Material("Velmar/MotionCapture", "capture");
        var sim = go.AddComponent<FluidSimulation>();
        sim.fluidSim = new Material("Velmar/FluidSolver", "solver");
        // Makes the solver's targets 8 by 8, so one texel is 1/8 in the values checked below.
        sim.resolution = 8;
        sim.mainCam = _camera;
        sim.inkBlendInterval = 0.06f;
        sim.outlineMeshList = [Part("Outline", 1.2f)];
        sim.baseMeshList = [Part("Body")];
        var combine = go.AddComponent<FluidCameraCombine>();
        combine.fluidSim = sim;
        combine.fluidAddMat = new Material("Velmar/FluidComposite", "composite");
        combine.enableHightQualityFluid = true;
        combine.mainCam = _camera;
        combine.quadToDraw = ScreenQuad();
        return (sim, combine);
    }

    /// <summary>
    /// Ten rounds of two blits, both with pass 1, which makes twenty entries.
    /// </summary>
    private static readonly int[] Diffusion = Enumerable.Repeat(1, 20).ToArray();

    [Fact]
    public void The_solver_starts_the_velocity_with_pass_8_fills_the_ink_once_and_blends_outline_ink_only_after_its_interval()
    {
        var (sim, _) = HighQuality();
        // A one-shot: the first frame fills the ink from the noise texture with pass 3 and turns
        // the flag off again.
        sim.blitOnce = true;
        sim.noiseTex = Texture2D.White;
        _player.RunFrames(1);
        // Passes 8 and 3 belong to the start and are missing from the later frames. The rest is
        // one full step: 0 moves the velocity, pass 1 spreads it, 9 adds the outline force, 4 to 6
        // correct it with a pressure and 7 moves the ink.
        Assert.Equal([8, 3, 0, .. Diffusion, 9, 4, 5, 6, 7], Passes(sim.fluidSim!));
        Assert.All(new[] { sim.pressureRT, sim.addForceRT, sim.inkRT, sim.tempCopyTex, sim.tempCopyTex2 },
            t => Assert.Equal((8, 8, 0, RenderTextureFormat.ARGB32), (t!.Width, t.Height, t.Depth, t.Format)));
        Assert.False(sim.blitOnce);
        var ink = sim.inkRT;

        for (var frame = 2; frame <= 4; frame++)
        {
            // Cleared in each round, so the list holds the passes of this one frame.
            _device.ClearCommands();
            _player.RunFrames(1);
            // 0.06 s of game time is passed in frame 4; from then on the outline ink is blended every frame.
            int[] blend = frame == 4 ? [10] : [];
            Assert.Equal([0, .. Diffusion, 9, .. blend, 4, 5, 6, 7], Passes(sim.fluidSim!));
        }
        // The targets are made once and kept; remaking them in a later frame would lose the ink.
        Assert.Same(ink, sim.inkRT);
        // The seeded ink was white: it is still there, moved and faded but not gone.
        Assert.Contains(_device.ReadColors(sim.inkRT), c => c.R > 0.5f);
    }

    /// <summary>A shader that keeps, for each full-screen pass it runs, the values that pass reads.</summary>
    private sealed class PassProbe : ShaderKernel
    {
        /// <summary>
        /// Names from several materials in one list. A float the material has not set is recorded
        /// as NaN, which lets a test tell "not set" from zero.
        /// </summary>
        private static readonly string[] Floats =
        [
            "_DeltaTime", "_TexelSize", "_AdvectSpeed", "_Aplha", "_rBeta", "_BlendAddWeight", "_Dx", "_DX", "_FadeSpeed", "_FadeForMain",
            "_Speed", "_NoiseSpeed", "_Tilling", "_FadingSpeed", "_MinFadingSpeed", "_AddFactor", "_SpeedScale", "_NoistTilling", "_MaxSpeed",
        ];

        private static readonly string[] Textures =
        [
            "_Source", "_SourceVelocityRT", "_B", "_X", "_VelocityField", "_OutlinerForce", "_BaseInkTex", "_W", "_P", "_InkTex", "_BakeScreenTex",
            "_MainTex", "_AdvectionTex", "_NoiseTex", "_AddTex", "_VecTex", "_RandomSpeedTexture",
        ];

        /// <summary>
        /// One entry for each blit, in the order they ran. The values are taken at that moment
        /// because the same material is given new textures for the next pass.
        /// </summary>
        public readonly List<(int Pass, Dictionary<string, float> Floats, Dictionary<string, Texture?> Textures)> Seen = [];

        /// <summary>
        /// Records and writes no pixels, so tests with a probe can check inputs and order but not
        /// colours.
        /// </summary>
        public override bool Blit(BlitContext context)
        {
            var p = context.Properties;
            Seen.Add((context.Pass, Floats.ToDictionary(n => n, n => p.GetFloat(n, float.NaN)), Textures.ToDictionary(n => n, p.GetTexture)));
            return true;
        }

        /// <summary>
        /// The uses of one pass in running order, so index 0 is its first blit since the probe was
        /// made and [^1] its latest.
        /// </summary>
        public (Dictionary<string, float> F, Dictionary<string, Texture?> T)[] Of(int pass) =>
            [.. Seen.Where(s => s.Pass == pass).Select(s => (s.Floats, s.Textures))];

        /// <summary>
        /// The pass count must be one more than the highest pass used: 11 for the solver's 0 to 10,
        /// 6 for the capture's 0 to 5. The kernel name is built from the given name, so two probes
        /// in one test need different names.
        /// </summary>
        public static Material Material(string name, int passCount, out PassProbe probe)
        {
            probe = new PassProbe();
            var kernel = $"test-probe-{name}";
            ShaderKernels.Register(kernel, probe);
            var passes = Enumerable.Range(0, passCount).Select(i => new ShaderPass($"p{i}", "", "void main() {}", RenderState.FullScreen)).ToList();
            return new Material(new Shader($"Test/Probe {name}", passes, kernel), name);
        }
    }

    /// <summary>What the frame drew into which target: solver and bake passes, and plain copies.</summary>
    private List<string> SolverFrame(FluidSimulation sim, Material capture) =>
    [
        .. _device.Commands.Where(c => c.Kind == GraphicsCommandKind.Blit && (c.Material == null || c.Material == sim.fluidSim || c.Material == capture)
                || c.Kind == GraphicsCommandKind.DrawMesh && c.Material == capture)
            .Select(c => c.Kind == GraphicsCommandKind.DrawMesh ? $"{c.Target} {c.Detail} {c.Material!.Name}#{c.Pass}"
                : c.Material == null ? $"{c.Target}<-{c.Detail}" : $"{c.Target} {c.Material.Name}#{c.Pass}"),
    ];

    [Fact]
    public void Each_solver_pass_reads_the_targets_and_values_of_its_step_on_scaled_game_time()
    {
        var (sim, combine) = HighQuality();
        // Replaces the materials from HighQuality before the first frame, so that no real shader
        // pass runs.
        sim.fluidSim = PassProbe.Material("solver", 11, out var probe);
        var capture = sim.SceneObject.GetComponent<MotionCapture>()!.motionCapMat = PassProbe.Material("capture", 6, out var bake);
        sim.blitOnce = true;
        sim.noiseTex = Texture2D.White;
        sim.advectSpeed = 3f;
        sim.colorFading = 0.7f;
        // Frames of 0.25 s at half speed: 0.125 s of game time each, so the interval is reached exactly
        // after the second frame and passed in the third.
        sim.inkBlendInterval = 0.25f;
        // A target the scene already gives is kept; only the missing ones are made.
        var given = sim.tempCopyTex2 = new RenderTexture(8, 8, 0, name: "tempCopyTex2");
        FrameClock.TimeScale = 0.5f;
        _player.Step(0.25f);
        Assert.Same(given, sim.tempCopyTex2);

        // The two targets take turns, and since the number of blits is even the last one lands in
        // pressureRT, where the following steps look for the result.
        string[] diffusion = [.. Enumerable.Range(0, 10).SelectMany(_ => new[] { "tempCopyTex2 solver#1", "pressureRT solver#1" })];
        // A solver pass does not read the target it writes. So pressureRT is copied to tempCopyTex
        // before pass 0, inkRT to tempCopyTex2 before pass 7, and pass 6 writes to tempCopyTex and
        // is copied back.
        Assert.Equal(
        [
            "pressureRT solver#8", "inkRT solver#3",
            "tempCopyTex<-pressureRT", "pressureRT solver#0",
            "tempCopyTex<-pressureRT", .. diffusion,
            "tempCopyTex capture#4", "tempCopyTex Outline capture#3", "tempCopyTex Outline capture#1", "tempCopyTex Body capture#2",
            "MotionCapture Bake<-tempCopyTex", "tempCopyTex capture#5", "tempCopyTex Outline capture#0",
            "addForceRT solver#9",
            "tempCopyTex solver#4", "pressureRT solver#5", "tempCopyTex solver#6", "pressureRT<-tempCopyTex",
            "tempCopyTex2<-inkRT", "inkRT solver#7",
        ], SolverFrame(sim, capture));
        // The bake's scratch texture is no field of a component, so it is picked up from what pass
        // 5 of the capture material read.
        var scratch = (RenderTexture)bake.Of(5)[0].T["_BakeScreenTex"]!;
        Assert.Equal((8, 8, 0, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Linear), (scratch.Width, scratch.Height, scratch.Depth, scratch.Format, scratch.ReadWrite));
        Assert.Equal(TextureWrapMode.Repeat, sim.tempCopyTex!.Wrap);

        // A step of 0.25 s at half speed gives a dt of 0.125; the texel is 1/8 for the resolution
        // of 8. The two happen to be equal, so the names tell which one a pass should get.
        const float dt = 0.125f, c = 1f / 8f;
        var (pressure, force, ink, temp, temp2) = (sim.pressureRT, sim.addForceRT, sim.inkRT, sim.tempCopyTex, sim.tempCopyTex2);
        Assert.Same(sim.noiseTex, probe.Of(3)[0].T["_Source"]);
        var advect = probe.Of(0)[0];
        // The velocity is moved with a fixed speed of 1. The advectSpeed of 3 set above counts
        // only for the ink, in pass 7.
        Assert.Equal((dt, c, 1f), (advect.F["_DeltaTime"], advect.F["_TexelSize"], advect.F["_AdvectSpeed"]));
        Assert.Same(temp, advect.T["_SourceVelocityRT"]);
        var jacobi = probe.Of(1);
        // Comes to 0.015625 / 0.000000125 = 125000, so _rBeta is 1 / 125004. The tolerances are
        // scaled with alpha because an absolute one would be far too tight for the first value and
        // far too loose for the second.
        var alpha = c * c / (dt * 0.000001f);
        Assert.All(jacobi, j =>
        {
            Assert.Equal(alpha, j.F["_Aplha"], alpha * 1e-5f);
            Assert.Equal(1f / (alpha + 4f), j.F["_rBeta"], 1e-5f / alpha);
            Assert.Equal(c, j.F["_TexelSize"]);
            Assert.Same(temp, j.T["_B"]);
        });
        // Read targets alternate the other way round from the written ones: the first blit reads
        // pressureRT and writes tempCopyTex2, the second does the reverse.
        Assert.Equal([.. Enumerable.Range(0, 10).SelectMany(_ => new[] { pressure, temp2 })], jacobi.Select(j => j.T["_X"]));
        var push = probe.Of(9)[0];
        Assert.Equal((pressure, temp), (push.T["_VelocityField"], push.T["_OutlinerForce"]));
        var divergence = probe.Of(4)[0];
        Assert.Equal((c, force), (divergence.F["_Dx"], divergence.T["_Source"]));
        var solve = probe.Of(5)[0];
        // The same kind of solve with other factors: alpha is -(1/8)² = -0.015625, and a quarter
        // replaces 1 / (alpha + 4).
        Assert.Equal((-c * c, 0.25f, c), (solve.F["_Aplha"], solve.F["_rBeta"], solve.F["_TexelSize"]));
        Assert.Equal((temp, temp2), (solve.T["_B"], solve.T["_X"]));
        var project = probe.Of(6)[0];
        Assert.Equal((force, pressure, c), (project.T["_W"], project.T["_P"], project.F["_DX"]));
        var move = probe.Of(7)[0];
        // By now tempCopyTex holds the velocity corrected by pass 6 and tempCopyTex2 the copy of
        // the ink, so pass 7 can write inkRT while it reads the old ink.
        Assert.Equal((temp, temp2), (move.T["_SourceVelocityRT"], move.T["_InkTex"]));
        Assert.Equal((dt, c, 3f, 0.7f, 0.9f), (move.F["_DeltaTime"], move.F["_TexelSize"], move.F["_AdvectSpeed"], move.F["_FadeSpeed"], move.F["_FadeForMain"]));

        _player.Step(0.25f);
        // Two frames add up to exactly 0.25, equal to the interval. No blend has run yet, so the
        // time must exceed the interval and not just reach it.
        Assert.Empty(probe.Of(10));
        _device.ClearCommands();
        _player.Step(0.25f);
        var frame = SolverFrame(sim, capture);
        // The blend belongs straight after the outline force is added and before pass 4, because
        // pass 4 overwrites tempCopyTex, which the blend reads as _OutlinerForce.
        var blend = frame.IndexOf("addForceRT solver#9") + 1;
        Assert.Equal(["tempCopyTex2<-inkRT", "inkRT solver#10", "tempCopyTex solver#4"], frame.Skip(blend).Take(3));
        var first = Assert.Single(probe.Of(10));
        // The weight is the component's default of 0.8, as the test has not set it yet.
        Assert.Equal((temp2, temp, 0.8f), (first.T["_BaseInkTex"], first.T["_OutlinerForce"], first.F["_BlendAddWeight"]));

        // The timer is never reset: the blend goes on, with the values of the frame it runs in.
        sim.inkBlendAddWeight = 0.3f;
        sim.inkMainFading = 0.6f;
        _player.Step(0.25f);
        Assert.Equal(0.3f, probe.Of(10)[1].F["_BlendAddWeight"]);
        Assert.Equal(0.6f, probe.Of(7)[^1].F["_FadeForMain"]);
        Assert.Same(ink, sim.inkRT);

        // The flag on the composite also stops the solver: the number of recorded passes stays the
        // same over a further frame.
        combine.enableHightQualityFluid = false;
        var steps = probe.Seen.Count;
        _player.Step(0.25f);
        Assert.Equal(steps, probe.Seen.Count);

        // Destroying the solver releases all five targets.
        EngineObject.DestroyNow(sim);
        // Read through the locals taken earlier, because the component's fields are null by now.
        // The target that the test supplied itself is released with the others.
        Assert.All(new[] { pressure, force, ink, temp, temp2 }, t => Assert.False(t.IsAlive()));
        // The chain gives null only if all five fields are null; one that was still set would come
        // through.
        Assert.Null(sim.pressureRT ?? sim.addForceRT ?? sim.inkRT ?? sim.tempCopyTex ?? sim.tempCopyTex2);
    }

    [Fact]
    public void A_solver_without_a_camera_does_nothing_until_the_composite_gives_it_the_camera_of_its_own_object()
    {
        var (sim, combine) = HighQuality();
        // The solver then makes no targets and runs no pass, but raises nothing either.
        sim.mainCam = null;
        _player.RunFrames(1);
        Assert.Empty(Passes(sim.fluidSim!));
        Assert.Null(sim.pressureRT);

        var own = combine.SceneObject.AddComponent<Camera>();
        // This camera is there to be found, not to draw, so it is given no layers.
        own.CullingMask = 0;
        _player.RunFrames(1);
        // The composite's mainCam is still the scene camera; the solver nevertheless gets the
        // camera on the composite's own object. Pass 7 in the same frame shows that the step ran
        // to its end without waiting for another frame.
        Assert.Same(own, sim.mainCam);
        Assert.Contains(7, Passes(sim.fluidSim!));
    }

    [Fact]
    public void A_frame_without_game_time_leaves_the_fluid_standing_instead_of_filling_it_with_nan()
    {
        var (sim, _) = HighQuality();
        _player.RunFrames(2);
        // With a dt of zero the diffusion factor, texel² / (dt * 0.000001), would divide by zero,
        // and the resulting NaN would stay in the targets from frame to frame. The solver
        // therefore skips the whole step.
        FrameClock.TimeScale = 0f;
        _device.ClearCommands();
        _player.RunFrames(2);
        Assert.Empty(Passes(sim.fluidSim!));
        FrameClock.TimeScale = 1f;
        _player.RunFrames(1);
        // The factor is read after time runs again, so it comes from a real step that followed the
        // standing frames.
        Assert.True(float.IsFinite(sim.fluidSim!.GetFloat("_Aplha")));
        Assert.All(_device.ReadColors(sim.pressureRT), c => Assert.True(float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B)));
    }

    [Theory]
    [InlineData(CameraEvent.BeforeForwardOpaque)]
    [InlineData(CameraEvent.AfterForwardOpaque)]
    [InlineData(CameraEvent.BeforeForwardAlpha)]
    [InlineData(CameraEvent.AfterForwardAlpha)]
    [InlineData(CameraEvent.BeforeImageEffects)]
    [InlineData(CameraEvent.AfterImageEffects)]
    [InlineData(CameraEvent.AfterEverything)]
    public void The_high_quality_composite_draws_the_ink_quad_at_its_camera_event_after_the_solver_step(CameraEvent at)
    {
        var (sim, combine) = HighQuality();
        // Something opaque in the scene, so that the events before and after the opaque draws differ.
        var wall = new SceneObject("Wall");
        wall.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(name: "wall");
        // Set before insertTest, since the buffer is attached to the camera event that insertPoint
        // names when the toggle is taken up.
        combine.insertPoint = at;
        combine.insertTest = true;
        sim.shadowColors = new Color32(40, 80, 120, 200);
        // The first frame attaches the buffer. The second, recorded from an empty list, shows a
        // whole frame with the composite in place.
        _player.RunFrames(1);
        _device.ClearCommands();
        _player.RunFrames(1);
        Assert.Single(_camera.GetCommandBuffers(at));
        Assert.Same(sim.inkRT, combine.fluidAddMat!.GetTexture("_Ink"));
        Assert.Equal((Color)sim.shadowColors, combine.fluidAddMat.GetColor("_Col"));
        var commands = _device.Commands.ToList();
        // The device notes when the camera reaches an event, which gives a fixed point to compare
        // the solver and the quad with.
        var note = commands.FindIndex(c => c.Kind == GraphicsCommandKind.Note && c.Detail == $"event {at}");
        Assert.True(note > commands.FindLastIndex(c => c.Material == sim.fluidSim), "The composite ran before the solver step.");
        // Searches from the event on for the first mesh draw, which must be the quad with pass 1
        // on the screen; the check below makes sure that no other draw or blit comes between.
        var draw = commands.FindIndex(note, c => c.Kind == GraphicsCommandKind.DrawMesh);
        Assert.Equal((combine.fluidAddMat, 1, "screen"), (commands[draw].Material, commands[draw].Pass, commands[draw].Target));
        Assert.DoesNotContain(commands.Skip(note + 1).Take(draw - note - 1), c => c.Kind is GraphicsCommandKind.DrawMesh or GraphicsCommandKind.Blit);
        var wallDrawn = commands.FindIndex(c => c.Kind == GraphicsCommandKind.DrawMesh && c.Detail == "Wall");
        // Both sides are true for just one case: the quad comes before the wall at
        // BeforeForwardOpaque and after it at the other events.
        Assert.Equal(at == CameraEvent.BeforeForwardOpaque, draw < wallDrawn);
    }

    [Fact]
    public void Attaching_and_detaching_the_composite_in_one_frame_leave_it_off_and_a_later_attach_records_anew()
    {
        var (_, combine) = HighQuality();
        combine.insertPoint = CameraEvent.BeforeImageEffects;
        combine.insertTest = true;
        _player.RunFrames(1);
        var first = combine.cmBuffer;
        Assert.Equal(1, first!.Count);
        // Attached again, the same buffer is cleared and records its one draw anew.
        combine.insertTest = true;
        _player.RunFrames(1);
        Assert.Same(first, combine.cmBuffer);
        Assert.Equal(1, first.Count);
        // With both toggles set the attach is followed by the detach, so the effect ends up off,
        // both toggles are cleared and the buffer is released.
        combine.insertTest = combine.removeTest = true;
        _player.RunFrames(1);
        Assert.False(combine.insertTest || combine.removeTest);
        Assert.Empty(_camera.GetCommandBuffers(CameraEvent.BeforeImageEffects));
        Assert.Null(combine.cmBuffer);
        Assert.True(first!.IsReleased);

        combine.insertTest = true;
        _player.RunFrames(1);
        var again = Assert.Single(_camera.GetCommandBuffers(CameraEvent.BeforeImageEffects));
        // The first buffer was released and cannot be recorded again, so a new attach has to make
        // another.
        Assert.NotSame(first, again);
    }

    [Fact]
    public void The_low_quality_ink_pours_the_outline_image_advects_it_and_composites_with_pass_2()
    {
        var go = new SceneObject("LQ");
        var outliner = go.AddComponent<OutlinerProcess>();
        outliner.outlineMat = new Material("Velmar/Outliner", "outline");
        // The outline is twice as wide as the body and leaves a broad rim, which even a target of
        // 8 by 4 pixels can show.
        outliner.m_outlineList = [Part("Outline", 2f)];
        outliner.m_baseShapeList = [Part("Body")];
        var lq = go.AddComponent<FakeFluidsPostEffect>();
        lq.outLineProcess = outliner;
        lq.addMat = new Material("Velmar/FakeFluidAdd", "add");
        lq.advectionMat = new Material("Velmar/FakeFluidAdvect", "advect");
        // The effect's temporaries take their size from this target, 8 by 4, and not from the
        // screen.
        lq.fluidRT = new RenderTexture(8, 4, 0, name: "fluidRT");
        lq.mainCam = _camera;
        lq.quadToDraw = ScreenQuad();
        lq.fluidColor = Color.Red;
        (lq.advectSpeed, lq.advectTilling, lq.fadingSpeed, lq.minFadingSpeed) = (0.4f, 2f, 0.5f, 0.25f);
        lq.advectTexture = Solid(new Color(0.5f, 0.5f, 0.5f));
        lq.noiseTexture = Texture2D.White;
        lq.insertTest = true;
        _player.RunFrames(1);
        Assert.True(lq.isAniamting);
        // The step of the frame ran before the attach started the effect.
        Assert.Null(lq.tempRT);

        _device.ClearCommands();
        _player.RunFrames(1);
        Assert.All(new[] { lq.tempRT, lq.tempRT2 }, t => Assert.Equal((8, 4, 0, RenderTextureFormat.ARGB32), (t!.Width, t.Height, t.Depth, t.Format)));
        var add = lq.addMat;
        Assert.Equal((lq.tempRT, lq.tempRT2, lq.fluidRT), (add.GetTexture("_Fluid"), add.GetTexture("_AddedOutline"), add.GetTexture("_Ink")));
        // An _AddFactor of 0.05 is the component's default, as is the _NoiseSpeed of 1 below.
        Assert.Equal((0.05f, Color.Red), (add.GetFloat("_AddFactor"), add.GetColor("_Col")));
        var advect = lq.advectionMat;
        Assert.Equal((lq.advectTexture, lq.fluidRT, lq.noiseTexture), (advect.GetTexture("_AdvectionTex"), advect.GetTexture("_MainTex"), advect.GetTexture("_NoiseTex")));
        Assert.Equal((0.4f, 1f, 2f, 0.5f, 0.25f),
            (advect.GetFloat("_Speed"), advect.GetFloat("_NoiseSpeed"), advect.GetFloat("_Tilling"), advect.GetFloat("_FadingSpeed"), advect.GetFloat("_MinFadingSpeed")));
        var drawn = _device.Commands.Where(c => c.Kind is GraphicsCommandKind.Blit or GraphicsCommandKind.DrawMesh)
            .Select(c => $"{c.Kind} {c.Target} {c.Material?.Name}#{c.Pass}").ToList();
        // The ink is copied to the temporary, outline and body are drawn into the outline target,
        // and pass 0 of the add material writes both together into fluidRT. The advection then
        // goes to the temporary and is copied back, before pass 2 puts the quad on the screen.
        Assert.Equal(
        [
            "Blit LQ Ink Temp #0",
            "DrawMesh LQ Ink Outline outline#0",
            "DrawMesh LQ Ink Outline outline#1",
            "Blit fluidRT add#0",
            "Blit LQ Ink Temp advect#0",
            "Blit fluidRT #0",
            "DrawMesh screen add#2",
        ], drawn);
        // The outline (white, 2 wide) round the body (black, 1 wide) leaves a rim; ink grew there.
        Assert.Contains(_device.ReadColors(lq.tempRT2), c => c.R > 0.9f);
        Assert.Contains(_device.ReadColors(lq.fluidRT), c => c.R > 0.01f);

        // Every frame the outline image starts from a cleared target.
        Rendering.CopyTexture(Texture2D.White, lq.tempRT2!);
        _player.RunFrames(1);
        Assert.Equal(Color.Black, _device.ReadColors(lq.tempRT2)[0]);

        var buffer = lq.cmBuffer;
        lq.removeTest = true;
        _device.ClearCommands();
        _player.RunFrames(1);
        // The step of this frame still runs, because the detach comes after it, just as the attach
        // did in the first frame.
        Assert.Contains(_device.Commands, c => c.Target == "fluidRT" && c.Material == lq.addMat && c.Pass == 0);
        Assert.False(lq.isAniamting);
        Assert.Empty(_camera.GetCommandBuffers(lq.insertPoint));
        Assert.True(buffer!.IsReleased);
        Assert.Null(lq.cmBuffer);
        // The temporaries are given up on detach although the fields still refer to them, so their
        // state is asked for and not whether they are null.
        Assert.False(lq.tempRT!.IsCreated() || lq.tempRT2!.IsCreated());

        // Both toggles in one frame: attached first, then detached.
        lq.insertTest = lq.removeTest = true;
        _player.RunFrames(1);
        Assert.False(lq.insertTest || lq.removeTest || lq.isAniamting);
        Assert.Empty(_camera.GetCommandBuffers(lq.insertPoint));
    }

    [Fact]
    public void The_outline_bake_pairs_outlines_with_base_shapes_and_still_defines_the_texture_without_any()
    {
        var capture = new SceneObject("Capture").AddComponent<MotionCapture>();
        var material = capture.motionCapMat = new Material("Velmar/MotionCapture", "capture");
        capture.paintSize = 0.5f;
        // BakeOutlineDir is called directly further down; this frame lets the component make its
        // command buffer first.
        _player.RunFrames(1);
        Assert.NotNull(capture.cmBuffer);
        var source = new RenderTexture(8, 8, 0, name: "S");
        var a = Part("Outline A", 1.2f);
        var mesh = a.SharedMesh!;
        var triangles = mesh.Triangles;
        // Splits the quad's two triangles into two submeshes, so a part with several submeshes
        // must be drawn once for each: "Outline A" appears twice per pass, the others once.
        mesh.SetTriangles(triangles[..3], 0);
        mesh.SetTriangles(triangles[3..], 1);
        List<SkinnedMeshRenderer> outlines = [a, Part("Outline B", 1.2f), Part("Outline C", 1.2f)];
        // Two base shapes for three outlines (scene data can be short): the unpaired outline is not baked.
        List<SkinnedMeshRenderer> bases = [Part("Body A"), Part("Body B")];
        // The result is written into the given target and that same target is returned, not a new
        // one.
        Assert.Same(source, capture.BakeOutlineDir(source, outlines, bases, 8, _camera));
        string Line(GraphicsCommand c) => c.Kind == GraphicsCommandKind.Blit ? $"{c.Target}<-{c.Detail}#{(c.Material == null ? "copy" : c.Pass)}" : $"{c.Detail}#{c.Pass}";
        var drawn = _device.Commands.Where(c => c.Kind is GraphicsCommandKind.Blit or GraphicsCommandKind.DrawMesh).Select(Line).ToList();
        // For each pair the outline is drawn with passes 3 and 1 and the body over it with pass 2.
        // After the copy and pass 5, pass 0 draws the outlines once more, and there the unpaired
        // "Outline C" takes part as well.
        Assert.Equal(
        [
            "S<-(none)#4", "Outline A#3", "Outline A#3", "Outline A#1", "Outline A#1", "Body A#2", "Outline B#3", "Outline B#1", "Body B#2",
            "MotionCapture Bake<-S#copy", "S<-(none)#5", "Outline A#0", "Outline A#0", "Outline B#0", "Outline C#0",
        ], drawn);
        Assert.Equal(0.5f, material.GetFloat("_Size"));
        Assert.False(material.GetTexture("_BakeScreenTex").IsAlive());
        // Both reads of the bake name the same scratch texture, gone once the bake is done.
        Assert.True(material.HasTexture("_TempScreenTex"));
        Assert.False(material.GetTexture("_TempScreenTex").IsAlive());
        // Round the rim the force has strength; far from it, none.
        var colors = _device.ReadColors(source);
        Assert.Contains(colors, c => c.A > 0.4f);
        Assert.Equal(0f, colors[0].A);
        // Seen through a camera that looks elsewhere, the characters push nothing.
        _camera.Transform.Position = new Vector3(50f, 0f, -10f);
        capture.BakeOutlineDir(source, outlines, bases, 8, _camera);
        Assert.All(_device.ReadColors(source), c => Assert.Equal(0f, c.A));

        _device.ClearCommands();
        // With nothing to draw, a null camera is accepted. The clearing, copying and final passes
        // still run, so the target has defined content.
        capture.BakeOutlineDir(source, [], [], 8, null);
        drawn = _device.Commands.Where(c => c.Kind is GraphicsCommandKind.Blit or GraphicsCommandKind.DrawMesh).Select(Line).ToList();
        Assert.Equal(["S<-(none)#4", "MotionCapture Bake<-S#copy", "S<-(none)#5"], drawn);
    }

    /// <summary>Makes a target the active one in its frame, before the behaviours made after it run.</summary>
    private sealed class ActiveTarget : Behaviour
    {
        public RenderTexture? target;

        /// <summary>
        /// Runs first in the frame because its object is made before the one with the edges, so its
        /// target is the active one when the edges are drawn.
        /// </summary>
        protected override void OnFrame() => RenderTexture.Active = target;
    }

    [Fact]
    public void Character_edges_are_drawn_into_the_outline_target_skipping_roles_without_a_skinned_renderer()
    {
        var before = new SceneObject("Before").AddComponent<ActiveTarget>();
        before.target = new RenderTexture(4, 4, 0, name: "before");
        var sim = new SceneObject("Edges").AddComponent<InkFluidSim>();
        sim._outLineRT = new RenderTexture(8, 8, 0, name: "edges");
        // Filled with white so that a draw without a clear would leave white where black is
        // expected.
        Rendering.CopyTexture(Texture2D.White, sim._outLineRT);
        // Without a tilt the render camera's rotation would match the scene camera's even if it
        // were never copied.
        _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        sim._mainCamera = _camera;
        sim._renderMat = new Material("Velmar/InkEdge", "edge");
        sim._Scale = 0.5f;
        var model = sim._targetTrans = new SceneObject("Model").Transform;
        (model.Position, model.LocalScale) = (new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f));
        // The pet stands high, inside the render camera's view (2 up) but not in the unit square of no camera at all.
        var pet = Part("Pet");
        pet.Transform.Position = new Vector3(0f, 1.6f, 0f);
        // The hero and the pet have a skinned renderer. The prop between them has none and must be
        // skipped without stopping the ones after it.
        sim.targetRoles = [Part("Hero").SceneObject, new SceneObject("Prop"), pet.SceneObject];
        _device.ClearCommands();
        _player.RunFrames(1);
        var draws = _device.Commands.Where(c => c.Kind == GraphicsCommandKind.DrawMesh && c.Material == sim._renderMat).ToList();
        Assert.Equal(["Hero", "Pet"], draws.Select(d => d.Detail));
        Assert.All(draws, d => Assert.Equal(("edges", 0), (d.Target, d.Pass)));
        // The target that was active before the edges is set back after them.
        var commands = _device.Commands.ToList();
        var last = commands.IndexOf(draws[^1]);
        // The first change of target after the last edge draw is the restore, so later drawing
        // does not land in the edge target.
        Assert.Equal("before", commands.Skip(last).First(c => c.Kind == GraphicsCommandKind.SetTarget).Target);
        Assert.Equal((0.5f, 0.5f), (Shader.GetGlobalFloat("_RoleScale"), sim._renderMat.GetFloat("_Scale")));
        var render = sim._renderCam!;
        Assert.True(render.Orthographic);
        Assert.Equal(2f, render.OrthographicSize);
        // Lends its view and projection matrices but, being disabled, does not render a picture of
        // its own.
        Assert.False(render.Enabled);
        Assert.Equal((_camera.Transform.Position, _camera.Transform.Rotation), (render.Transform.Position, render.Transform.Rotation));
        // Row vectors: the model first, then the render camera's view, then its projection for a texture.
        var projection = Camera.GetDeviceProjectionMatrix(render.ProjectionMatrix, true);
        Assert.Equal(model.LocalToWorldMatrix * render.WorldToCameraMatrix * projection, Shader.GetGlobalMatrix("_MVPMatrix"));
        Assert.Equal(render.WorldToCameraMatrix * projection, Shader.GetGlobalMatrix("_VPMatrix"));
        // "_Scale" on the material times "_RoleScale" for the whole draw, on a target cleared to black first.
        var colors = _device.ReadColors(sim._outLineRT);
        // The scale of 0.5 is applied twice, once by the material and once by the global: 0.5 *
        // 0.5 = 0.25.
        Assert.Contains(colors, c => MathF.Abs(c.R - 0.25f) < 0.01f);
        Assert.Equal(Color.Black, colors[0]);
        // Looks at the last two of eight rows. The pet's height of 1.6 in a view from -2 to 2 is
        // (1.6 + 2) / 4 * 8, about row 7, so the colour there comes from it.
        Assert.Contains(colors[(6 * 8)..], c => c.R > 0.2f);

        // The next frame records anew into the same buffer through the same render camera.
        var buffer = sim.cmBuffer!;
        var recorded = buffer.Count;
        _player.RunFrames(1);
        Assert.Same(buffer, sim.cmBuffer);
        Assert.Same(render, sim._renderCam);
        // An equal count means the buffer was cleared before it was recorded again; otherwise the
        // commands would pile up with each frame.
        Assert.Equal(recorded, buffer.Count);
        EngineObject.DestroyNow(sim);
        Assert.True(buffer.IsReleased);
    }

    [Fact]
    public void Only_drawable_roles_are_kept_and_a_mesh_filter_is_preferred_to_a_skinned_renderer()
    {
        var sim = new SceneObject("Edges").AddComponent<InkFluidSim>();
        var filtered = new SceneObject("Filtered");
        var mesh = filtered.AddComponent<MeshFilter>().SharedMesh = new Mesh("filtered mesh");
        var material = filtered.AddComponent<MeshRenderer>().SharedMaterial = new Material(name: "filtered material");
        // Has a mesh filter but no renderer, as "Renderer only" below has no mesh. Both lack half
        // of what a draw needs and are dropped.
        var filterOnly = new SceneObject("Filter only");
        filterOnly.AddComponent<MeshFilter>();
        var skinned = Part("Skinned");
        skinned.SharedMaterial = new Material(name: "skinned material");
        var rendererOnly = new SceneObject("Renderer only");
        rendererOnly.AddComponent<MeshRenderer>();
        // A skinned renderer beside a mesh filter: the filter's mesh, with the renderer's material.
        var both = Part("Both");
        both.SharedMaterial = new Material(name: "both material");
        var bothMesh = both.SceneObject.AddComponent<MeshFilter>().SharedMesh = new Mesh("both filter mesh");
        List<SceneObject> roles = [filterOnly, filtered, new SceneObject("Nothing"), skinned.SceneObject, rendererOnly, both.SceneObject];
        // The lists start with old entries to show that InitMesh empties them instead of adding to
        // them.
        List<Mesh?> meshes = [new Mesh("stale")];
        List<Material?> materials = [new Material(name: "stale")];
        // The roles are filtered in the caller's own list. Without a render material the mesh and
        // material lists are left empty, although three roles remain.
        sim.InitMesh(roles, meshes, materials);
        Assert.Equal(["Filtered", "Skinned", "Both"], roles.Select(r => r.Name));
        Assert.Empty(meshes);
        Assert.Empty(materials);

        sim._renderMat = new Material();
        sim.InitMesh(roles, meshes, materials);
        // Index i in the three lists belongs to the same role, so the order has to follow the
        // filtered roles.
        Assert.Equal([mesh, skinned.SharedMesh, bothMesh], meshes);
        Assert.Equal([material, skinned.SharedMaterial, both.SharedMaterial], materials);

        // Left at its scale of 1, the edges draw at full strength.
        _player.RunFrames(1);
        Assert.Equal((1f, 1f), (Shader.GetGlobalFloat("_RoleScale"), sim._renderMat.GetFloat("_Scale")));
    }

    /// <summary>
    /// The board stands at the target plus the distance along the direction from camera to target.
    /// From (0, 5, 0) to the origin that is (0, -1, 0). A camera on the target itself gives no
    /// direction, and the board then lands on the target. The last row uses a distance of 2 and a
    /// target at x = 3, which gives (3, 0, 2).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 10f, 0f, 0f, -1f)]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, -10f, 3f, 0f, 2f, 3f, 2f)]
    public void A_billboard_stays_its_distance_behind_the_target_as_the_camera_sees_it(
        float ex, float ey, float ez, float x, float y, float z, float targetX = 0f, float? distance = null)
    {
        var board = new SceneObject("Board").AddComponent<WorldBillboard>();
        // Away from any expected position, so the old place fed to the material can be told from
        // the new one.
        board.Transform.Position = new Vector3(7f, 8f, 9f);
        board.renderMat = new Material();
        board._mainCam = _camera;
        // Without a distance of its own the board keeps 1 behind.
        if (distance is { } d) board._distance = d;
        _camera.Transform.Position = new Vector3(ex, ey, ez);
        board.targetTrans = new SceneObject("Target").Transform;
        board.targetTrans.Position = new Vector3(targetX, 0f, 0f);
        _player.RunFrames(1);
        Assert.Equal(new Vector3(x, y, z), board.Transform.Position);
        // The material is fed first, with the place the board had before it moved, and the scale of 1 it starts with.
        Assert.Equal(new Vector4(7f, 8f, 9f, 1f), board.renderMat.GetVector("_WorldPos"));
        Assert.Equal(1f, board.renderMat.GetFloat("_Scale"));
    }

    [Fact]
    public void A_billboard_without_a_target_keeps_its_place_and_still_feeds_its_material()
    {
        var board = new SceneObject("Board").AddComponent<WorldBillboard>();
        board.Transform.Position = new Vector3(1f, 2f, 3f);
        board.renderMat = new Material();
        board._Scale = 2f;
        board._UpBias = 0.5f;
        board._ForwardBias = 0.25f;
        board._mainCam = _camera;
        _player.RunFrames(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), board.Transform.Position);
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), board.renderMat.GetVector("_WorldPos"));
        Assert.Equal((2f, 0.5f, 0.25f), (board.renderMat.GetFloat("_Scale"), board.renderMat.GetFloat("_UpBias"), board.renderMat.GetFloat("_ForwardBias")));

        // A target without a camera does not move it either; a camera and target without a material do.
        board.targetTrans = new SceneObject("Target").Transform;
        board._mainCam = null;
        board.Transform.Position = new Vector3(4f, 5f, 6f);
        var failures = new List<string>();
        // An exception inside a component's frame would not reach the test, so errors are gathered
        // from the log. The callback can come from another thread, hence the lock.
        LogCallback note = (m, _, t) => { if (t is LogType.Exception or LogType.Error) lock (failures) failures.Add(m); };
        EngineLog.MessageReceivedThreaded += note;
        _player.RunFrames(1);
        // The event is static and would keep calling this handler after the test.
        EngineLog.MessageReceivedThreaded -= note;
        Assert.Empty(failures);
        Assert.Equal(new Vector3(4f, 5f, 6f), board.Transform.Position);
        Assert.Equal(new Vector4(4f, 5f, 6f, 1f), board.renderMat.GetVector("_WorldPos"));
        // Feeding the material and moving the board do not depend on each other: without a
        // material it moves to 1 behind the target at the origin.
        board.renderMat = null;
        board._mainCam = _camera;
        _player.RunFrames(1);
        Assert.Equal(new Vector3(0f, 0f, 1f), board.Transform.Position);
    }

    /// <summary>
    /// A single pixel has the same colour wherever it is sampled, so results can be worked out
    /// without regard to position or filtering.
    /// </summary>
    private static Texture2D Solid(Color color)
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, color);
        t.Apply();
        return t;
    }

    [Fact]
    public void The_texture_inks_fill_move_and_add_on_their_one_shot_toggles_and_clear_them()
    {
        var go = new SceneObject("Texture Ink");
        var ink = go.AddComponent<InkFluid>();
        ink.m_inkFluidRT = new RenderTexture(4, 4, 0, name: "ink target");
        ink.m_inkTex = Solid(new Color(0.25f, 0f, 0f));
        ink.m_velocityTex = Solid(new Color(0.5f, 0.5f, 0.5f));
        ink.m_blitMat = new Material("Velmar/InkFluid", "ink");
        // The first frame fills the target from the ink texture although no toggle is set.
        _player.RunFrames(1);
        Assert.All(_device.ReadColors(ink.m_inkFluidRT), c => Assert.Equal(0.25f, c.R, 2));
        ink.added = true;
        _player.RunFrames(1);
        Assert.False(ink.added);
        // The ink already there and the ink texture are added: 0.25 + 0.25 = 0.5.
        Assert.All(_device.ReadColors(ink.m_inkFluidRT), c => Assert.Equal(0.5f, c.R, 2));
        // With both set, the advection runs first and the refill after it, so the target ends at
        // the plain 0.25 of the ink texture. The refill is a copy without the material, and so
        // pass 0 stands alone in the list.
        ink.startUpdate = true;
        ink.reset = true;
        _device.ClearCommands();
        _player.RunFrames(1);
        Assert.False(ink.reset);
        Assert.Equal([0], Passes(ink.m_blitMat));
        Assert.All(_device.ReadColors(ink.m_inkFluidRT), c => Assert.Equal(0.25f, c.R, 2));

        var loop = go.AddComponent<FakeFLuids>();
        loop.fluidRT = new RenderTexture(4, 4, 0, name: "loop ink");
        loop.inkTexture = Solid(new Color(0.5f, 0f, 0f));
        loop.advectionMat = new Material("Velmar/FakeFluidAdvect", "advect");
        loop.addMat = new Material("Velmar/InkAdd", "add");
        loop.addFactor = 0.5f;
        loop.start = true;
        // Adding the ink depends on this flag, while the fill from start does not clear it.
        loop.isAniamting = true;
        _player.RunFrames(1);
        Assert.False(loop.start);
        // Filled with 0.5, faded by nothing, then half the ink texture added on top.
        Assert.All(_device.ReadColors(loop.fluidRT), c => Assert.Equal(0.75f, c.R, 2));

        var flow = go.AddComponent<FlowmapGeneration>();
        flow.flowGenerationMat = new Material("Velmar/FlowmapGeneration", "flow");
        flow.flowmapRT = new RenderTexture(4, 4, 0, name: "flow");
        flow.trailTexture = Solid(new Color(0.5f, 0.5f, 0.5f));
        flow.trailTexture.Name = "trail";
        flow.randomSpeedTexture = Texture2D.White;
        flow.maxSpeed = 5f;    // the shader's own default is 3
        flow.tilling = 2f;
        flow.generate = true;
        var plain = new SceneObject("Plain Flow").AddComponent<FlowmapGeneration>();
        plain.flowGenerationMat = new Material("Velmar/FlowmapGeneration", "plain flow");
        plain.flowmapRT = new RenderTexture(4, 4, 0, name: "plain flow");
        plain.generate = true;
        _device.ClearCommands();
        // Two frames with generate set once before them: a single draw into "flow" shows that the
        // toggle is used up by the first.
        _player.RunFrames(2);
        Assert.Equal((3f, 1f), (plain.flowGenerationMat.GetFloat("_MaxSpeed"), plain.flowGenerationMat.GetFloat("_Tilling")));
        Assert.False(flow.generate);
        Assert.Equal(["flow<-trail flow#0"], Targets().Where(t => t.StartsWith("flow<-", StringComparison.Ordinal)));
        var baked = flow.flowGenerationMat;
        Assert.Equal((5f, 2f, flow.randomSpeedTexture), (baked.GetFloat("_MaxSpeed"), baked.GetFloat("_Tilling"), baked.GetTexture("_RandomSpeedTexture")));
    }

    /// <summary>A temporary of that size put in the pool under a name of its own, so that the draws show who took it.</summary>
    private static RenderTexture Pooled(int width, int height)
    {
        var t = RenderTexture.GetTemporary(width, height, 0);
        t.Name = "pooled";
        // Released at once, because the pool hands out only free textures; the next request for
        // this size and depth then gets this one under its new name.
        RenderTexture.ReleaseTemporary(t);
        return t;
    }

    /// <summary>Full-screen draws, copies and clears, as "target&lt;-source material#pass".</summary>
    private List<string> Targets() =>
    [
        .. _device.Commands.Where(c => c.Kind is GraphicsCommandKind.Blit or GraphicsCommandKind.Clear && c.Target != "screen")
            .Select(c => c.Kind == GraphicsCommandKind.Clear ? $"clear {c.Target} {c.Detail}"
                : $"{c.Target}<-{c.Detail} {(c.Material == null ? "copy" : $"{c.Material.Name}#{c.Pass}")}"),
    ];

    [Fact]
    public void The_ink_loop_advects_then_adds_each_through_a_pooled_temporary_of_the_ink_size_with_its_own_values()
    {
        var loop = new SceneObject("Loop").AddComponent<FakeFLuids>();
        loop.fluidRT = new RenderTexture(8, 4, 0, name: "loop ink");
        loop.inkTexture = Solid(new Color(0.5f, 0f, 0f));
        loop.advectTexture = Solid(new Color(0.5f, 0.5f, 0.5f));
        loop.noiseTexture = Texture2D.White;
        loop.advectionMat = PassProbe.Material("loop advect", 1, out var advect);
        loop.addMat = PassProbe.Material("loop add", 1, out var add);
        (loop.advectSpeed, loop.advectTilling, loop.fadingSpeed) = (0.4f, 2f, 0.3f);
        loop.isAniamting = true;
        // Must be in the pool before the frame runs, or the loop would be given a texture without
        // the name looked for below.
        var pooled = Pooled(8, 4);
        _device.ClearCommands();
        _player.RunFrames(1);
        Assert.Equal(
        [
            "pooled<-loop ink loop advect#0", "loop ink<-pooled copy",
            "pooled<-loop ink loop add#0", "loop ink<-pooled copy",
        ], Targets());
        // Given back after each pass: the next one asking for that size gets it again.
        Assert.Same(pooled, RenderTexture.GetTemporary(8, 4, 0));
        // Handed back after the check, so the frames that follow can take it again.
        RenderTexture.ReleaseTemporary(pooled);

        var moved = advect.Of(0)[0];
        Assert.Equal((0.4f, 1f, 2f, 0.3f), (moved.F["_Speed"], moved.F["_NoiseSpeed"], moved.F["_Tilling"], moved.F["_FadingSpeed"]));
        // This loop does not set the minimum fading speed, although the low-quality effect sends
        // one to its advection material.
        Assert.True(float.IsNaN(moved.F["_MinFadingSpeed"]));
        Assert.Equal((loop.advectTexture, loop.fluidRT, loop.noiseTexture), (moved.T["_AdvectionTex"], moved.T["_MainTex"], moved.T["_NoiseTex"]));
        var added = add.Of(0)[0];
        // The factor of 0.05 is the component's default; it is changed below to show that the
        // value is read anew in each frame.
        Assert.Equal((loop.fluidRT, loop.inkTexture, 0.05f), (added.T["_MainTex"], added.T["_AddTex"], added.F["_AddFactor"]));

        // The advection runs every frame; the ink is added only while the loop is animating.
        (loop.noiseSpeed, loop.addFactor) = (0.6f, 0.2f);
        loop.isAniamting = false;
        _player.RunFrames(1);
        Assert.Equal(0.6f, advect.Of(0)[1].F["_NoiseSpeed"]);
        // Still the one add of the first frame, while the advection has run twice.
        Assert.Single(add.Seen);
        loop.isAniamting = true;
        _player.RunFrames(1);
        Assert.Equal(0.2f, add.Of(0)[1].F["_AddFactor"]);

        // Without an advection material only that step is skipped.
        loop.advectionMat = null;
        _player.RunFrames(1);
        // The add ran in the first, third and fourth frames: not while the loop was standing, but
        // also when the advection material was gone.
        Assert.Equal(3, add.Seen.Count);
    }

    [Fact]
    public void The_texture_ink_moves_then_refills_then_adds_each_pass_in_a_cleared_pooled_temporary_with_its_own_values()
    {
        var ink = new SceneObject("Texture Ink").AddComponent<InkFluid>();
        ink.m_inkFluidRT = new RenderTexture(8, 4, 0, name: "ink target");
        var inkTex = ink.m_inkTex = Solid(new Color(0.25f, 0f, 0f));
        inkTex.Name = "ink tex";
        var velocity = ink.m_velocityTex = Solid(new Color(0.5f, 0.5f, 0.5f));
        var material = ink.m_blitMat = PassProbe.Material("texture ink", 2, out var probe);
        var pooled = Pooled(8, 4);
        (ink.startUpdate, ink.reset, ink.added) = (true, true, true);
        _device.ClearCommands();
        _player.RunFrames(1);
        var black = $"depth=True color=True {Color.Black}";
        // The first pair of entries is the fill of the first frame and comes before any toggle.
        // Then follow the move with pass 0, the refill asked for by reset, and the added ink with
        // pass 1, so the refill wipes out the move but not the addition.
        Assert.Equal(
        [
            $"clear ink target {black}", "ink target<-ink tex copy",
            $"clear pooled {black}", "pooled<-ink target texture ink#0", "ink target<-pooled copy",
            $"clear ink target {black}", "ink target<-ink tex copy",
            $"clear pooled {black}", "pooled<-ink target texture ink#1", "ink target<-pooled copy",
        ], Targets());
        Assert.Same(pooled, RenderTexture.GetTemporary(8, 4, 0));
        RenderTexture.ReleaseTemporary(pooled);
        Assert.False(ink.reset || ink.added);
        var moved = probe.Of(0)[0];
        // 0.05 and 1 are the component's defaults for texelScale and noiseTilling.
        Assert.Equal((velocity, 0.05f, 1f), (moved.T["_VecTex"], moved.F["_SpeedScale"], moved.F["_NoistTilling"]));
        var poured = probe.Of(1)[0];
        Assert.Equal((inkTex, 0.05f), (poured.T["_InkTex"], poured.F["_SpeedScale"]));

        // Advecting is not a one-shot; the others stay off.
        (ink.texelScale, ink.noiseTilling) = (0.2f, 3f);
        _device.ClearCommands();
        _player.RunFrames(1);
        // startUpdate stays on from frame to frame, while reset and added were cleared, so just
        // the move remains.
        Assert.Equal([$"clear pooled {black}", "pooled<-ink target texture ink#0", "ink target<-pooled copy"], Targets());
        Assert.Equal((0.2f, 3f), (probe.Of(0)[1].F["_SpeedScale"], probe.Of(0)[1].F["_NoistTilling"]));

        // The two passes work on what they are given, not on the component's own target and textures.
        ink.startUpdate = false;
        var other = new RenderTexture(8, 4, 0, name: "other target");
        var otherInk = Solid(Color.White);
        var otherVelocity = Solid(Color.Red);
        _device.ClearCommands();
        ink.BlitFluidRT(material, null, other, otherInk, otherVelocity);
        ink.BlitAddedRT(material, null, other, otherInk, otherVelocity);
        Assert.Equal(["pooled<-other target texture ink#0", "other target<-pooled copy", "pooled<-other target texture ink#1", "other target<-pooled copy"],
            Targets().Where(t => !t.StartsWith("clear", StringComparison.Ordinal)));
        Assert.Same(otherVelocity, probe.Of(0)[2].T["_VecTex"]);
        // Target and textures come from the arguments, but the scale is still the component's own
        // texelScale of 0.2.
        Assert.Equal((otherInk, 0.2f), (probe.Of(1)[1].T["_InkTex"], probe.Of(1)[1].F["_SpeedScale"]));

        // A refill without an ink texture leaves the target cleared to black.
        Rendering.CopyTexture(Texture2D.White, ink.m_inkFluidRT);
        ink.m_inkTex = null;
        ink.reset = true;
        _player.RunFrames(1);
        Assert.All(_device.ReadColors(ink.m_inkFluidRT), c => Assert.Equal(Color.Black, c));
    }
}
