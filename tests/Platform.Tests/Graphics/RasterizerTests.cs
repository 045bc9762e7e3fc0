using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

/// <summary>
/// Meshes and lines drawn by the headless device into float targets, mostly with identity view and
/// projection so that positions are clip space and pixel centres lie at known points.
/// </summary>
public sealed class RasterizerTests : IDisposable
{
    private static readonly Color Dst = new(0.2f, 0.4f, 0.6f, 0.8f);
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public RasterizerTests() => ShaderKernels.Register("test-raster", new AttributeKernel());

    public void Dispose() => _player.Dispose();

    /// <summary>Shows a fragment's texture coordinates in red and green and its vertex red in blue.</summary>
    private sealed class AttributeKernel : ShaderKernel
    {
        public override Color Shade(in Fragment fragment, DrawContext draw) => new(fragment.Uv.X, fragment.Uv.Y, fragment.Color.R, 1f);
    }

    private static RenderTexture Target(int width, int height, Color background, RectInt? viewport = null)
    {
        var target = new RenderTexture(width, height, 24, RenderTextureFormat.ARGBFloat);
        Device.SetTarget(target, new RectInt(0, 0, width, height));
        Device.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        Device.Clear(true, true, background);
        if (viewport is { } v) Device.SetTarget(target, v);
        return target;
    }

    private static Material Pass(RenderState state, Color color, string kernel = "unlit") =>
        new(new Shader("Test/Raster", [new ShaderPass("p", "", "void main() {}", state)], kernel)) { Color = color };

