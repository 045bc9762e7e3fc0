/*
 * Checks Color, with float channels, and Color32, with byte channels, across HTML text,
 * conversions and interpolation. Colours that went through HTML text are compared as Color32,
 * because the text holds only 8 bits per channel.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class ColorTests
{
    /// <summary>
    /// The short forms double each digit, so "#F80" reads as FF, 88, 00, and an alpha digit of 8
    /// gives 136. Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData(" #000000 ", 0, 0, 0, 255)]
    public void TryParseHtml_reads_the_hex_forms(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    /// <summary>
    /// "#+12345" has a valid length of six, so it is the sign that must be refused. Null returns
    /// false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    [InlineData("#FF0000FF00")]
    [InlineData("Red ")] // names are lower case
    public void TryParseHtml_refuses_anything_else(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var color));
        Assert.Equal(default, color);
    }

    [Fact]
    public void Html_bytes_and_vectors_round_trip()
    {
        var c = new Color(1f, 0.5f, 0.25f, 0.75f);
        // Channels are rounded, not cut off: 0.5 × 255 = 127.5 becomes 128, or 80 in hex, and
        // 63.75 becomes 64, or 40.
        Assert.Equal("#FF8040", c.ToHtml());
        Assert.Equal("#FF8040BF", c.ToHtml(withAlpha: true));
        Assert.True(Color.TryParseHtml(c.ToHtml(true), out var back));
        Assert.Equal((Color32)c, (Color32)back);

        // NaN turns into 0, like the negative channel.
        Assert.Equal(new Color32(255, 0, 0, 0), (Color32)new Color(2f, -1f, float.NaN, 0f)); // clamped
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), (Color)new Vector4(0.2f, 0.4f, 0.6f, 0.8f));
        Assert.Equal(new Vector4(0, 0, 0, 0), (Vector4)Color.Clear);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // Lerp limits the factor to 1, so 4 gives the end colour.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));
        Assert.Equal(new Color(0.25f, 0.75f, 0.3f, 0.25f), Color.Lerp(new Color(0f, 1f, 0.2f, 0f), new Color(1f, 0f, 0.6f, 1f), 0.25f));
        // A factor of -0.5 goes beyond the start: red is 0 - 0.5 and green 1 + 0.5, with no limit
        // to the range 0 to 1.
        Assert.Equal(new Color(-0.5f, 1.5f, 0f, 1f), Color.LerpUnclamped(new Color(0f, 1f, 0f), new Color(1f, 0f, 0f), -0.5f));
        Assert.Equal(new Color(1f, 0f, 0.5f, 0.25f), Color.Magenta.WithAlpha(0.25f) * new Color(1f, 0.5f, 0.5f, 1f));
        // Bytes are rounded after mixing: 63.75 gives 64 and 191.25 gives 191.
        Assert.Equal(new Color32(64, 191, 10, 0), Color32.Lerp(new Color32(0, 255, 0, 0), new Color32(255, 0, 40, 0), 0.25f));
        Assert.Equal(new Color32(255, 0, 40, 0), Color32.Lerp(new Color32(0, 255, 0, 0), new Color32(255, 0, 40, 0), 3f));
        Assert.Equal(new Color32(128, 0, 64, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 0, 128, 255), 0.5f));
    }
}
