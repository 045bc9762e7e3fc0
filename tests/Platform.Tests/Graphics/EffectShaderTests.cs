using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class EffectShaderTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    private static Texture2D Solid(Color c, int w = 1, int h = 1)
    {
        var t = new Texture2D(w, h) { Wrap = TextureWrapMode.Clamp };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    [Fact]
    public void The_ink_spread_shows_the_live_picture_where_the_mask_is_black_and_the_frozen_one_where_it_is_white()
    {
        var ink = new Material("Velmar/InkSpread");
        var mask = new Texture2D(2, 1) { Filter = FilterMode.Point };
        mask.SetPixels32([new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255)]);
        ink.SetTexture("_Mask", mask);
        ink.SetTexture("_ScrTex", Solid(Color.Red));
        var output = new RenderTexture(2, 1, 0);
        Rendering.Blit(Solid(Color.Blue), output, ink, 0);
        var pixels = ReadBack(output);
        AssertColor(new Color32(0, 0, 255, 255), pixels.GetPixel32(0, 0));
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(1, 0));
    }

    [Fact]
    public void The_burrow_keeps_its_hole_clear_and_darkens_the_rest_to_its_minimum()
    {
        var burrow = new Material("PZW/Burrow");
        burrow.SetFloat("_CenterX", 0.25f);
        burrow.SetFloat("_CenterY", 0.5f);
        burrow.SetFloat("_Size", 0.2f);
        burrow.SetFloat("_Coe", 0.01f);
        burrow.SetFloat("_Ratio", 1f);
        burrow.SetFloat("_Min", 0.5f);
        var output = new RenderTexture(8, 8, 0);
        Rendering.Blit(Solid(Color.White, 8, 8), output, burrow, 0);
        var pixels = ReadBack(output);
        AssertColor(new Color32(255, 255, 255, 255), pixels.GetPixel32(1, 4));
        AssertColor(new Color32(128, 128, 128, 255), pixels.GetPixel32(7, 4));
        AssertColor(new Color32(128, 128, 128, 255), pixels.GetPixel32(1, 0));
    }

    [Fact]
    public void X_ray_copies_draw_their_rim_colour_and_afterimages_fade_with_their_alpha()
    {
        var target = new RenderTexture(16, 8, 24);
        var cam = OrthoCamera(target, Color.Black);
        cam.OrthographicSize = 0.5f;
        var xray = new Material("Dorvik/Xray");
        xray.SetColor("_RimColor", new Color(1f, 0.5f, 0f, 1f));
        xray.SetFloat("_Intension", 0.5f);
        Quad("xray", new Vector3(-0.5f, 0f, 0f), xray);
        var ghost = new Material("Velmar/XrayAfterimage") { Color = Color.White };
        ghost.SetFloat("_Alpha", 0.25f);
        Quad("ghost", new Vector3(0.5f, 0f, 0f), ghost);
        cam.Render();
        var pixels = ReadBack(target);
        AssertColor(new Color32(128, 64, 0, 255), pixels.GetPixel32(4, 4));
        // Alpha blends like colour: 0.25 × 0.25 + 1 × 0.75.
        AssertColor(new Color32(64, 64, 64, 207), pixels.GetPixel32(12, 4));
        Assert.Equal(3000, xray.RenderQueue);
    }
}
