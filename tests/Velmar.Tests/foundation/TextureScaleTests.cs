/*
 * Checks point and bilinear texture scaling, which splits the target rows among workers and must
 * give the same pixels for any worker count tried. ScalePoint and ScaleBilinear change the given
 * texture in place, while the two ScaleTexture methods return another one. Tests steer the scaler
 * through static hooks, ScaleCores for the worker count and SliceStarting to act as a slice
 * begins, and Dispose resets them after each test.
 */
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.foundation;

public class TextureScaleTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose()
    {
        UStaticFuncs.ResetTextureScale();
        _player.Dispose();
    }

    /// <summary>
    /// Red varies by column and green by row (0, then 200), so one picture shows mistakes on either
    /// axis.
    /// </summary>
    private static Texture2D Row(params byte[] reds)
    {
        var t = new Texture2D(reds.Length, 2);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < reds.Length; x++) t.SetPixel32(x, y, new Color32(reds[x], (byte)(y * 200), 0, 255));
        return t;
    }

    private static byte[] Reds(Texture2D t, int y) => Enumerable.Range(0, t.Width).Select(x => t.GetPixel32(x, y).R).ToArray();

    /// <summary>
    /// Width 4 to 2 is a ratio of 2, so columns 0 and 2 are read. Eight workers for two rows checks
    /// that a surplus of workers does no harm.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void Point_scaling_takes_every_other_column_when_halving(int cores)
    {
        UStaticFuncs.ScaleCores = () => cores;
        var t = Row(10, 20, 30, 40);
        UStaticFuncs.ScalePoint(t, 2, 2);
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new byte[] { 10, 30 }, Reds(t, 0));
        Assert.Equal(200, t.GetPixel32(0, 1).G);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Bilinear_scaling_blends_with_the_ratio_of_the_edges(int cores)
    {
        UStaticFuncs.ScaleCores = () => cores;
        // ratioX = 1 / (5 / 2) = 0.4: columns sample at 0, 0.4, 0.8, 1.2 and 1.6.
        var t = Row(0, 100, 200);
        UStaticFuncs.ScaleBilinear(t, 5, 3);
        // At 0.4 the blend is 0 + 0.4 * 100 = 40, and at 1.2 it is 100 + 0.2 * 100 = 120.
        Assert.Equal(new byte[] { 0, 40, 80, 120, 160 }, Reds(t, 0));
        // ratioY = 1 / (3 / 1): rows sample at 0, 1/3 and 2/3 of the way up.
        Assert.Equal(new byte[] { 0, 67, 133 }, Enumerable.Range(0, 3).Select(y => t.GetPixel32(0, y).G).ToArray());
    }

    [Fact]
    public void Bilinear_scaling_of_a_single_pixel_column_repeats_it()
    {
        var t = Row(90);
        // One column has no edge span: the ratio is 1 / (3 / 0), which is 0 in floating point, so
        // all three columns sample at 0.
        UStaticFuncs.ScaleBilinear(t, 3, 1);
        Assert.Equal(new byte[] { 90, 90, 90 }, Reds(t, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_worker_count_does_not_change_the_result(bool bilinear)
    {
        // Scaling alters its texture, so each run needs a new picture; the fixed seed makes them
        // identical.
        Texture2D Picture()
        {
            var t = new Texture2D(13, 11);
            var r = new Random(7);
            for (var y = 0; y < 11; y++)
                for (var x = 0; x < 13; x++) t.SetPixel32(x, y, new Color32((byte)r.Next(256), (byte)r.Next(256), (byte)r.Next(256), 255));
            return t;
        }
        Color32[] Scale(int cores)
        {
            UStaticFuncs.ScaleCores = () => cores;
            var t = Picture();
            if (bilinear) UStaticFuncs.ScaleBilinear(t, 29, 17);
            else UStaticFuncs.ScalePoint(t, 29, 17);
            return t.GetPixels32();
        }
        var one = Scale(1);
        Assert.Equal(one, Scale(4));
        Assert.Equal(one, Scale(8));
        // More workers than the 17 target rows.
        Assert.Equal(one, Scale(64));
    }

    /// <summary>
    /// 100 rows over 8 workers give slices of 12 rows, so these starts are the first, second and
    /// last slice (7 * 12 = 84).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(84)]
    public void A_failing_slice_ends_the_wait_and_reaches_the_caller(int failingStart)
    {
        UStaticFuncs.ScaleCores = () => 8;
        UStaticFuncs.SliceStarting = td =>
        {
            if (td.start == failingStart) throw new InvalidOperationException("slice failed");
        };
        var t = Row(1, 2, 3, 4);
        // Run on a task so that a scaler that never returns shows up as a timeout instead of
        // hanging the test run.
        var call = Task.Run(() => Assert.Throws<InvalidOperationException>(() => UStaticFuncs.ScalePoint(t, 4, 100)));
        // A blocking wait: the player's main-thread context is not pumped while the test waits, so an
        // await would never resume.
#pragma warning disable xUnit1031
        Assert.True(call.Wait(TimeSpan.FromSeconds(60)), "the scaler kept waiting for a failed slice");
        Assert.Equal("slice failed", call.Result.Message);
#pragma warning restore xUnit1031
        // A failed scaling leaves the texture at its old size.
        Assert.Equal((4, 2), (t.Width, t.Height));
    }

    [Fact]
    public void The_scratch_texture_is_reused_for_one_size_and_replaced_for_another()
    {
        var source = Row(0, 255);
        // The scaler keeps this texture for itself: a call with another size destroys it, so a
        // caller must not hold on to it.
        var first = UStaticFuncs.ScaleTexture(source, 4, 4);
        Assert.Same(first, UStaticFuncs.ScaleTexture(source, 4, 4));
        Assert.Equal(TextureFormat.RGB24, first.Format);
        var other = UStaticFuncs.ScaleTexture(source, 2, 2);
        Assert.NotSame(first, other);
        Assert.True(first.IsDestroyed);

        // Utility.ScaleTexture makes a new texture for each call and keeps the source format.
        // Pixel (1, 2) of 4 by 4 samples at 1/4 and 2/4.
        var owned = Utility.ScaleTexture(source, 4, 4);
        Assert.NotSame(owned, Utility.ScaleTexture(source, 4, 4));
        Assert.Equal(source.Format, owned.Format);
        Assert.Equal(source.GetPixelBilinear(0.25f, 0.5f), owned.GetPixel(1, 2));
    }
}
