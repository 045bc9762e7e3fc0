/*
 * Checks four screen and mask effects by what they draw and by the values they hand to their
 * materials. The blueprint filter, the burrow and the split screen are put on the camera of Scene;
 * frames are then run on the software device and the result is read with Pixel. Burrows are opened
 * and closed by name through the static NotiCenter, not by direct calls. MaskShaderProperties
 * needs no camera and is checked through its renderer's property block.
 */
using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

namespace Velmar.Tests.world.effects;

public sealed class ScreenFilterTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly CpuGraphicsDevice _device;

    public ScreenFilterTests()
    {
        Screen.SetSize(40, 80);
        _device = Rendering.Headless!;
        // Drawing to the screen is switched on so that ReadColors(null) returns the composed
        // picture.
        _device.DrawsScreen = true;
    }

    public void Dispose() => _player.Dispose();

    /// <summary>The main camera over a grey ground with a white square on its left half.</summary>
    private static Camera Scene()
    {
        var go = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view's height is 2 units, so 80 rows show 4 units at 20 pixels a unit. The
        // square of one unit then covers columns 0 to 20 and rows 30 to 50.
        camera.OrthographicSize = 2f;
        camera.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        var quad = new SceneObject("Square");
        quad.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        quad.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.White };
        return camera;
    }

    /// <summary>
    /// Pixels lie row by row and row 0 is the bottom one, as the split-screen test relies on. A
    /// call reads the whole screen, so the value is that of the latest frame.
    /// </summary>
    private Color Pixel(int x, int y) => _device.ReadColors(null)[y * Screen.Width + x];

    /// <summary>
    /// Rows 5 and 6 repeat the colours of rows 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, "78ADBD", "150376")]
    [InlineData(1, "2E1A08", "A1764F")]
    [InlineData(2, "080000", "8056C9")]
    [InlineData(3, "04082E", "49BAD8")]
    [InlineData(4, "4D2625", "EBD5D4")]
    [InlineData(5, "080000", "8056C9")]
    [InlineData(6, "2E1A08", "A1764F")]
    public void Each_colour_row_sets_background_and_line_from_its_hex_texts(int row, string back, string line)
    {
        var filter = new SceneObject("F").AddComponent<BluePrintCameraFilter>();
        filter.SetColor(row);
        // Two hex digits make one channel: "78" is 120, and 120 / 255 is the expected value.
        static float[] Rgb(string hex) => [.. Enumerable.Range(0, 3).Select(i => int.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber) / 255f)];
        Assert.Equal(Rgb(back), new[] { filter.backGrandR, filter.backGrandG, filter.backGrandB });
        Assert.Equal(Rgb(line), new[] { filter.lineR, filter.lineG, filter.lineB });
        Assert.Equal(new Color(0x80 / 255f, 0x56 / 255f, 0xC9 / 255f, 0f), BluePrintCameraFilter.HexToColor("8056C900"));
        // The fourth pair is alpha, here 0x78 / 255; the case before it shows that an alpha of 00
        // is kept as 0.
        Assert.Equal(new Color(0x12 / 255f, 0x34 / 255f, 0x56 / 255f, 0x78 / 255f), BluePrintCameraFilter.HexToColor("12345678"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_colour_row_outside_the_table_changes_nothing(int row)
    {
        var filter = new SceneObject("F").AddComponent<BluePrintCameraFilter>();
        filter.SetColor(row);
        // These are the filter's starting colours, black ground and white line, so a bad row
        // neither throws nor sets part of a colour.
        Assert.Equal((0f, 0f, 0f, 1f, 1f, 1f), (filter.backGrandR, filter.backGrandG, filter.backGrandB, filter.lineR, filter.lineG, filter.lineB));
    }

    [Fact]
    public void The_blueprint_draws_edges_in_the_line_colour_over_the_background_and_restarts_its_clock_past_100()
    {
        var camera = Scene();
        var filter = camera.SceneObject.AddComponent<BluePrintCameraFilter>();
        filter.SetColor(3);
        _player.RunFrames(2);
        var back = BluePrintCameraFilter.HexToColor("04082EFF");
        var line = BluePrintCameraFilter.HexToColor("49BAD8FF");
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;
        // The square fills x 0..20 of 40 (its right edge at pixel 20); flat ground between grid lines is background.
        Assert.True(Near(Pixel(30, 43), back), $"Ground is {Pixel(30, 43)}.");
        Assert.True(Near(Pixel(10, 43), back), $"Inside the square is {Pixel(10, 43)}.");
        // The square's edge falls on the border between two columns, so the line may be drawn in
        // either.
        Assert.True(Near(Pixel(20, 43), line) || Near(Pixel(19, 43), line), $"The edge is {Pixel(19, 43)} / {Pixel(20, 43)}.");

        filter.TimeX = 99.99f;
        _player.RunFrames(1);
        // The frame takes the clock past 100, and it starts again near 0 instead of running on.
        Assert.InRange(filter.TimeX, 0f, 0.02f);
        // The material is kept in a local so that the test can still ask about it once the filter
        // is disabled.
        var made = filter.SCMaterial;
        filter.Enabled = false;
        Assert.False(made.IsAlive());
    }

    /// <summary>
    /// The numbers travel as texts, which is why a burrow has to parse them and may meet a bad one.
    /// </summary>
    private static JsonData Event(string name, string x, string y, string size) =>
        JsonData.Parse($$"""{"name": "{{name}}", "PosX": "{{x}}", "PosY": "{{y}}", "Size": "{{size}}"}""")!;

    [Fact]
    public void A_burrow_opens_on_its_own_name_grows_its_hole_over_a_second_and_closes_on_its_name()
    {
        var camera = Scene();
        var burrow = camera.SceneObject.AddComponent<Burrow>();
        burrow.mName = "cave";
        burrow.Min = 0.1f;
        burrow.Transparce = 0.02f;
        var other = camera.SceneObject.AddComponent<Burrow>();
        other.mName = "other";
        _player.RunFrames(1);
        // A burrow switches itself off when it starts but goes on listening, so an event can still
        // open it.
        Assert.False(burrow.Enabled);

        NotiCenter.DispatchEvent("OpenBurrow", Event("nobody", "1", "2", "1"));
        Assert.False(burrow.Enabled);
        NotiCenter.DispatchEvent("OpenBurrow", Event("cave", "30", "40", "0.4"));
        Assert.True(burrow.Enabled);
        Assert.False(other.Enabled);
        Assert.Equal(new Vector2(30f, 40f), burrow.Pos);
        _player.RunFrames(30);
        // Half-way through the second the hole has part of its size; the next 35 frames take it
        // past the end.
        Assert.InRange(burrow.Size, 0.05f, 0.39f);
        _player.RunFrames(35);
        Assert.Equal(0.4f, burrow.Size, 4);

        // Radius 0.2 of the screen round (0.75, 0.5): clear there, darkened to the minimum in the far corner.
        Assert.True(Pixel(30, 40).R > 0.45f, $"The hole shows {Pixel(30, 40)}.");
        // The ground of 0.5 times the minimum of 0.1 gives 0.05, with a margin for rounding.
        Assert.InRange(Pixel(2, 2).R, 0.03f, 0.07f);
        var second = new Texture2D(1, 1);
        burrow.textture = second;
        _player.RunFrames(1);
        var material = burrow.SCMaterial!;
        // The position is divided by the screen size: 30 / 40 = 0.75 and 40 / 80 = 0.5. The size
        // of 0.4 is a diameter, so the shader gets 0.2.
        Assert.Equal((0.75f, 0.5f, 0.2f), (material.GetFloat("_CenterX"), material.GetFloat("_CenterY"), material.GetFloat("_Size")), new Near3());
        Assert.Equal((0.02f, 1.7f, 0.1f), (material.GetFloat("_Coe"), material.GetFloat("_Ratio"), material.GetFloat("_Min")));
        // The texture was replaced while the burrow was open, and the next frame already uses the
        // new one.
        Assert.Same(second, material.GetTexture("_Mask2"));

        NotiCenter.DispatchEvent("ClosedBurrow", JsonData.Parse("""{"name": "other"}"""));
        Assert.True(burrow.Enabled);
        NotiCenter.DispatchEvent("ClosedBurrow", JsonData.Parse("""{"name": "cave"}"""));
        Assert.False(burrow.Enabled);
        _player.RunFrames(1);
        Assert.Equal(0.5f, Pixel(2, 2).R, 2);
    }

    [Fact]
    public void A_second_open_starts_another_size_tween_from_0_over_a_second_of_game_time_and_leaves_the_first_running()
    {
        var burrow = Scene().SceneObject.AddComponent<Burrow>();
        // A name of its own: burrows of earlier tests may still listen.
        burrow.mName = "second cave";
        _player.RunFrames(1);
        // Tweens from elsewhere may be alive, so the counts below are taken relative to this
        // number.
        var others = Platform.Tween.Tweens.Count;
        // Frames of 0.25 s at half speed: 0.125 s of game time each.
        FrameClock.TimeScale = 0.5f;
        NotiCenter.DispatchEvent("OpenBurrow", Event("second cave", "30", "40", "0.4"));
        // Four steps give 0.5 s of game time, so the first tween is half-way when the second open
        // arrives.
        for (var i = 0; i < 4; i++) _player.Step(0.25f);
        Assert.InRange(burrow.Size, 0.05f, 0.39f);

        NotiCenter.DispatchEvent("OpenBurrow", Event("second cave", "10", "20", "0.8"));
        Assert.Equal(0f, burrow.Size);
        Assert.Equal(new Vector2(10f, 20f), burrow.Pos);
        _player.Step(0.25f);
        // Two tweens more than at the start: the second open did not stop the first.
        Assert.Equal(others + 2, Platform.Tween.Tweens.Count);

        // The first tween has ended (1 s after the first open); the second still runs, alone.
        for (var i = 0; i < 5; i++) _player.Step(0.25f);
        Assert.Equal(others + 1, Platform.Tween.Tweens.Count);
        // Above 0.41 the size is beyond the first target of 0.4, so it can only come from the
        // second tween, which is 0.75 s into its second.
        Assert.InRange(burrow.Size, 0.41f, 0.79f);
        for (var i = 0; i < 2; i++) _player.Step(0.25f);
        Assert.Equal(0.8f, burrow.Size, 4);
        Assert.Equal(others, Platform.Tween.Tweens.Count);
    }

    private sealed class Near3 : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;

        public int GetHashCode((float, float, float) obj) => 0;
    }

    /// <summary>
    /// In the second row X and Y are fine and just the size is empty. The position must still stay
    /// at zero, so the numbers have to be read before any of them is stored.
    /// </summary>
    [Theory]
    [InlineData("x1", "2", "0.5")]
    [InlineData("1", "2", "")]
    public void A_burrow_event_with_a_bad_number_or_no_name_leaves_the_burrow_as_it_was(string x, string y, string size)
    {
        var prior = CultureInfo.CurrentCulture;
        // With a comma for decimals and a point for groups, "12.5" read by the current culture
        // would become 125. The clone is needed because the invariant culture itself cannot be
        // changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var burrow = Scene().SceneObject.AddComponent<Burrow>();
            burrow.mName = "cave";
            _player.RunFrames(1);
            NotiCenter.DispatchEvent("OpenBurrow", Event("cave", x, y, size));
            NotiCenter.DispatchEvent("OpenBurrow", JsonData.Parse("""{"PosX": "1", "PosY": "2", "Size": "3"}"""));
            Assert.False(burrow.Enabled);
            Assert.Equal(Vector2.Zero, burrow.Pos);
            // Numbers are read the invariant way whatever the machine's culture.
            NotiCenter.DispatchEvent("OpenBurrow", Event("cave", "12.5", "2", "0.5"));
            Assert.Equal(new Vector2(12.5f, 2f), burrow.Pos);
        }
        finally
        {
            // The culture is put back even when an assertion fails, so that later tests do not
            // parse numbers with the altered one.
            CultureInfo.CurrentCulture = prior;
        }
    }

    [Fact]
    public void The_split_material_gets_the_picture_under_its_texture_name_and_no_material_passes_it_through()
    {
        var camera = Scene();
        var split = camera.SceneObject.AddComponent<TwoCmr>();
        _player.RunFrames(1);
        // Without a material the camera's grey arrives unchanged.
        Assert.Equal(0.5f, Pixel(30, 70).R, 2);

        var top = new Texture2D(1, 1);
        top.SetPixel(0, 0, Color.Red);
        top.Apply();
        split.m_mat = new Material("Velmar/SplitScreen");
        split.m_mat.SetTexture("_TopTex", top);
        split.m_texName = "_BottomTex";
        // The border at 0.25 of 80 rows is row 20. Row 5 below it shows the camera's picture, rows
        // 25 and 70 above it the red texture.
        split.m_bounY = 0.25f;
        _player.RunFrames(1);
        Assert.Equal(0.25f, split.m_mat.GetFloat("_BoundY"));
        Assert.Equal(Color.Red, Pixel(30, 70));
        Assert.Equal(0.5f, Pixel(30, 5).R, 2);
        Assert.Equal(Color.Red, Pixel(30, 25));
    }

    [Fact]
    public void The_mask_is_bound_only_when_its_percentage_changes()
    {
        var go = new SceneObject("Masked");
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var renderer = go.AddComponent<MeshRenderer>();
        var mask = go.AddComponent<MaskShaderProperties>();
        mask.m_width = 4;
        mask.m_height = 2;
        // Adding the component already enabled it with its default size. The mask is made on
        // enabling, so it is switched off and on to use the 4 × 2 set here.
        mask.Enabled = false;
        mask.Enabled = true;
        var first = mask.m_maskTex!;
        Assert.Equal((4, 2), (first.Width, first.Height));
        Assert.All(first.GetPixels32(), c => Assert.Equal(default, c));
        _player.RunFrames(2);
        // The percentage has not changed since enabling, so the renderer is left without a
        // property block.
        Assert.False(renderer.HasPropertyBlock);

        mask.m_maskPer = 0.3f;
        _player.RunFrames(1);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Same(first, block.GetTexture("_Mask"));
        // The percentage is remembered, and the next frames compare against it to tell whether to
        // bind again.
        Assert.Equal(0.3f, mask.m_lastMaskPer);

        // Enabling again replaces the mask, and the old one does not linger.
        mask.Enabled = false;
        mask.Enabled = true;
        Assert.False(first.IsAlive());
        Assert.NotSame(first, mask.m_maskTex);
    }
}
