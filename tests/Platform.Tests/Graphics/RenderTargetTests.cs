/*
 * Draws small scenes into render textures on the headless CPU device and checks single pixels,
 * recorded commands and pool counts against worked-out values. A scene is set up with the
 * RenderScene helpers, drawn by a direct Render call or by letting the player run frames, and
 * fetched with ReadBack. The later tests leave cameras out and clear, blit or read targets through
 * the device itself. The running player comes first in every test, since the field starts it
 * before the test body.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class RenderTargetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts its own player
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    [Fact]
    public void A_camera_rendered_into_a_target_reads_back_its_scene()
    {
        var target = new RenderTexture(32, 32, 24, name: "capture");
        // The camera stands at z -10 and looks along +Z, so the red quad at z 0 is nearer than the
        // green one at z 1.
        var cam = OrthoCamera(target, Color.Blue);
        Quad("red", Vector3.Zero, new Material { Color = Color.Red });
        // A green quad behind the red one shows only where the red one does not cover it.
        Quad("green", new Vector3(0.5f, 0.5f, 1f), new Material { Color = Color.Green });
        cam.Render();

        var pixels = ReadBack(target);
        // The view is 2 x 2 units over 32 pixels: the red quad covers pixels 8 to 23 both ways.
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(8, 8));
        // The red quad spans -0.5 to 0.5, and (0.5 + 1) * 16 = 24 is the first pixel outside, so
        // 23 is the last one covered.
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(23, 23));
        AssertColor(new Color32(0, 0, 255, 255), pixels.GetPixel32(7, 8));
        AssertColor(new Color32(0, 0, 255, 255), pixels.GetPixel32(0, 31));
        // The green quad spans 0 to 1 both ways, which is pixels 16 to 31; 28 lies past the red
        // quad's last pixel.
        AssertColor(new Color32(0, 255, 0, 255), pixels.GetPixel32(28, 28));
        // Right of the red quad but below row 16, where the green one starts, so the background
        // shows.
        AssertColor(new Color32(0, 0, 255, 255), pixels.GetPixel32(28, 4));
        // Blue and green both have a red channel of 0, so the count finds red pixels only. It
        // would fall below 256 if green won where the quads overlap, pixels 16 to 23.
        Assert.Equal(16 * 16, Enumerable.Range(0, 32 * 32).Count(i => pixels.GetPixel32(i % 32, i / 32).R == 255));
    }

    [Fact]
    public void A_later_camera_that_clears_depth_only_draws_its_layers_into_its_viewport_over_the_earlier_picture()
    {
        var target = new RenderTexture(32, 32, 24, name: "stack");
        // The overlay is created before the scene camera, so it is its higher Depth that must put
        // it last. Drawn first, its green quad would be wiped by the scene camera's clear.
        var overlay = OrthoCamera(target, Color.Black, "overlay");
        overlay.Depth = 1f;
        overlay.ClearMode = CameraClearMode.DepthOnly;
        overlay.Viewport = new Rect(0f, 0f, 0.5f, 1f);   // the left half: one unit wide, two high
        // A layer is an index and the mask holds one bit per layer: layer 3 is bit 1 << 3.
        overlay.CullingMask = 1 << 3;
        var scene = OrthoCamera(target, Color.Red, "scene");
        scene.CullingMask = ~(1 << 3);
        // In the overlay's 16 x 32 pixel viewport this quad covers columns 4 to 11 and rows 12 to
        // 19.
        var green = Quad("green", Vector3.Zero, new Material { Color = Color.Green }, scale: 0.5f);
        green.SceneObject.Layer = 3;
        // Spans 0.25 to 0.75 across, which the scene camera puts in columns 20 to 27, outside the
        // overlay's half.
        Quad("blue", new Vector3(0.5f, 0f, 0f), new Material { Color = Color.Blue }, scale: 0.5f);
        // Running a frame, rather than calling Render on each camera, leaves the order of the two
        // to the player.
        _player.RunFrames(1);

        var pixels = ReadBack(target);
        AssertColor(new Color32(0, 255, 0, 255), pixels.GetPixel32(8, 16));    // the overlay's own layer, in its half
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(2, 2));     // the scene's clear colour kept under it
        // The scene camera would put the green quad in columns 12 to 19, so this pixel would be
        // green if its mask let layer 3 through.
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(16, 16));   // the scene camera leaves layer 3 out
        AssertColor(new Color32(0, 0, 255, 255), pixels.GetPixel32(24, 16));
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(30, 2));
        // The aspect comes from the viewport, 16 / 32 pixels, not from the square target.
        Assert.Equal(0.5f, overlay.Aspect);
    }

    [Fact]
    public void Cameras_with_a_target_draw_every_frame_and_screen_cameras_only_when_asked()
    {
        var target = new RenderTexture(8, 8, 0, name: "live");
        var withTarget = OrthoCamera(target, Color.Red, "withTarget");
        OrthoCamera(null, Color.Green, "toScreen");
        // Empties the command log so that the counts below cover just the two frames that follow.
        Device.ClearCommands();
        _player.RunFrames(2);
        Assert.Equal(2, Device.Commands.Count(c => c.Kind == GraphicsCommandKind.Clear && c.Target == "live"));
        Assert.DoesNotContain(Device.Commands, c => c.Target == "screen" && c.Kind == GraphicsCommandKind.Clear);
        AssertColor(new Color32(255, 0, 0, 255), ReadBack(target).GetPixel32(3, 3));

        Device.DrawsScreen = true;
        _player.RunFrames(1);
        // The log is not emptied again, but it held no screen clear before this frame, so a match
        // must come from it.
        Assert.Contains(Device.Commands, c => c.Target == "screen" && c.Kind == GraphicsCommandKind.Clear);

        // A camera's viewport and aspect follow its target.
        Assert.Equal((8, 8), (withTarget.PixelWidth, withTarget.PixelHeight));
        Assert.Equal(1f, withTarget.Aspect);
    }

    [Fact]
    public void Temporaries_are_reused_by_size_and_format_and_freed_when_idle()
    {
        _player.RunFrames(1);
        var a = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        // The first texture is in use again here, so the same request has to give a second one.
        var other = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(a, other);
        var fl = RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.ARGBFloat);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(other);
        RenderTexture.ReleaseTemporary(fl);
        // A second release of the same texture, and the release of one that did not come from the
        // pool, must not add to the count: the three are a, other and fl.
        RenderTexture.ReleaseTemporary(fl);
        RenderTexture.ReleaseTemporary(new RenderTexture(4, 4));
        Assert.Equal(3, RenderTexturePool.FreeCount);
        // Another width, height or depth is a new texture; the same kind is found behind others.
        foreach (var (w, h, depth) in new[] { (32, 32, 0), (64, 16, 0), (64, 32, 24) })
        {
            var fresh = RenderTexture.GetTemporary(w, h, depth);
            Assert.DoesNotContain(fresh, new[] { a, other, fl });
            // Released and then destroyed, so that these extra textures do not count among the
            // three still expected further down.
            RenderTexture.ReleaseTemporary(fresh);
            EngineObject.DestroyNow(fresh);
        }
        var again = RenderTexture.GetTemporary(64, 32);
        // Both free textures fit the request, and the test does not fix which one is handed out.
        Assert.Contains(again, new[] { a, other });
        Assert.Same(fl, RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.ARGBFloat));
        RenderTexture.ReleaseTemporary(again);
        RenderTexture.ReleaseTemporary(fl);

        // Idle for one frame short of 300: still kept.
        _player.RunFrames(299);
        Assert.Equal(3, RenderTexturePool.FreeCount);
        // No frame ran between the releases, so all three reach 300 idle frames together and are
        // freed at once.
        _player.RunFrames(1);
        Assert.Equal(0, RenderTexturePool.FreeCount);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void Reading_pixels_clips_to_both_sides_and_drops_alpha_for_rgb_textures()
    {
        var target = new RenderTexture(4, 4, 0);
        // Active picks the target ReadPixels reads from, while SetTarget picks the one Clear
        // fills, so both are set.
        RenderTexture.Active = target;
        Rendering.Device.SetTarget(target, new RectInt(0, 0, 4, 4));
        Rendering.Device.Clear(false, true, new Color(1f, 0.5f, 0f, 0.25f));
        var rgb = new Texture2D(3, 3, TextureFormat.RGB24);
        // The 4 x 4 rect starting at (2, 2) has only 2 x 2 pixels inside the target; they land on
        // (1, 1) to (2, 2) of the texture and leave (0, 0) alone.
        rgb.ReadPixels(new Rect(2, 2, 4, 4), 1, 1);
        // 0.5 * 255 = 127.5 is stored as 128, and the target's alpha of 0.25 reads as 255 because
        // RGB24 holds none.
        AssertColor(new Color32(255, 128, 0, 255), rgb.GetPixel32(1, 1));
        AssertColor(new Color32(255, 128, 0, 255), rgb.GetPixel32(2, 2));
        AssertColor(new Color32(0, 0, 0, 255), rgb.GetPixel32(0, 0));

        // A released target comes back cleared.
        target.Release();
        Assert.False(target.IsCreated());
        Assert.True(target.Create());
        AssertColor(new Color32(0, 0, 0, 0), ReadBack(target).GetPixel32(0, 0));
    }

    [Fact]
    public void Eight_bit_targets_clamp_and_float_targets_keep_values()
    {
        var material = new Material(new Shader("Test/Scale", [new ShaderPass("scale", "", "void main() {}", RenderState.FullScreen)], "test-scale"));
        // The key must equal the one given to the shader pass above, as it ties the pass to this
        // kernel.
        ShaderKernels.Register("test-scale", new ScaleKernel());
        var source = new Texture2D(1, 1);
        source.SetPixel(0, 0, new Color(0.6f, 0.2f, 0.1f, 1f));
        var eight = new RenderTexture(1, 1, 0);
        var floats = new RenderTexture(1, 1, 0, RenderTextureFormat.ARGBFloat);
        Rendering.Blit(source, eight, material, 0);
        Rendering.Blit(source, floats, material, 0);
        // The kernel yields 0.6 * 3 = 1.8, which the eight-bit target holds as 1 and the float
        // target keeps.
        Assert.Equal(1f, Device.ReadColors(eight)[0].R);
        Assert.Equal(0.6f * 3f, Device.ReadColors(floats)[0].R, 2);

        // Eight bits round to the nearest 255th (0.36 is 91.8 of them) and hold each channel in 0..1.
        Rendering.Device.SetTarget(eight, new RectInt(0, 0, 1, 1));
        Rendering.Device.Clear(false, true, new Color(0.36f, -0.5f, 2f, 0.36f));
        Assert.Equal(new Color(92f / 255f, 0f, 1f, 92f / 255f), Device.ReadColors(eight)[0]);
        Rendering.Device.SetTarget(floats, new RectInt(0, 0, 1, 1));
        Rendering.Device.Clear(false, true, new Color(0.36f, -0.5f, 2f, 0.36f));
        Assert.Equal(new Color(0.36f, -0.5f, 2f, 0.36f), Device.ReadColors(floats)[0]);
    }

    private sealed class ScaleKernel : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            var s = context.Source;
            // Each target pixel becomes three times the source sample at its own uv, enough to
            // push 0.6 out of the 0..1 range.
            context.ForEachPixel((uv, _, _) => s.Sample(uv) * 3f);
            return true;
        }
    }
}
