/*
 * Checks particle system lifetime, texture sampling and formats, and the clipboard's fallback to
 * memory. The player advances 0.1 seconds a frame, which the particle test relies on for its frame
 * counts.
 */
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class ParticleAndSampleTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    [Fact]
    public void A_one_shot_system_stops_after_its_duration_and_dies_after_its_particles()
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.StartLifetime = 0.3f;
        Assert.True(ps.IsPlaying);
        // Six frames reach 0.6 seconds, past the 0.5 duration, but a particle born near the end
        // lives 0.3 longer, until about 0.8. Three more frames reach 0.9, when none is left.
        _player.RunFrames(6);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        _player.RunFrames(3);
        Assert.False(ps.IsAlive());
        ps.Play();
        Assert.True(ps.IsAlive());
        ps.Stop();
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Bilinear_sample_blends_pixel_centres()
    {
        var t = new Texture2D(2, 1) { Wrap = TextureWrapMode.Clamp };
        t.SetPixel32(0, 0, new Color32(0, 0, 0, 255));
        t.SetPixel32(1, 0, new Color32(200, 0, 0, 255));
        // With two pixels the centres lie at u = 0.25 and 0.75, so 0.5 is an even mix of 0 and
        // 200. At u = 1 clamping holds the last pixel.
        Assert.Equal(0f, t.GetPixelBilinear(0.25f, 0.5f).R, 4);
        Assert.Equal(100 / 255f, t.GetPixelBilinear(0.5f, 0.5f).R, 4);
        Assert.Equal(200 / 255f, t.GetPixelBilinear(1f, 0.5f).R, 4);

        var rgb = new Texture2D(1, 1, TextureFormat.RGB24);
        rgb.SetPixel(0, 0, new Color(1, 0, 0, 0));
        // The format stores no alpha, so the 0 written reads back as opaque.
        Assert.Equal(255, rgb.GetPixel32(0, 0).A);
        rgb.Resize(3, 2);
        Assert.Equal((3, 2, 6), (rgb.Width, rgb.Height, rgb.GetPixels().Length));
    }

    [Fact]
    public void Clipboard_keeps_text_in_memory_unless_a_provider_is_set()
    {
        Clipboard.Text = "a";
        Assert.Equal("a", Clipboard.Text);
        string? system = null;
        Clipboard.UseProvider(() => system, s => system = s);
        Clipboard.Text = "b";
        Assert.Equal("b", system);
        // With a provider that throws on both read and write, the text must still survive in
        // memory and no exception may reach the caller.
        Clipboard.UseProvider(() => throw new InvalidOperationException(), _ => throw new InvalidOperationException());
        Clipboard.Text = "c";
        Assert.Equal("c", Clipboard.Text);
    }
}