    private static Mesh Triangles(Vector3[] vertices, params int[] triangles)
    {
        var mesh = new Mesh("m") { Vertices = vertices };
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    /// <summary>A quad from (x0, y0) to (x1, y1) at depth z, wound clockwise on screen.</summary>
    private static Mesh Quad(float x0, float y0, float x1, float y1, float z = 0f) =>
        Triangles([new(x0, y0, z), new(x0, y1, z), new(x1, y1, z), new(x1, y0, z)], 0, 1, 2, 0, 2, 3);

    private static void Draw(Mesh mesh, Material material, Matrix4x4? model = null) =>
        Device.DrawMesh(new MeshDraw(mesh, 0, model ?? Matrix4x4.Identity, material, 0, null, "draw"));

    private static Color At(RenderTexture target, int x, int y) => Device.ReadColors(target)[y * target.Width + x];

    private static void Near(Color expected, Color actual, float tolerance = 1e-3f) =>
        Assert.True(Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance &&
                    Math.Abs(expected.B - actual.B) < tolerance && Math.Abs(expected.A - actual.A) < tolerance,
            $"Expected {expected}, got {actual}.");

    [Theory]
    [InlineData(CullMode.Off, true, true)]
    [InlineData(CullMode.Off, false, true)]
    [InlineData(CullMode.Back, true, true)]
    [InlineData(CullMode.Back, false, false)]
    [InlineData(CullMode.Front, true, false)]
    [InlineData(CullMode.Front, false, true)]
    public void Fronts_wind_clockwise_on_screen_and_the_cull_mode_drops_one_side(CullMode cull, bool clockwise, bool drawn)
    {
        var target = Target(4, 4, Color.Black);
        Vector3[] corners = [new(-1f, -1f, 0f), new(-1f, 3f, 0f), new(3f, -1f, 0f)];
        Draw(clockwise ? Triangles(corners, 0, 1, 2) : Triangles(corners, 0, 2, 1), Pass(RenderState.Opaque with { Cull = cull }, Color.Red));
        Near(drawn ? Color.Red : Color.Black, At(target, 1, 1));
    }

    [Theory]
    [InlineData(DepthTest.Less, true, 0f, false)]          // equal depth fails "less"
    [InlineData(DepthTest.LessEqual, true, 0f, true)]
    [InlineData(DepthTest.Less, true, -0.5f, true)]
    [InlineData(DepthTest.LessEqual, true, 0.5f, false)]
    [InlineData(DepthTest.Always, true, 0.5f, true)]
    [InlineData(DepthTest.LessEqual, false, 0.5f, true)]   // the first draw left the depth cleared
    [InlineData(DepthTest.Always, true, 1.5f, false)]      // past the far plane
    [InlineData(DepthTest.Always, true, -1.5f, false)]     // in front of the near plane
    [InlineData(DepthTest.Always, true, 1f, true)]         // on the far plane
    [InlineData(DepthTest.Always, true, -1f, true)]        // on the near plane
    public void A_fragment_is_drawn_by_the_depth_test_and_depth_range_of_its_pass(DepthTest test, bool writes, float z, bool drawn)
    {
        var target = Target(4, 4, Color.Black);
        var state = RenderState.Opaque with { DepthTest = test, DepthWrite = writes };
        Draw(Quad(-1f, -1f, 1f, 1f, 0f), Pass(state, Color.Red));
        Draw(Quad(-1f, -1f, 1f, 1f, z), Pass(state, Color.Green));
        Near(drawn ? Color.Green : Color.Red, At(target, 2, 1));
    }

    [Fact]
    public void A_pixel_centre_on_an_edge_belongs_to_one_triangle_only()
    {
        // Added up, every pixel shows how many triangles drew it. The diagonal runs through four centres.
        var target = Target(4, 4, new Color(0f, 0f, 0f, 0f));
        var add = Pass(RenderState.Opaque with { Source = BlendFactor.One, Destination = BlendFactor.One, Cull = CullMode.Off }, new Color(1f, 0f, 0f, 0f));
        Draw(Quad(-1f, -1f, 1f, 1f), add);
        Assert.All(Device.ReadColors(target), c => Assert.Equal(1f, c.R));

        // Edges through the centres of columns 0 and 2 and rows 0 and 2 take in two of each.
        target = Target(4, 4, new Color(0f, 0f, 0f, 0f));
        Draw(Quad(-0.75f, -0.75f, 0.25f, 0.25f), add);
        var colors = Device.ReadColors(target);
        Assert.Equal(4, colors.Count(c => c.R == 1f));
        Assert.Equal(12, colors.Count(c => c.R == 0f));
        // Of the vertical edges, the left one takes its centres in.
        Assert.Equal((1f, 0f), (colors[1 * 4 + 0].R, colors[1 * 4 + 2].R));
    }

    [Fact]
    public void Attributes_are_interpolated_with_perspective_and_missing_ones_read_zero_and_white()
    {
        var target = Target(4, 4, Color.Black);
        // w = z: the left edge two units away, the right edge four; both fill the view from top to bottom.
        Device.SetViewProjection(Matrix4x4.Identity, Camera.PerspectiveMatrix(90f, 1f, 0.5f, 100f));
        // The model matrix moves the mesh one unit away before the projection.
        var mesh = Triangles([new(-2f, -2f, 1f), new(-2f, 2f, 1f), new(4f, 4f, 3f), new(4f, -4f, 3f)], 1, 2, 3, 1, 3, 0);
        mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.Colors = [Color.Black, Color.Black, Color.White, Color.White];
        var material = Pass(RenderState.Opaque, Color.White, "test-raster");
        Draw(mesh, material, Matrix4x4.CreateTranslation(0f, 0f, 1f));
        // Column c is at x/z = n = -0.75 + 0.5c, a third of the way along at n = 0: t = (1 + n) / (3 - n).
        for (var c = 0; c < 4; c++)
        {
            var n = -0.75f + 0.5f * c;
            var t = (1f + n) / (3f - n);
            var shown = At(target, c, 2);
            Near(new Color(t, shown.G, t, 1f), shown);
        }

        Device.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        Draw(Quad(-1f, -1f, 1f, 1f, -0.5f), material);
        Near(new Color(0f, 0f, 1f, 1f), At(target, 1, 1));

        // Wound the other way and drawn from both sides, a quad interpolates the same.
        var back = Triangles([new(-1f, -1f, -0.6f), new(-1f, 1f, -0.6f), new(1f, 1f, -0.6f), new(1f, -1f, -0.6f)], 2, 1, 0, 2, 0, 3);
        back.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        back.Colors = [Color.Black, Color.Black, Color.White, Color.White];
        Draw(back, Pass(RenderState.Opaque with { Cull = CullMode.Off }, Color.White, "test-raster"));
        Near(new Color(0.375f, 0.625f, 0.375f, 1f), At(target, 1, 2));
    }

    [Fact]
    public void A_triangle_reaching_behind_the_camera_is_cut_at_the_near_plane()
    {
        var target = Target(4, 4, Color.Black);
        Device.SetViewProjection(Matrix4x4.Identity, Camera.PerspectiveMatrix(90f, 1f, 1f, 100f));
        // A floor one unit below the eye, from five units behind it to twenty ahead.
        var floor = Triangles([new(-10f, -1f, -5f), new(-10f, -1f, 20f), new(10f, -1f, 20f), new(10f, -1f, -5f)], 0, 1, 2, 0, 2, 3);
        Draw(floor, Pass(RenderState.Opaque with { Cull = CullMode.Off }, Color.Red));
        var colors = Device.ReadColors(target);
        for (var x = 0; x < 4; x++)
        {
            Near(Color.Red, colors[x]);
            Near(Color.Red, colors[4 + x]);
            Near(Color.Black, colors[8 + x]);
            Near(Color.Black, colors[12 + x]);
        }
    }

    [Theory]
    [InlineData(BlendFactor.One, BlendFactor.Zero, 0.5f, 0.25f, 1f, 0.6f)]
    [InlineData(BlendFactor.Zero, BlendFactor.Zero, 0f, 0f, 0f, 0f)]
    [InlineData(BlendFactor.DstColor, BlendFactor.Zero, 0.1f, 0.1f, 0.6f, 0.48f)]
    [InlineData(BlendFactor.SrcColor, BlendFactor.Zero, 0.25f, 0.0625f, 1f, 0.36f)]
    [InlineData(BlendFactor.OneMinusDstColor, BlendFactor.Zero, 0.4f, 0.15f, 0.4f, 0.12f)]
    [InlineData(BlendFactor.SrcAlpha, BlendFactor.Zero, 0.3f, 0.15f, 0.6f, 0.36f)]
    [InlineData(BlendFactor.OneMinusSrcColor, BlendFactor.Zero, 0.25f, 0.1875f, 0f, 0.24f)]
    [InlineData(BlendFactor.DstAlpha, BlendFactor.Zero, 0.4f, 0.2f, 0.8f, 0.48f)]
    [InlineData(BlendFactor.OneMinusDstAlpha, BlendFactor.Zero, 0.1f, 0.05f, 0.2f, 0.12f)]
    [InlineData(BlendFactor.OneMinusSrcAlpha, BlendFactor.Zero, 0.2f, 0.1f, 0.4f, 0.24f)]
    [InlineData(BlendFactor.Zero, BlendFactor.One, 0.2f, 0.4f, 0.6f, 0.8f)]
    [InlineData(BlendFactor.Zero, BlendFactor.SrcColor, 0.1f, 0.1f, 0.6f, 0.48f)]
    [InlineData(BlendFactor.Zero, BlendFactor.DstColor, 0.04f, 0.16f, 0.36f, 0.64f)]
    [InlineData(BlendFactor.One, BlendFactor.OneMinusSrcAlpha, 0.58f, 0.41f, 1.24f, 0.92f)]
    [InlineData(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, 0.38f, 0.31f, 0.84f, 0.68f)]
    public void The_source_and_destination_are_weighted_by_their_blend_factors(BlendFactor source, BlendFactor destination, float r, float g, float b, float a)
    {
        // Source (0.5, 0.25, 1, 0.6) over destination (0.2, 0.4, 0.6, 0.8), in a float target.
        var target = Target(2, 2, Dst);
        var material = Pass(RenderState.Opaque, new Color(0.5f, 0.25f, 1f, 0.6f));
        material.SetInt(RenderState.SrcBlendProperty, (int)source);
        material.SetInt(RenderState.DstBlendProperty, (int)destination);
        Draw(Quad(-1f, -1f, 1f, 1f), material);
        Near(new Color(r, g, b, a), At(target, 0, 1));
    }

    [Fact]
    public void Clip_space_spans_the_viewport_and_nothing_is_drawn_outside_it()
    {
        var target = Target(8, 8, Color.Black, new RectInt(2, 1, 4, 4));
        var red = Pass(RenderState.Opaque, Color.Red);
        // The lower left quarter of clip space is the lower left 2 x 2 pixels of the viewport.
        Draw(Quad(-1f, -1f, 0f, 0f), red);
        var colors = Device.ReadColors(target);
        Assert.Equal(new[] { 2 + 8, 3 + 8, 2 + 16, 3 + 16 }, Enumerable.Range(0, 64).Where(i => colors[i].R == 1f).ToArray());
        // A quad and a line (from pixel centre to pixel centre) far larger than clip space stay inside the
        // viewport, as does one up column 3 on the near plane.
        Draw(Quad(-5f, -5f, 5f, 5f), Pass(RenderState.Opaque with { DepthTest = DepthTest.Always }, Color.Green));
        var white = Pass(RenderState.Opaque, Color.White);
        Device.DrawLines([new(new Vector3(-4.25f, 0.25f, -0.5f), Color.Blue), new(new Vector3(5.25f, 0.25f, -0.5f), Color.Blue)], white, 0);
        Device.DrawLines([new(new Vector3(-0.25f, -4.75f, -1f), Color.Blue), new(new Vector3(-0.25f, 5.75f, -1f), Color.Blue)], white, 0);
        colors = Device.ReadColors(target);
        for (var i = 0; i < 64; i++)
        {
            int x = i % 8, y = i / 8;
            var inside = x is >= 2 and < 6 && y is >= 1 and < 5;
            Near(!inside ? Color.Black : y == 3 || x == 3 ? new Color(0f, 0f, 1f, 1f) : Color.Green, colors[i]);
        }

        // A clear reaches the viewport only.
        Device.Clear(true, true, Color.White);
        colors = Device.ReadColors(target);
        Assert.Equal(16, colors.Count(c => c == Color.White));
        Assert.Equal((Color.White, Color.Black, Color.Black), (colors[2 + 8], colors[1 + 8], colors[6 + 8]));
        // A viewport reaching past the target is held to it.
        Device.SetTarget(target, new RectInt(-4, -4, 100, 100));
        Device.Clear(true, true, Color.Red);
        Draw(Quad(0f, 0f, 1f, 1f, -0.5f), Pass(RenderState.Opaque, Color.Green));
        colors = Device.ReadColors(target);
        Assert.Equal((48, 16), (colors.Count(c => c == Color.Red), colors.Count(c => c == Color.Green)));
    }

    [Fact]
    public void Lines_are_one_pixel_wide_coloured_along_their_length_by_the_tint_and_depth_tested()
    {
        var target = Target(8, 4, Color.Black);
        // The right half holds a nearer quad, at depth 0.25; two units away in a perspective view (w = z), the
        // line runs at about 0.75 through the centres of row 1, from right to left. A lone last vertex draws nothing.
        Draw(Quad(0f, -1f, 1f, 1f, -0.5f), Pass(RenderState.Opaque, Color.Red));
        var tint = Pass(RenderState.Opaque, new Color(1f, 0.5f, 1f, 1f));
        Device.SetViewProjection(Matrix4x4.Identity, Camera.PerspectiveMatrix(90f, 1f, 0.5f, 100f));
        Device.DrawLines([new(new Vector3(1.75f, -0.5f, 2f), Color.Black), new(new Vector3(-1.75f, -0.5f, 2f), Color.White), new(new Vector3(0f, 0f, 2f), Color.Green)], tint, 0);
        // A line reaching behind the eye is left out.
        Device.DrawLines([new(new Vector3(-0.25f, 0f, -1f), Color.Green), new(new Vector3(-0.25f, 0f, 4f), Color.Green)], tint, 0);
        Device.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        var colors = Device.ReadColors(target);
        for (var x = 0; x < 4; x++) Near(new Color((7 - x) / 7f, (7 - x) / 14f, (7 - x) / 7f, 1f), colors[8 + x]);
        for (var x = 4; x < 8; x++) Near(Color.Red, colors[8 + x]);
        Assert.All(colors.Take(4).Concat(colors.Skip(16).Take(4)), c => Near(Color.Black, c));

        // On the far plane, over the cleared depth, a line is drawn.
        Device.DrawLines([new(new Vector3(-0.875f, 0.75f, 1f), Color.Blue), new(new Vector3(-0.125f, 0.75f, 1f), Color.Blue)], tint, 0);
        Assert.All(Device.ReadColors(target).Skip(24).Take(4), c => Near(Color.Blue, c));

        // Over the quad, a line in a pass the shader lacks blends by alpha.
        var half = Pass(RenderState.Opaque, new Color(1f, 1f, 1f, 0.5f));
        Device.DrawLines([new(new Vector3(0.125f, 0.25f, -0.6f), Color.Blue), new(new Vector3(0.875f, 0.25f, -0.6f), Color.Blue)], half, 3);
        Near(new Color(0.5f, 0f, 0.5f, 0.75f), At(target, 6, 2));

        // A target without depth takes lines too.
        var flat = new RenderTexture(4, 1, 0, RenderTextureFormat.ARGBFloat);
        Device.SetTarget(flat, new RectInt(0, 0, 4, 1));
        Device.DrawLines([new(new Vector3(-0.75f, 0f, 0f), Color.Blue), new(new Vector3(0.75f, 0f, 0f), Color.Blue)], tint, 0);
        Assert.All(Device.ReadColors(flat), c => Near(Color.Blue, c));
    }

    [Fact]
    public void Unlit_shades_the_moved_main_texture_by_tint_and_vertex_colour_and_vertex_colour_leaves_the_texture_out()
    {
        var texture = new Texture2D(2, 1) { Filter = FilterMode.Point, Wrap = TextureWrapMode.Repeat };
        texture.SetPixels32([new Color32(255, 0, 0, 255), new Color32(255, 255, 255, 255)]);
        var mesh = Quad(-1f, -1f, 1f, 1f);
        mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.Colors = [.. Enumerable.Repeat(new Color(1f, 0.5f, 1f, 1f), 4)];
        var target = Target(4, 1, Color.Black);
        var unlit = new Material("Unlit") { MainTexture = texture, Color = new Color(0.5f, 1f, 1f, 1f) };
        Draw(mesh, unlit);
        Near(new Color(0.5f, 0f, 0f, 1f), At(target, 0, 0));
        // Offset by half the texture, the left half shows the white texel.
        unlit.MainTextureOffset = new Vector2(0.5f, 0f);
        Draw(mesh, unlit);
        Near(new Color(0.5f, 0.5f, 1f, 1f), At(target, 0, 0));
        Near(new Color(0.5f, 0f, 0f, 1f), At(target, 3, 0));

        target = Target(4, 1, Color.Black);
        Draw(mesh, new Material("Internal/VertexColor") { MainTexture = texture, Color = new Color(0.5f, 1f, 1f, 1f) });
        Near(new Color(0.5f, 0.5f, 1f, 1f), At(target, 0, 0));
    }

    [Fact]
    public void A_transparent_queue_writes_no_depth_and_a_pass_the_shader_lacks_draws_nothing()
    {
        var target = Target(4, 4, Color.Black);
        var glass = Pass(RenderState.Opaque, Color.Blue);
        glass.RenderQueue = Rendering.TransparentQueue;
        Draw(Quad(-1f, -1f, 1f, 1f, -0.5f), glass);
        Draw(Quad(-1f, -1f, 0f, 1f, 0.5f), Pass(RenderState.Opaque, Color.Red));
        Near(Color.Red, At(target, 0, 0));
        Near(Color.Blue, At(target, 3, 0));

        Device.ClearCommands();
        Device.DrawMesh(new MeshDraw(Quad(-1f, -1f, 1f, 1f, -0.9f), 0, Matrix4x4.Identity, Pass(RenderState.Opaque, Color.Green), 1, null, "missing pass"));
        Near(Color.Blue, At(target, 3, 0));
        Assert.Single(Device.Commands, c => c.Kind == GraphicsCommandKind.DrawMesh && c.Detail == "missing pass");
        // A shader whose kernel is not registered draws unlit.
        Draw(Quad(-1f, -1f, 1f, 1f, -0.9f), Pass(RenderState.Opaque, Color.Green, "no-such-kernel"));
        Near(Color.Green, At(target, 3, 0));
    }
}
