/*
 * Tests camera captures that are blurred and kept on a static stack until a caller takes them.
 * CreateTexture queues a capture that finishes on a later frame, and UseTexture registers a
 * callback that receives a finished texture, or waits for one. The tests therefore call these
 * first and then step the player before looking at results. The blur is checked twice: against
 * ReferenceBlur, which computes the same running mean in doubles, and on one short row worked out
 * by hand. Scene supplies the cameras and Dispose ends the player after each test.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.world.effects;

public sealed class BlurredBackgroundTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>A camera that draws its background colour and a white quad in its lower left quarter.</summary>
    private static Camera Scene(Color background, int layer)
    {
        var go = new SceneObject("Cam " + layer);
        go.Transform.Position = new Vector3(100f * layer, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.BackgroundColor = background;
        // Each scene has its own layer and stands 100 units from the next, so a camera sees only
        // its own quad.
        camera.CullingMask = 1 << layer;
        // A disabled camera does not draw in the normal frame loop; it is there to be rendered by
        // a capture.
        camera.Enabled = false;
        var quad = new SceneObject("Quad " + layer) { Layer = layer };
        quad.Transform.Position = new Vector3(100f * layer - 0.25f, -0.5f, 0f);
        quad.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        quad.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.White };
        return camera;
    }

    /// <summary>The blur as written down: per line a running mean, the leaving pixel read back blurred, in doubles.</summary>
    private static double[,,] ReferenceBlur(Color[] pixels, int width, int height, int rounds)
    {
        var img = new double[width, height, 3];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                (img[x, y, 0], img[x, y, 1], img[x, y, 2]) = (c.R, c.G, c.B);
            }
        // Blurs one line in place with radius r. The two functions turn a position on the line
        // into a pixel, so rows and columns share the code. The line must be at least 2r + 1 long,
        // or P(j + r) would read past its end.
        void Line(int length, int r, Func<int, int> xAt, Func<int, int> yAt)
        {
            for (var ch = 0; ch < 3; ch++)
            {
                double P(int j) => img[xAt(j), yAt(j), ch];
                double m = 0;
                // The first window has no left side: it holds pixel 0 and the r pixels after it.
                for (var k = 0; k <= r; k++) m += P(k) / (r + 1);
                img[xAt(0), yAt(0), ch] = m;
                for (var j = 1; j < length; j++)
                {
                    // Near the start the window only grows, from r + j to r + j + 1 pixels, so the
                    // old mean is weighted back into a sum before the new pixel is added.
                    if (j <= r) m = (m * (r + j) + P(j + r)) / (r + j + 1);
                    else if (j <= length - r - 1) m += (P(j + r) - P(j - r - 1)) / (2 * r + 1);
                    else m = (m * (length + r - j + 1) - P(j - r - 1)) / (length + r - j);
                    img[xAt(j), yAt(j), ch] = m;
                }
            }
        }
        for (var round = 0; round < rounds; round++)
        {
            // Integer division sets the radii: a picture of 90 by 120 gets 6 along rows and 2
            // along columns.
            for (var y = 0; y < height; y++) Line(width, width / 15, j => j, _ => y);
            for (var x = 0; x < width; x++) Line(height, height / 50, _ => x, j => j);
        }
        return img;
    }

    [Fact]
    public void A_capture_is_blurred_twice_along_rows_then_columns_as_the_written_running_mean()
    {
        var camera = Scene(new Color(0.2f, 0.4f, 0.8f), 8);
        GaoSiTex.Init();
        // Takes the same view unblurred at the same size, as the input for the reference.
        var picture = GaoSiTex.m_Root!.CaptureScreenshot2([camera], new Rect(0, 0, 90, 120));
        Texture2D? blurred = null;
        // A null entry among the cameras must be passed over. The callback comes no earlier than
        // the next frame.
        GaoSiTex.CreateTexture([null, camera], new Vector2Int(90, 120), t => blurred = t);
        Assert.Null(blurred);
        _player.RunFrames(1);

        Assert.NotNull(blurred);
        Assert.Equal((90, 120), (blurred!.Width, blurred.Height));
        var expected = ReferenceBlur(picture.GetPixels(), 90, 120, 2);
        var worst = 0;
        for (var y = 0; y < 120; y++)
            for (var x = 0; x < 90; x++)
            {
                var got = blurred.GetPixel32(x, y);
                for (var ch = 0; ch < 3; ch++)
                {
                    var want = (int)Math.Round(Math.Clamp(expected[x, y, ch], 0, 1) * 255);
                    worst = Math.Max(worst, Math.Abs(want - (ch == 0 ? got.R : ch == 1 ? got.G : got.B)));
                }
                Assert.Equal(255, got.A);
            }
        // One step of 255 is allowed, because the result is stored in bytes while the reference
        // stays in doubles.
        Assert.True(worst <= 1, $"The blur is off by {worst} of 255 somewhere.");
        // The quad's edge is smeared: the picture jumps from background to white, the blur ramps.
        Assert.Equal(255, picture.GetPixel32(40, 30).R);
        // The edge of the quad falls at column 45, so column 44 is still white in the picture. The
        // background red is 51, so a value from 60 to 240 can only be a mix.
        Assert.InRange(blurred.GetPixel32(44, 30).R, 60, 240);
    }

    [Fact]
    public void The_leaving_pixel_is_read_after_it_was_blurred_and_short_lines_keep_their_colours()
    {
        // 15 wide: radius 1; one bright pixel at column 3.
        var row = new Color[15];
        for (var i = 0; i < 15; i++) row[i] = new Color(i == 3 ? 0.9f : 0f, 0.5f, 0.5f, 0.2f);
        GaoSiTex.BlurHorizontal(row, 15, 1);
        // At column 4 the leaving pixel is column 2, which already holds 0.3, so the mean drops by
        // 0.1 to 0.2. Reading the source value 0 there would have kept it at 0.3.
        float[] want = [0f, 0f, 0.3f, 0.3f, 0.2f, 0.1f, 0.1f / 3f, 0f];
        for (var j = 0; j < want.Length; j++) Assert.Equal(want[j], row[j].R, 5);
        Assert.All(row, c => Assert.Equal((0.5f, 1f), (c.G, c.A)));

        // 14 wide and 49 high: radius 0 both ways, colours stay, alpha becomes 1.
        var small = Enumerable.Range(0, 14 * 49).Select(i => new Color(i % 7 / 7f, i % 3 / 3f, 0.25f, 0f)).ToArray();
        var before = small.ToArray();
        GaoSiTex.BlurHorizontal(small, 14, 49);
        GaoSiTex.BlurVertical(small, 14, 49);
        for (var i = 0; i < small.Length; i++) Assert.Equal(before[i].WithAlpha(1f), small[i]);
    }

    [Fact]
    public void Hand_outs_take_the_newest_finished_capture_and_wait_while_there_is_none()
    {
        var red = Scene(Color.Red, 8);
        var blue = Scene(Color.Blue, 9);
        var got = new List<Texture2D>();
        // Asked for before any capture exists: the callback must wait without being called and
        // without being lost.
        GaoSiTex.UseTexture(got.Add);
        _player.RunFrames(3);
        Assert.Empty(got);

        Texture2D? fromCreate = null;
        GaoSiTex.CreateTexture([red], new Vector2Int(60, 120), t => fromCreate = t);
        GaoSiTex.CreateTexture([blue], new Vector2Int(60, 120), null);
        _player.RunFrames(3);
        // The waiting hand-out took the last one to finish (blue); the red one is left on the stack.
        Assert.Single(got);
        // Column 55, row 110 lies outside the white quad, so it shows the background and tells
        // which scene was captured.
        Assert.True(got[0].GetPixel32(55, 110).B > 200);
        Assert.Same(fromCreate, GaoSiTex.m_GosiTexStack.Peek());

        GaoSiTex.UseTexture(got.Add);
        _player.RunFrames(2);
        Assert.Equal(2, got.Count);
        Assert.Same(fromCreate, got[1]);
        Assert.Empty(GaoSiTex.m_GosiTexStack);
    }

    [Fact]
    public void A_texture_destroyed_on_the_stack_is_dropped_and_two_hand_outs_never_share_one_texture()
    {
        var camera = Scene(Color.Green, 8);
        GaoSiTex.CreateTexture([camera], new Vector2Int(30, 60), null);
        _player.RunFrames(1);
        // A texture can be destroyed by other code while it lies on the stack. The hand-out must
        // drop the entry instead of passing on a dead object.
        EngineObject.DestroyNow(GaoSiTex.m_GosiTexStack.Peek());
        var got = new List<Texture2D>();
        GaoSiTex.UseTexture(got.Add);
        _player.RunFrames(2);
        Assert.Empty(got);
        Assert.Empty(GaoSiTex.m_GosiTexStack);

        GaoSiTex.UseTexture(got.Add);
        GaoSiTex.UseTexture(got.Add);
        // More callbacks are waiting than there are textures, so the count in the list must grow
        // by one per capture and not by one per request.
        GaoSiTex.CreateTexture([camera], new Vector2Int(30, 60), null);
        _player.RunFrames(3);
        Assert.Single(got);
        GaoSiTex.CreateTexture([camera], new Vector2Int(30, 60), null);
        _player.RunFrames(3);
        Assert.Equal(2, got.Count);
        Assert.NotSame(got[0], got[1]);
    }

    [Fact]
    public void A_size_that_scales_to_nothing_still_gives_a_texture_to_the_waiting_hand_out()
    {
        var camera = Scene(Color.Green, 8);
        Texture2D? got = null;
        GaoSiTex.UseTexture(t => got = t);
        // 0.5 reference pixels wide truncates to 0 columns.
        GaoSiTex.CreateTexture([camera], new Vector2Int(0, 1), null);
        _player.RunFrames(3);
        // The size is raised to 1 by 1, since a capture that gave nothing would leave the hand-out
        // waiting.
        Assert.NotNull(got);
        Assert.Equal((1, 1), (got!.Width, got.Height));
        Assert.Equal((540, 1080), GaoSiTex.CaptureSize(new Vector2Int(540, 1080)));

        // A wide screen: the UI root is 2880 x 2160, so widths scale by 2880 / 1080 and are cut toward zero.
        Screen.SetSize(2160, 1620);
        // Has to follow the size change, because CaptureSize works from the scaled UI root. 100 *
        // 2880 / 1080 is 266.67, cut to 266; the height stays 300.
        Platform.UI.UiRoot.Instance.ApplyContentScale();
        Assert.Equal((266, 300), GaoSiTex.CaptureSize(new Vector2Int(100, 300)));
    }

    [Fact]
    public void Destroying_the_queue_destroys_every_texture_left_on_it()
    {
        GaoSiTex.Init();
        // Clearing an empty stack must do nothing harmful, and the root must stay usable for the
        // captures that follow.
        GaoSiTex.m_Root!.DestroyAllQueue();
        var camera = Scene(Color.Green, 8);
        var made = new List<Texture2D>();
        GaoSiTex.CreateTexture([camera], new Vector2Int(30, 60), made.Add);
        GaoSiTex.CreateTexture([camera], new Vector2Int(30, 60), made.Add);
        _player.RunFrames(1);
        GaoSiTex.m_Root.DestroyAllQueue();
        Assert.Empty(GaoSiTex.m_GosiTexStack);
        // Emptying the stack is not enough: the textures themselves have to be destroyed, and the
        // list kept here lets the test check that.
        Assert.All(made, t => Assert.False(t.IsAlive()));
        Assert.Equal("GaoSiTex", GaoSiTex.m_Root.SceneObject.Name);
    }
}
