using System.Diagnostics;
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
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255);

    [Fact]
    public void A_pass_samples_each_of_its_textures_after_one_of_them_changed_size()
    {
        using var display = VirtualDisplay.Start();
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "samplers");
        try
        {
            Assert.True(RL.IsWindowReady(), "No window opened on the virtual display.");
            using var renderer = new Platform.Raylib.Renderer(64, 64);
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
