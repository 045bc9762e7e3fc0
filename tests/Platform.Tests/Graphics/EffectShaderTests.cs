/*
 * Draws four groups of custom shaders on a headless player and compares single pixels of the
 * result with numbers worked out by hand. A test fills a material with properties and small
 * textures, draws it into a tiny render target, either by a blit or through a camera and quads,
 * and then reads the target back. Sizes and positions are picked so that a checked pixel falls
 * clearly into one region of the effect. Changing a shader constant or a target size therefore
 * means working out the expected colours again.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class EffectShaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets a freshly started
    /// player that is disposed when it ends.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// The colour is the same wherever it is sampled, so the default single texel can stand for a
    /// picture of any size. A caller that changes pixels afterwards has to call Apply again, as the
    /// burrow test does.
    /// </summary>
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
        // Three texels for three output pixels, point filtered, so each pixel reads exactly one
        // mask value.
        var mask = new Texture2D(3, 1) { Filter = FilterMode.Point };
        mask.SetPixels32([new Color32(0, 0, 0, 255), new Color32(64, 64, 64, 255), new Color32(255, 255, 255, 255)]);
        ink.SetTexture("_Mask", mask);
        ink.SetTexture("_ScrTex", Solid(Color.Red));
        var output = new RenderTexture(3, 1, 0);
        // The live picture is half transparent; the composite is opaque.
        Rendering.Blit(Solid(new Color(0f, 0f, 1f, 0.5f)), output, ink, 0);
        var pixels = ReadBack(output);
        AssertColor(new Color32(0, 0, 255, 255), pixels.GetPixel32(0, 0));
        // The mask is 64/255 here, so red gets 64 and the live blue keeps 255 - 64 = 191.
        AssertColor(new Color32(64, 0, 191, 255), pixels.GetPixel32(1, 0));
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(2, 0));
    }

    [Fact]
    public void The_burrow_keeps_its_hole_clear_and_darkens_the_rest_to_its_minimum()
    {
        var burrow = new Material("PZW/Burrow");
        // The hole is centred on pixel (2, 4) of 8 x 8; the ratio stretches distances along y.
        burrow.SetFloat("_CenterX", 0.3125f);
        burrow.SetFloat("_CenterY", 0.5625f);
        // The picture is clear up to a distance of 0.3 and reaches its minimum at 0.3 + 0.1 = 0.4.
        burrow.SetFloat("_Size", 0.3f);
        burrow.SetFloat("_Coe", 0.1f);
        burrow.SetFloat("_Ratio", 2f);
        burrow.SetFloat("_Min", 0.5f);
        // The second mask spares the pixel where it is black.
        var mask = Solid(Color.White, 8, 8);
        mask.Filter = FilterMode.Point;
        mask.SetPixel(7, 0, Color.Black);
        mask.Apply();
        burrow.SetTexture("_Mask2", mask);
        var output = new RenderTexture(8, 8, 0);
        Rendering.Blit(Solid(new Color(1f, 1f, 1f, 0.5f), 8, 8), output, burrow, 0);
        var pixels = ReadBack(output);
        AssertColor(new Color32(255, 255, 255, 128), pixels.GetPixel32(2, 4));
        AssertColor(new Color32(255, 255, 255, 128), pixels.GetPixel32(4, 4));   // 0.25 across
        AssertColor(new Color32(128, 128, 128, 128), pixels.GetPixel32(2, 6));   // 0.25 up, twice that stretched
        // The pixel centre is 5.5/8 - 0.3125 = 0.375 away, 0.75 of the way through the edge. The
        // falloff is smooth, not linear: 0.75² × (3 - 1.5) = 0.844, which leaves 0.5 + 0.5 × 0.156
        // = 0.578, or 147.
        AssertColor(new Color32(147, 147, 147, 128), pixels.GetPixel32(5, 4));   // three quarters into the soft edge
        AssertColor(new Color32(128, 128, 128, 128), pixels.GetPixel32(7, 4));
        AssertColor(new Color32(128, 128, 128, 128), pixels.GetPixel32(1, 0));
        AssertColor(new Color32(255, 255, 255, 128), pixels.GetPixel32(7, 0));
    }

    [Fact]
    public void The_blueprint_draws_edges_in_the_line_colour_over_a_scrolling_grid_on_the_background()
    {
        var blueprint = new Material("Velmar/BluePrint");
        foreach (var (name, value) in new[] { ("backGrandR", 0.1f), ("backGrandG", 0.2f), ("backGrandB", 0.3f), ("lineR", 0.9f), ("lineG", 0.8f), ("lineB", 0.7f) })
            blueprint.SetFloat(name, value);
        // A grid cell is 40 screen pixels: on a screen 8 wide a line takes the first quarter less 0.025 × 40
        // pixels of scroll (column 0), on one 4 high the first half less the scroll (rows 0 and 1).
        blueprint.SetVector("_ScreenResolution", new Vector4(8f, 4f, 0f, 0f));
        // The 8 output rows span only 4 screen pixels, so the line's 2 - 1 = 1 screen pixel covers
        // two rows.
        blueprint.SetFloat("_TimeX", 0.25f);
        // Black on the left half, grey 0.2 on the right: an edge between columns 3 and 4, four times as strong.
        var source = new Texture2D(8, 8) { Filter = FilterMode.Point, Wrap = TextureWrapMode.Clamp };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) source.SetPixel32(x, y, x < 4 ? new Color32(0, 0, 0, 255) : new Color32(51, 51, 51, 255));
        source.Apply();
        // Float storage is needed because the tolerance of 1e-3 below is finer than one 8-bit step
        // (1/255).
        var output = new RenderTexture(8, 8, 0, RenderTextureFormat.ARGBFloat);
        Rendering.Blit(source, output, blueprint, 0);
        var colors = Rendering.Headless!.ReadColors(output);
        Color At(int x, int y) => colors[y * 8 + x];
        var back = new Color(0.1f, 0.2f, 0.3f, 1f);
        // A quarter of the way from background to line colour: red is 0.1 + 0.25 × 0.8 = 0.3.
        var grid = new Color(0.3f, 0.35f, 0.4f, 1f);
        // The step of 0.2 times four gives a weight of 0.8: red is 0.1 + 0.8 × 0.8 = 0.74.
        var edge = new Color(0.74f, 0.68f, 0.62f, 1f);
        foreach (var (x, y, expected) in new[] { (6, 5, back), (1, 5, back), (6, 2, back), (0, 5, grid), (6, 0, grid), (6, 1, grid), (3, 5, edge), (4, 5, edge) })
        {
            var c = At(x, y);
            Assert.True(Math.Abs(c.R - expected.R) < 1e-3f && Math.Abs(c.G - expected.G) < 1e-3f && Math.Abs(c.B - expected.B) < 1e-3f && c.A == 1f,
                $"({x}, {y}): expected {expected}, got {c}.");
        }
    }

    [Fact]
    public void X_ray_copies_draw_their_rim_colour_and_afterimages_fade_with_their_alpha()
    {
        var target = new RenderTexture(16, 8, 24);
        var cam = OrthoCamera(target, Color.Black);
        // Half the view height, so the 16 x 8 target shows 2 x 1 world units and the quads at x =
        // -0.5 and 0.5 are centred on columns 4 and 12.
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
        // The rim colour times "_Intension": (1, 0.5, 0) × 0.5, with the target left opaque.
        AssertColor(new Color32(128, 64, 0, 255), pixels.GetPixel32(4, 4));
        // Alpha blends like colour: 0.25 × 0.25 + 1 × 0.75.
        AssertColor(new Color32(64, 64, 64, 207), pixels.GetPixel32(12, 4));
        Assert.Equal(3000, xray.RenderQueue);
    }
}
