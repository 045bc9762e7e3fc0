using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Graphics;
using Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace EndToEnd.Tests;

/// <summary>
/// The window's device in this process, in a hidden window on a virtual X display of its own: a shader pass
/// drawn into a render target and read back.
/// </summary>
public sealed class ShaderSamplerWindowTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Clear = new(0, 0, 0, 0);

    [Fact]
    public void A_pass_samples_each_of_its_textures_after_one_of_them_changed_size() => InWindow(renderer =>
    {
        var bottom = Filled(new Texture2D(2, 2), Red);
        var top = Filled(new Texture2D(2, 2), Green);
        var material = new Material(Shader.Find("Velmar/SplitScreen")!);
        material.SetTexture("_BottomTex", bottom);
        material.SetTexture("_TopTex", top);
        var target = new RenderTexture(8, 8, 0);
        var read = new Texture2D(8, 8);

        // Rows come back bottom first: row 1 lies in the bottom half, row 6 in the top half.
        (Color32 Bottom, Color32 Top) Draw()
        {
            renderer.Blit(null, target, material, 0);
            renderer.ReadPixels(target, new RectInt(0, 0, 8, 8), read, 0, 0);
            return (read.GetPixel32(4, 1), read.GetPixel32(4, 6));
        }

        Assert.Equal((Red, Green), Draw());
        // The later sampler's texture is replaced on the device when its size changes.
        top.Resize(4, 4);
        Filled(top, Green);
        Assert.Equal((Red, Green), Draw());
    });

    /// <summary>
    /// The split pass with a render texture that no draw has used yet as its bottom sampler, so that the device
    /// makes it inside the draw, and a green top: drawn by <paramref name="draw"/> into an 8x8 target made
    /// before, whose pixels are returned, with those of the new texture, each row bottom first.
    /// </summary>
    private static (Color32[] Target, Color32[] Made) DrawSamplingANewTarget(Platform.Raylib.Renderer renderer,
        Action<RenderTexture, Material> draw)
    {
        var made = new RenderTexture(4, 4, 0);
        var material = new Material(Shader.Find("Velmar/SplitScreen")!);
        material.SetTexture("_BottomTex", made);
        material.SetTexture("_TopTex", Filled(new Texture2D(2, 2), Green));
        var target = new RenderTexture(8, 8, 0);
        renderer.Prepare(target);
        draw(target, material);
        return (Read(renderer, target), Read(renderer, made));
    }

    private static Color32[] Read(Platform.Raylib.Renderer renderer, RenderTexture texture)
    {
        var read = new Texture2D(texture.Width, texture.Height);
        renderer.ReadPixels(texture, new RectInt(0, 0, texture.Width, texture.Height), read, 0, 0);
        return read.GetPixels32();
    }

    private static Color32 At(Color32[] pixels, int x, int y) => pixels[y * 8 + x];

    [Fact]
    public void A_blit_that_samples_a_render_texture_made_in_the_draw_lands_in_its_own_target() => InWindow(renderer =>
    {
        var (target, made) = DrawSamplingANewTarget(renderer, (target, material) => renderer.Blit(null, target, material, 0));

        // The whole target, not a 4x4 corner: the top right is green, the bottom samples the new texture.
        Assert.Equal(Green, At(target, 6, 6));
        Assert.Equal(Green, At(target, 1, 6));
        Assert.Equal(Clear, At(target, 1, 1));
        Assert.All(made, p => Assert.Equal(Clear, p));
    });

    [Fact]
    public void A_mesh_that_samples_a_render_texture_made_in_the_draw_lands_in_its_own_target_and_viewport() => InWindow(renderer =>
    {
        var quad = new Mesh
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var (target, made) = DrawSamplingANewTarget(renderer, (target, material) =>
        {
            // The left half of the target only.
            renderer.SetTarget(target, new RectInt(0, 0, 4, 8));
            renderer.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
            renderer.DrawMesh(new MeshDraw(quad, 0, Matrix4x4.Identity, material, 0, null, "quad"));
        });

        Assert.Equal(Green, At(target, 1, 6));
        Assert.Equal(Clear, At(target, 1, 1));
        Assert.Equal(Clear, At(target, 6, 6));
        Assert.All(made, p => Assert.Equal(Clear, p));
    });

    [Fact]
    public void An_opaque_mesh_drawn_into_a_new_depth_target_lands() => InWindow(renderer =>
    {
        // Both windings, so that the quad shows whichever way the pass culls.
        var quad = new Mesh
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2],
        };
        var material = new Material(Shader.Find("Unlit")!);
        material.SetColor("_Color", new Color(0f, 1f, 0f, 1f));
        var target = new RenderTexture(8, 8, 24);

        // The depth buffer's first bind is this draw's: left as it was made, it could hide the quad.
        renderer.SetTarget(target, new RectInt(0, 0, 8, 8));
        renderer.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        renderer.DrawMesh(new MeshDraw(quad, 0, Matrix4x4.Identity, material, 0, null, "quad"));

        Assert.All(Read(renderer, target), p => Assert.Equal(Green, p));
    });

    [Theory]
    [InlineData(8, 8, 4, 256L)]
    [InlineData(0, 8, 16, 1L)]
    [InlineData(8192, 8192, 16, 1_073_741_824L)]
    [InlineData(16384, 8192, 16, -1L)]
    [InlineData(23170, 23170, 4, 2_147_395_600L)]
    [InlineData(23171, 23171, 4, -1L)]
    public void A_new_target_uploads_its_colour_in_one_buffer_sized_without_overflow(int width, int height, int pixelBytes, long expected)
    {
        // -1: more than one upload takes, refused with the size it would need.
        if (expected < 0)
        {
            var ex = Assert.Throws<InvalidOperationException>(() => Platform.Raylib.Renderer.ColorUploadBytes(width, height, pixelBytes));
            Assert.Contains($"{width}x{height}", ex.Message, StringComparison.Ordinal);
            Assert.Contains(((long)width * height * pixelBytes).ToString(System.Globalization.CultureInfo.InvariantCulture), ex.Message, StringComparison.Ordinal);
        }
        else Assert.Equal((nuint)expected, Platform.Raylib.Renderer.ColorUploadBytes(width, height, pixelBytes));
    }

    /// <summary>Runs the window's device in a hidden 64x64 window on a virtual display of this test's own.</summary>
    private static void InWindow(Action<Platform.Raylib.Renderer> body)
    {
        using var display = VirtualDisplay.Start();
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "samplers");
        try
        {
            Assert.True(RL.IsWindowReady(), "No window opened on the virtual display.");
            using var renderer = new Platform.Raylib.Renderer(64, 64);
            body(renderer);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static Texture2D Filled(Texture2D texture, Color32 color)
    {
        texture.SetPixels32(Enumerable.Repeat(color, texture.Width * texture.Height).ToArray());
        texture.Apply();
        return texture;
    }

    /// <summary>An Xvfb server on a free display, named in this process's native environment while it runs.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        private VirtualDisplay(Process server) => _server = server;

        public static VirtualDisplay Start()
        {
            var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            Process server;
            try
            {
                server = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception ex)
            {
                throw new Xunit.Sdk.XunitException($"Xvfb could not start ({ex.Message}): window tests need a virtual X display (apt-get install xvfb; .ci/run does it).");
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // With -displayfd the server writes its display number once it accepts connections.
            var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            if (!int.TryParse(line, out var number))
            {
                server.Kill();
                throw new Xunit.Sdk.XunitException($"Xvfb named no display (it wrote \"{line}\").");
            }
            // GLFW reads the display from the C environment, which the managed one does not reach.
            if (SetEnv("DISPLAY", ":" + number, 1) != 0)
            {
                server.Kill();
                throw new Xunit.Sdk.XunitException("DISPLAY could not be set.");
            }
            return new VirtualDisplay(server);
        }

        public void Dispose()
        {
            _ = UnsetEnv("DISPLAY");
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(10_000);
            _server.Dispose();
        }

        [DllImport("libc", EntryPoint = "setenv")]
        private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [DllImport("libc", EntryPoint = "unsetenv")]
        private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    }
}
