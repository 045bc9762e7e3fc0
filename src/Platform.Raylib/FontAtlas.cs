using System.Runtime.InteropServices;
using Platform.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Platform.Raylib;

/// <summary>
/// Builds a raylib font whose atlas holds every requested glyph. Raylib's own loader guesses one square
/// atlas from the font size, which a set of wide or tall glyphs outgrows (it then drops the last ones with
/// "Failed to package character"); here the glyphs are rasterised first and the atlas is sized for them.
/// </summary>
/// <remarks>
/// The font is laid out as raylib lays out its own (glyph data from <c>LoadFontData</c>, rectangles and
/// buffers from raylib's allocator), so <c>UnloadFont</c> frees it like any other.
/// </remarks>
internal static unsafe class FontAtlas
{
    /// <summary>Empty pixels around each glyph, so bilinear sampling never reads a neighbour's ink.</summary>
    public const int Padding = 4;

    /// <summary>The largest atlas side tried; a set that needs more is refused rather than drawn in part.</summary>
    public const int MaxSide = 16384;

    private const uint GlMaxTextureSize = 0x0D33;

    private static int? _deviceLimit;

    /// <summary>
    /// The largest texture side the window's GL takes, asked once (fonts load only while a window's context
    /// is current); <see cref="MaxSide"/> when the GL cannot be asked. Raylib hands back a texture id even
    /// for an upload the device refused, so an atlas beyond this would draw as blank text.
    /// </summary>
    private static int DeviceLimit => _deviceLimit ??= QueryDeviceLimit();

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> from the single-face font <paramref name="face"/> at
    /// <paramref name="size"/> pixels, or null when the font cannot be read or its glyphs do not fit.
    /// </summary>
    public static RlFont? Load(byte[] face, int size, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = face)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, face.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;

        var count = codepoints.Length;
        var sizes = new (int W, int H)[count];
        for (var i = 0; i < count; i++)
            sizes[i] = glyphs[i].Image.Data == null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
        if (Layout(sizes, DeviceLimit) is not { } packed)
        {
            RL.UnloadFontData(glyphs, count);
            return null;
        }

        var (width, height, places) = packed;
        // Grey plus alpha, as raylib's atlases are: white ink whose alpha is the glyph's coverage.
        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        if (pixels == null || recs == null)
        {
            // The largest atlas takes half a gigabyte; a machine that cannot spare it gets the built-in font.
            EngineLog.Warning($"A {width}x{height} font atlas could not be allocated.");
            RL.MemFree(pixels);
            RL.MemFree(recs);
            RL.UnloadFontData(glyphs, count);
            return null;
        }
        for (var p = 0; p < width * height; p++) pixels[p * 2] = 255;
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = places[i];
            recs[i] = new Rectangle(x, y, w, h);
            var src = (byte*)glyphs[i].Image.Data;
            for (var row = 0; row < h; row++)
                for (var col = 0; col < w; col++)
                    pixels[((y + row) * width + x + col) * 2 + 1] = src[row * w + col];
        }

        var atlas = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        var texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            RL.MemFree(recs);
            RL.UnloadFontData(glyphs, count);
            return null;
        }
        return new RlFont
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// Places glyph boxes of <paramref name="sizes"/> with this atlas's padding in an atlas no side of
    /// which passes <paramref name="deviceLimit"/> (nor <see cref="MaxSide"/>). A set that fits only a
    /// larger atlas than the device takes is refused with a warning naming the device's limit.
    /// </summary>
    internal static (int Width, int Height, (int X, int Y)[] Places)? Layout(IReadOnlyList<(int W, int H)> sizes, int deviceLimit)
    {
        var side = deviceLimit > 0 ? Math.Min(MaxSide, deviceLimit) : MaxSide;
        var packed = Pack(sizes, Padding, side);
        if (packed == null && side < MaxSide)
            EngineLog.Warning($"{sizes.Count} glyphs fit no font atlas of {side} px a side, the largest texture this graphics device takes.");
        return packed;
    }

    /// <summary>
    /// Places boxes of <paramref name="sizes"/> (each with <paramref name="padding"/> on every side) on
    /// shelves, tallest first, in the smallest power-of-two atlas that holds them all: the side grows from
    /// the square root of their area, the height first. Null when even <paramref name="maxSide"/> squared
    /// is too small. Empty boxes take no room and sit at the origin.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places)? Pack(IReadOnlyList<(int W, int H)> sizes, int padding, int maxSide)
    {
        var order = Enumerable.Range(0, sizes.Count).Where(i => sizes[i].W > 0 && sizes[i].H > 0)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ToArray();
        long area = 0;
        var widest = 1;
        foreach (var i in order)
        {
            area += (long)(sizes[i].W + 2 * padding) * (sizes[i].H + 2 * padding);
            widest = Math.Max(widest, sizes[i].W + 2 * padding);
        }
        var width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        var height = width;
        var places = new (int X, int Y)[sizes.Count];
        while (width <= maxSide && height <= maxSide)
        {
            if (TryShelves(sizes, order, padding, width, height, places)) return (width, height, places);
            if (height <= width) height *= 2;
            else width *= 2;
        }
        return null;
    }

    // Raylib's GL loader keeps each GL function it resolved for the window's context in an exported
    // pointer; reading that one asks the very GL the window draws with.
    private static int QueryDeviceLimit()
    {
        if (!NativeLibrary.TryLoad(RL.NativeLibName, typeof(RL).Assembly, null, out var library)) return MaxSide;
        if (!NativeLibrary.TryGetExport(library, "glad_glGetIntegerv", out var slot)) return MaxSide;
        var function = *(IntPtr*)slot;
        if (function == IntPtr.Zero) return MaxSide;
        var value = 0;
        if (OperatingSystem.IsWindows()) ((delegate* unmanaged[Stdcall]<uint, int*, void>)function)(GlMaxTextureSize, &value);
        else ((delegate* unmanaged<uint, int*, void>)function)(GlMaxTextureSize, &value);
        return value > 0 ? value : MaxSide;
    }

    private static bool TryShelves(IReadOnlyList<(int W, int H)> sizes, int[] order, int padding, int width, int height, (int X, int Y)[] places)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = (sizes[i].W + 2 * padding, sizes[i].H + 2 * padding);
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + h > height) return false;
            places[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }
}
