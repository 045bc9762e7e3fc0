using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

/// <summary>The baked-clip shader on the headless device: a quad filling an 8 × 8 screen, clips of two solid frames.</summary>
public sealed class BakedClipShaderTests : IDisposable
{
    private const float Dt = 0.1f;
    private static readonly Color[,] Frames = { { Color.Red, Color.Green }, { Color.Blue, Color.White } };
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(Dt);
    private readonly Material _material = new("Velmar/AnimMap");
    private readonly MeshRenderer _renderer;

    public BakedClipShaderTests()
    {
        Screen.SetSize(8, 8);
        Rendering.Headless!.DrawsScreen = true;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        camera.OrthographicSize = 0.5f;
        // Two frames across and two clips down, 2 × 2 texels each; clip 0 is the top strip.
        var texture = new Texture2D(4, 4) { Filter = FilterMode.Point };
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, Frames[y < 2 ? 1 : 0, x / 2]);
        texture.Apply();
        _material.MainTexture = texture;
        _material.SetFloat("_ClipCount", 2f);
        _material.SetFloat("_FrameCount", 2f);
        var quad = new SceneObject("unit");
        quad.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        _renderer = quad.AddComponent<MeshRenderer>();
        _renderer.SharedMaterial = _material;
    }

    public void Dispose() => _player.Dispose();

    private Color Draw(float phase, int clip, float held = 0f)
    {
        // The next frame draws at the clock plus one frame; the clip started phase × 2 s before that.
        var block = new MaterialPropertyBlock();
        block.SetFloat("_AnimLen", 2f);
        block.SetInt("_TextureIndex", clip);
        block.SetFloat("_OffsetTime", FrameClock.Time + Dt - phase * 2f);
        block.SetFloat("_LastFrameTime", held);
        _renderer.SetPropertyBlock(block);
        _player.RunFrames(1);
        return Rendering.Headless!.ReadColors(null)[4 * 8 + 4];
    }

    [Theory]
    [InlineData(0.25f, 0, 0, 0)]
    [InlineData(0.75f, 0, 0, 1)]
    [InlineData(1.25f, 0, 0, 0)] // the next pass
    [InlineData(0.25f, 1, 1, 0)]
    [InlineData(0.75f, 1, 1, 1)]
    [InlineData(-0.25f, 0, 0, 1)] // a clock behind the start wraps into the pass before
    public void The_clip_plays_its_frames_from_the_clock(float phase, int clip, int row, int frame)
    {
        var c = Draw(phase, clip);
        Assert.True(Near(Frames[row, frame], c), $"expected {Frames[row, frame]}, got {c}");
    }

    [Fact]
    public void An_ended_clip_holds_its_last_point_and_a_dissolved_unit_vanishes()
    {
        _material.SetColor("_MainColor", new Color(1f, 0.5f, 1f, 1f));
        Assert.True(Near(new Color(0f, 0.5f, 0f), Draw(0.1f, 0, held: 0.9f)));
        _material.SetFloat("_DissolveThreshold", 1.01f);
        Assert.True(Near(Camera.AllCameras[0].BackgroundColor, Draw(0.1f, 0)));
    }

    [Theory]
    [InlineData(0.6f, false, 0, 0.5625f, 0.75f)]
    [InlineData(0.6f, true, 0, 0.6875f, 0.75f)]   // mirrored inside its frame
    [InlineData(1f, false, 0, 0.8125f, 0.75f)]    // a held end stays on the last frame
    [InlineData(0.1f, false, 1, 0.0625f, 0.25f)]  // the second clip is the strip below the first
    public void A_point_of_the_quad_reads_its_frame_of_its_clip_strip(float phase, bool flip, int clip, float u, float v)
    {
        // Four frames across, two clips down; the point sits a quarter across and half up its frame.
        var uv = BakedClipKernel.ClipUv(new Vector2(0.25f, 0.5f), 4f, 2f, clip, phase, flip);
        Assert.Equal(u, uv.X, 4);
        Assert.Equal(v, uv.Y, 4);
    }

    [Theory]
    [InlineData(5f, 4f, 2f, 0f, 0.5f)]
    [InlineData(3.5f, 4f, 2f, 0f, 0.75f)]
    [InlineData(9.5f, 4f, 2f, 0f, 0.75f)]
    [InlineData(5f, 4f, 4f, 0f, 0.25f)]
    [InlineData(5f, 4f, 2f, 0.9f, 0.9f)]
    public void The_phase_runs_from_the_offset_over_the_length_unless_an_end_is_held(float time, float offset, float length, float held, float phase) =>
        Assert.Equal(phase, BakedClipKernel.Phase(time, offset, length, held), 4);

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 0.02f && Math.Abs(a.G - b.G) < 0.02f && Math.Abs(a.B - b.B) < 0.02f;
}
