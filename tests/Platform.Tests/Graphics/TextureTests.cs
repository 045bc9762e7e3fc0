/*
 * Checks the pixel storage of Texture2D: PNG round trips, colour conversion, wrapped reads and the
 * refusal of bad input. The tests start from Pattern, whose pixels differ by position, so a
 * shifted or flipped row or column shows up as a wrong colour.
 */
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class TextureTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    private static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        // Red tells the column and green the row. The byte casts wrap from x = 7 (280) and y = 6
        // (300) on, so keep patterns smaller than that.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel32(x, y, new Color32((byte)(x * 40), (byte)(y * 50), (byte)(x * y), (byte)(255 - x)));
        return t;
    }

    [Fact]
    public void Png_encode_and_decode_keeps_every_pixel_and_the_bottom_row()
    {
        var source = Pattern(5, 3);
        var copy = Texture2D.FromImage(source.EncodeToPNG());
        Assert.NotNull(copy);
        Assert.Equal((5, 3), (copy!.Width, copy.Height));
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
        // Row 0 is the bottom one: the PNG's last row.
        Assert.Equal(new Color32(0, 0, 0, 255), copy.GetPixel32(0, 0));
        // Worked from the pattern: 4 * 40, 2 * 50, 4 * 2 and 255 - 4. The alpha below 255 shows
        // that slightly transparent pixels survive too.
        Assert.Equal(new Color32(160, 100, 8, 251), copy.GetPixel32(4, 2));
    }

    [Fact]
    public void Pixels_round_trip_through_colour_arrays_and_apply_bumps_the_version()
    {
        var t = Pattern(4, 4);
        var version = t.Version;
        var other = new Texture2D(4, 4);
        // Bytes become floats and bytes again, so each value has to round back to exactly where it
        // started.
        other.SetPixels(t.GetPixels());
        Assert.Equal(t.GetPixels32(), other.GetPixels32());
        t.Apply();
        // Exactly one more: reading the pixels in between must not raise the version.
        Assert.Equal(version + 1, t.Version);
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, -1, 3)]
    [InlineData(TextureWrapMode.Clamp, -1, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, 3)]
    [InlineData(TextureWrapMode.Mirror, 5, 2)]
    [InlineData(TextureWrapMode.Mirror, -2, 1)]
    public void Reads_outside_the_texture_follow_the_wrap_mode(TextureWrapMode wrap, int x, int expectedX)
    {
        // Four pixels wide, so Repeat takes -1 to 3, while Mirror takes 5 to 7 - 5 = 2 and -2 to
        // 1.
        var t = Pattern(4, 1);
        t.Wrap = wrap;
        Assert.Equal(t.GetPixel32(expectedX, 0), t.GetPixel32(x, 0));
    }

    /// <summary>
    /// No bytes, too few bytes, and a PNG signature with almost nothing after it; the last passes a
    /// check of the signature alone.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 })]
    public void Bytes_that_are_no_image_leave_the_texture_unchanged(byte[] data)
    {
        var t = Pattern(2, 2);
        var before = t.GetPixels32();
        Assert.False(t.LoadImage(data));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(before, t.GetPixels32());
    }

    [Fact]
    public void Wrong_length_pixel_arrays_are_refused()
    {
        var t = Pattern(2, 2);
        var before = t.GetPixels32();
        // A 2 x 2 texture needs four entries; three or five are ignored without an exception.
        t.SetPixels(new Color[3]);
        t.SetPixels32(new Color32[5]);
        Assert.Equal(before, t.GetPixels32());
    }
}
