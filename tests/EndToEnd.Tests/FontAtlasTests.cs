using Platform.Engine;
using Platform.Raylib;

namespace EndToEnd.Tests;

/// <summary>The packing of glyph boxes into the atlas a window's fonts draw from; no window needed.</summary>
public sealed class FontAtlasTests
{
    // Seeded glyph sets: a few small ones, many small ones, few large ones, a CJK-sized set; a tenth of
    // the boxes are empty, as a space is.
    [Theory]
    [InlineData(1, 10, 12)]
    [InlineData(2, 95, 40)]
    [InlineData(3, 300, 24)]
    [InlineData(4, 40, 180)]
    [InlineData(5, 600, 90)]
    public void Packed_glyphs_lie_inside_the_atlas_and_never_overlap(int seed, int count, int largest)
    {
        var random = new Random(seed);
        var sizes = Enumerable.Range(0, count)
            .Select(_ => random.Next(10) == 0 ? (0, 0) : (random.Next(1, largest + 1), random.Next(1, largest + 1)))
            .ToArray();
        const int padding = FontAtlas.Padding;

        var (width, height, places) = FontAtlas.Pack(sizes, padding, FontAtlas.MaxSide)
            ?? throw new Xunit.Sdk.XunitException($"{count} glyphs of at most {largest} px were refused.");

        // Each box with its padding, so that no glyph's ink comes nearer than the padding to another's.
        var boxes = new List<(int Glyph, int X0, int Y0, int X1, int Y1)>();
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            if (w == 0 || h == 0) continue;
            var (x, y) = places[i];
            var box = (i, x - padding, y - padding, x + w + padding, y + h + padding);
            Assert.True(box.Item2 >= 0 && box.Item3 >= 0 && box.Item4 <= width && box.Item5 <= height,
                $"Glyph {i} ({w}x{h} at {x},{y}) leaves the {width}x{height} atlas.");
            boxes.Add(box);
        }
        for (var a = 0; a < boxes.Count; a++)
            for (var b = a + 1; b < boxes.Count; b++)
            {
                var (p, q) = (boxes[a], boxes[b]);
                var apart = p.X1 <= q.X0 || q.X1 <= p.X0 || p.Y1 <= q.Y0 || q.Y1 <= p.Y0;
                Assert.True(apart, $"Glyphs {p.Glyph} and {q.Glyph} overlap: {p} and {q} in the {width}x{height} atlas.");
            }
    }

    // 200 glyphs of 96 px need more than a 1024 atlas and fit in a 2048 one.
    [Theory]
    [InlineData(1024, false)]
    [InlineData(2048, true)]
    [InlineData(8192, true)]
    public void A_glyph_set_beyond_the_devices_largest_texture_is_refused_with_a_warning(int deviceLimit, bool fits)
    {
        var sizes = Enumerable.Repeat((96, 96), 200).ToArray();
        var warnings = new List<string>();
        LogCallback record = (message, _, type) => { if (type == LogType.Warning) lock (warnings) warnings.Add(message); };
        EngineLog.MessageReceivedThreaded += record;
        try
        {
            var layout = FontAtlas.Layout(sizes, deviceLimit);

            if (fits)
            {
                var (width, height, _) = Assert.NotNull(layout);
                Assert.True(width <= deviceLimit && height <= deviceLimit, $"A {width}x{height} atlas for a device of {deviceLimit}.");
                Assert.Empty(warnings);
            }
            else
            {
                Assert.Null(layout);
                var warning = Assert.Single(warnings);
                Assert.Contains("200 glyphs", warning, StringComparison.Ordinal);
                Assert.Contains(deviceLimit.ToString(System.Globalization.CultureInfo.InvariantCulture), warning, StringComparison.Ordinal);
            }
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= record;
        }
    }

    // A glyph wider than the atlas's own largest side, or more glyph area than it holds: a device that
    // takes larger textures lets neither in.
    [Theory]
    [InlineData(false, FontAtlas.MaxSide)]
    [InlineData(false, 2 * FontAtlas.MaxSide)]
    [InlineData(true, FontAtlas.MaxSide)]
    [InlineData(true, 2 * FontAtlas.MaxSide)]
    public void A_glyph_set_beyond_the_atlas_own_largest_side_gets_no_layout_whatever_the_device_takes(bool byArea, int deviceLimit)
    {
        (int, int)[] sizes = byArea ? Enumerable.Repeat((300, 300), 4000).ToArray() : [(FontAtlas.MaxSide, 8)];
        Assert.Null(FontAtlas.Layout(sizes, deviceLimit));
    }
}
