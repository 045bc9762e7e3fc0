/*
 * Exercises full-screen blits, command buffers and image effects against a headless player,
 * judging them by pixels read back from render textures and by the device's command log. Test
 * kernels are registered by name first; a shader built with that name then runs its passes through
 * the kernel. Stripes supplies a small picture with a different red in each column, so a wrong
 * column or a wrong pass order shows up as a wrong number. Tests that read the log filter it by
 * target name or clear it beforehand, because it also holds commands from earlier steps.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class BlitAndCommandBufferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own player
    /// here and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    private static Material Inverting()
    {
        // The name ties the kernel to the shader below, whose last argument repeats it. The shader
        // has two passes but the kernel handles only pass 0, which lets a test reach the copying
        // fallback through pass 1.
        ShaderKernels.Register("test-invert", new InvertKernel());
        var passes = new[]
        {
            new ShaderPass("invert", "", "void main() {}", RenderState.FullScreen),
            new ShaderPass("unknown", "", "void main() {}", RenderState.FullScreen),
        };
        return new Material(new Shader("Test/Invert", passes, "test-invert"));
    }

    private sealed class InvertKernel : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            // False tells the blit that the kernel has no such pass; the test that blits with pass
            // 1 expects a plain copy of the source in that case.
            if (context.Pass != 0) return false;
            var s = context.Source;
            // Falls back to 1, a full inversion, when the material sets no value. At 0.5 a blue of
            // 200 gives 127.5 - 200, below zero, and the target is expected to hold 0.
            var amount = context.Properties.GetFloat("_Amount", 1f);
            context.ForEachPixel((uv, _, _) =>
            {
                var c = s.Sample(uv);
                return new Color(amount - c.R, amount - c.G, amount - c.B, 1f);
            });
            return true;
        }
    }

    /// <summary>Pass 0 inverts, pass 1 brightens by 0.2: run in another order or on the source, they give other colours.</summary>
    private sealed class InvertThenBrightenKernel : ShaderKernel
    {
        /// <summary>
        /// Accepts whatever pass it is given: 0 inverts and any other number brightens. It returns
        /// true in both cases, so the copying fallback is not involved here.
        /// </summary>
        public override bool Blit(BlitContext context)
        {
            var s = context.Source;
            context.ForEachPixel((uv, _, _) =>
            {
                var c = s.Sample(uv);
                return context.Pass == 0
                    ? new Color(1f - c.R, 1f - c.G, 1f - c.B, 1f)
                    : new Color(c.R + 0.2f, c.G + 0.2f, c.B + 0.2f, 1f);
            });
            return true;
        }
    }

    [Fact]
    public void A_blit_without_a_pass_runs_every_pass_in_turn_on_the_last_result()
    {
        ShaderKernels.Register("test-invert-brighten", new InvertThenBrightenKernel());
        var passes = new[]
        {
            new ShaderPass("invert", "", "void main() {}", RenderState.FullScreen),
            new ShaderPass("brighten", "", "void main() {}", RenderState.FullScreen),
        };
        var material = new Material(new Shader("Test/InvertBrighten", passes, "test-invert-brighten"));
        var target = new RenderTexture(4, 1, 0, name: "chain");
        // No pass number is given, which is what makes the blit go through both passes; with a
        // number, as in the tests below, just that pass runs.
        Rendering.Blit(Stripes(), target, material);
        Assert.Same(target, RenderTexture.Active);
        var result = ReadBack(target);
        // Red in column 3 goes 240, 255 - 240 = 15, 15 + 51 = 66. Brightening first would saturate
        // at 255 and then invert to 0, and a second pass that read the stripes instead of the
        // first result would give 255. Green goes 10, 245, then past the top and stays at 255.
        AssertColor(new Color32(66, 255, 106, 255), result.GetPixel32(3, 0));
        AssertColor(new Color32(255, 255, 106, 255), result.GetPixel32(0, 0));
        // The log must show pass 0 before pass 1, both under the final target's name.
        Assert.Equal([0, 1], Device.Commands.Where(c => c.Kind == GraphicsCommandKind.Blit && c.Target == "chain").Select(c => c.Pass));
    }

    private static Texture2D Stripes()
    {
        // Point filtering returns exact texels, so expected colours can be worked out per column
        // without blending neighbours.
        var t = new Texture2D(4, 1) { Filter = FilterMode.Point };
        // Reds are 0, 80, 160 and 240; the largest still fits a byte, so the cast loses nothing.
        for (var x = 0; x < 4; x++) t.SetPixel32(x, 0, new Color32((byte)(x * 80), 10, 200, 255));
        t.Apply();
        return t;
    }

    [Fact]
    public void A_blit_runs_the_kernel_of_its_pass_and_copies_for_passes_the_kernel_lacks()
    {
        var material = Inverting();
        var target = new RenderTexture(4, 1, 0, name: "out");
        Rendering.Blit(Stripes(), target, material, 0);
        // A blit leaves its destination as the active render texture, and callers may go on
        // drawing into it.
        Assert.Same(target, RenderTexture.Active);
        var inverted = ReadBack(target);
        AssertColor(new Color32(255, 245, 55, 255), inverted.GetPixel32(0, 0));
        AssertColor(new Color32(15, 245, 55, 255), inverted.GetPixel32(3, 0));

        // The material's values reach the kernel; an unknown pass, a kernel-less shader and no material copy.
        material.SetFloat("_Amount", 0.5f);
        Rendering.Blit(Stripes(), target, material, 0);
        // Half of 255 is 127.5: red 127.5 - 0 rounds to 128, green 127.5 - 10 to 118, and blue
        // would be negative, so it is 0.
        AssertColor(new Color32(128, 118, 0, 255), ReadBack(target).GetPixel32(0, 0));
        // The kernel refuses pass 1, so the stripes arrive unchanged, with 240 in column 3,
        // although the material still carries its 0.5.
        Rendering.Blit(Stripes(), target, material, 1);
        AssertColor(new Color32(240, 10, 200, 255), ReadBack(target).GetPixel32(3, 0));
        // Without a material the earlier read-back is copied as it is: column 2 holds 255 - 160 =
        // 95.
        Rendering.Blit(inverted, target);
        AssertColor(new Color32(95, 245, 55, 255), ReadBack(target).GetPixel32(2, 0));
        // A copy into a target of another size is stretched over it.
        var wide = new RenderTexture(8, 1, 0, name: "wide");
        Rendering.Blit(Stripes(), wide);
        var stretched = ReadBack(wide);
        // Pixel 2 of 8 has its centre at 2.5 / 8 of the width, which is 1.25 of 4 source columns,
        // so it takes column 1 with red 80. Pixel 7 lands at 3.75 and takes column 3.
        AssertColor(new Color32(80, 10, 200, 255), stretched.GetPixel32(2, 0));
        AssertColor(new Color32(240, 10, 200, 255), stretched.GetPixel32(7, 0));
        Assert.Contains(Device.Commands, c => c.Kind == GraphicsCommandKind.Blit && c.Target == "out" && c.Material == material && c.Pass == 1);
    }

    [Fact]
    public void The_box_blur_averages_along_each_axis_and_a_blit_onto_its_source_reads_the_old_pixels()
    {
        var blur = new Material("Hidden/BoxBlur");
        blur.SetFloat("_Radius", 1f);
        var rt = new RenderTexture(3, 1, 0) { Filter = FilterMode.Point };
        var source = new Texture2D(3, 1) { Filter = FilterMode.Point, Wrap = TextureWrapMode.Clamp };
        source.SetPixels32([new Color32(0, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(0, 0, 0, 255)]);
        Rendering.Blit(source, rt);
        // Source and destination are the same texture. If the blur read pixels it had just
        // written, the middle would become (1/3 + 1 + 0) / 3 = 0.44 instead of 1/3, so the old
        // picture has to stay readable until the pass is done.
        Rendering.Blit(rt, rt, blur, 0);
        var row = Device.ReadColors(rt);
        // Clamped edges: (0 + 0 + 1) / 3 at the ends, (0 + 1 + 0) / 3 in the middle.
        Assert.All(row, c => Assert.Equal(85f / 255f, c.R, 3));
        // Vertically the same holds for a column.
        var column = new RenderTexture(1, 3, 0) { Filter = FilterMode.Point };
        var tall = new Texture2D(1, 3) { Filter = FilterMode.Point, Wrap = TextureWrapMode.Clamp };
        tall.SetPixels32([new Color32(0, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(0, 0, 0, 255)]);
        Rendering.Blit(tall, column);
        // Pass 1 is the vertical direction; on a texture one pixel wide, the horizontal pass would
        // have no differing neighbours to average.
        Rendering.Blit(column, column, blur, 1);
        Assert.All(Device.ReadColors(column), c => Assert.Equal(85f / 255f, c.R, 3));
    }

    [Fact]
    public void Command_buffers_run_at_their_camera_events_in_order_around_the_scene()
    {
        var target = new RenderTexture(16, 16, 24, name: "cam target");
        var cam = OrthoCamera(target, Color.Black);
        Quad("opaque quad", Vector3.Zero, new Material { Color = Color.Red });
        Quad("glass quad", Vector3.Zero, new Material { Color = new Color(0f, 0f, 1f, 0.5f), RenderQueue = 3000 });
        var marker = new Material { Color = Color.Green };
        var mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        CommandBuffer Buffer(string name)
        {
            // Each buffer makes one draw of the shared quad mesh, which the log names Quad, while
            // scene objects appear under their own names. That is how the expected list tells the
            // two apart.
            var b = new CommandBuffer(name);
            b.DrawMesh(mesh, Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f), marker);
            return b;
        }
        // Added first but due last, so the log can only come out right if the event decides the
        // order and not the order of adding.
        var late = Buffer("late");
        cam.AddCommandBuffer(CameraEvent.AfterEverything, late);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, Buffer("first"));
        cam.AddCommandBuffer(CameraEvent.AfterForwardOpaque, Buffer("second"));
        cam.AddCommandBuffer(CameraEvent.AfterForwardOpaque, Buffer("third"));
        Assert.Equal(4, cam.CommandBufferCount);

        // Drops whatever setup has logged, leaving only the commands of this one render.
        Device.ClearCommands();
        cam.Render();
        var log = Device.Commands.Where(c => c.Kind is GraphicsCommandKind.DrawMesh or GraphicsCommandKind.Note)
            .Select(c => c.Kind == GraphicsCommandKind.Note ? c.Detail : "draw " + c.Detail).ToList();
        // The quad with queue 3000 must come after the AfterForwardOpaque buffers, since it
        // belongs to the transparent part of the frame. An event with two buffers is noted once,
        // followed by both draws.
        Assert.Equal(new[]
        {
            "camera cam", "event BeforeForwardOpaque", "draw Quad", "draw opaque quad", "event AfterForwardOpaque", "draw Quad", "draw Quad",
            "draw glass quad", "event AfterEverything", "draw Quad",
        }, log);

        // Removing the one late buffer leaves three; removing by event alone then takes both
        // AfterForwardOpaque buffers, and one remains.
        cam.RemoveCommandBuffer(CameraEvent.AfterEverything, late);
        cam.RemoveCommandBuffers(CameraEvent.AfterForwardOpaque);
        Assert.Equal(1, cam.CommandBufferCount);
        Assert.Empty(cam.GetCommandBuffers(CameraEvent.AfterEverything));
    }

    [Fact]
    public void A_buffer_run_at_once_draws_renderers_with_a_pass_into_its_target_and_sets_globals()
    {
        var rt = new RenderTexture(16, 16, 24, name: "edges");
        var renderer = Quad("role", Vector3.Zero, new Material { Color = Color.Red });
        // This camera is never rendered; it only supplies the view and projection matrices for the
        // buffer.
        var cam = OrthoCamera(null, Color.Black);
        var outline = new Material(Material.DefaultShader, "Outline") { Color = Color.Yellow };
        var buffer = new CommandBuffer("edges");
        buffer.SetRenderTarget(rt);
        buffer.ClearRenderTarget(true, true, Color.Black);
        buffer.SetViewProjectionMatrices(cam.ViewMatrix, Camera.GetDeviceProjectionMatrix(cam.ProjectionMatrix, true));
        buffer.SetGlobalFloat("_RoleScale", 2f);
        buffer.SetGlobalMatrix("_VPMatrix", Matrix4x4.CreateScale(3f));
        buffer.DrawRenderer(renderer, outline, 0, 0);
        // Recorded with indices 5 and 7 in place of 0 and 0. The pixel checks below must hold with
        // this entry in the list too.
        buffer.DrawRenderer(renderer, outline, 5, 7);
        var aside = new RenderTexture(16, 16, 0, name: "aside");
        buffer.Blit(rt, aside);
        buffer.DrawFullScreen(aside, Inverting(), 0);
        // Nothing above has drawn yet: the calls only record, and the target, matrices and globals
        // take effect here in recorded order. The clear therefore has to be recorded before the
        // draws.
        Rendering.ExecuteCommandBuffer(buffer);

        var pixels = ReadBack(rt);
        AssertColor(new Color32(255, 255, 0, 255), pixels.GetPixel32(8, 8));
        AssertColor(new Color32(0, 0, 0, 255), pixels.GetPixel32(1, 1));
        // The pass without a source reads white: its inversion is black, drawn after the copy.
        AssertColor(new Color32(0, 0, 0, 255), ReadBack(aside).GetPixel32(8, 8));
        Assert.Contains(Device.Commands, c => c.Kind == GraphicsCommandKind.Blit && c.Target == "aside" && c.Detail == "edges");
        Assert.Equal(2f, Shader.GetGlobalFloat("_RoleScale"));
        Assert.Equal(3f, Shader.GetGlobalMatrix("_VPMatrix").M11);
        Assert.Contains("DrawRenderer role Outline#0 sub-mesh 0", buffer.Describe());

        // Running again keeps the list; a released buffer runs nothing until cleared.
        Assert.Equal(10, buffer.Count);
        // After release, a new draw is not recorded and the count stays 0. Clear makes the buffer
        // usable again, so the next draw counts as 1.
        buffer.Release();
        buffer.DrawRenderer(renderer, outline);
        Assert.Equal(0, buffer.Count);
        buffer.Clear();
        buffer.DrawRenderer(renderer, outline);
        Assert.Equal(1, buffer.Count);
    }

    [Fact]
    public void Image_effects_chain_on_the_camera_picture_and_the_last_writes_the_camera_target()
    {
        var target = new RenderTexture(8, 8, 0, name: "final");
        var cam = OrthoCamera(target, new Color(0.2f, 0.4f, 0.6f));
        var first = cam.SceneObject.AddComponent<InvertEffect>();
        // The three effects share one material and run in the order they were added.
        first.Material = Inverting();
        cam.SceneObject.AddComponent<InvertEffect>().Material = first.Material;
        var third = cam.SceneObject.AddComponent<InvertEffect>();
        third.Material = first.Material;
        cam.Render();
        // Three inversions: the picture comes out inverted once.
        AssertColor(new Color32(204, 153, 102, 255), ReadBack(target).GetPixel32(4, 4));
        Assert.Same(target, third.LastDestination);
        Assert.NotSame(target, first.LastDestination);
        // The camera's picture and the two steps between the effects went back to the pool.
        Assert.Equal(3, RenderTexturePool.FreeCount);

        // With the last effect off, two inversions cancel out and the second effect now has to
        // deliver the picture to the camera's target.
        third.Enabled = false;
        cam.Render();
        AssertColor(new Color32(51, 102, 153, 255), ReadBack(target).GetPixel32(4, 4));
    }

    private sealed class InvertEffect : Behaviour, ICameraImageEffect
    {
        public Material? Material;
        public RenderTexture? LastDestination;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Kept so that a test can see whether the effect was handed the camera's own target or
            // a texture between two effects.
            LastDestination = destination;
            Rendering.Blit(source, destination, Material!, 0);
        }
    }
}
