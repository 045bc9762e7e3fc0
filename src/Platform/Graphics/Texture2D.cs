using Platform.Engine;
using StbImageSharp;
using StbImageWriteSharp;

namespace Platform.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

/// <summary>How a texture keeps its pixels: RGB24 has no alpha (it reads as 1).</summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
}

/// <summary>
/// An RGBA image held on the CPU. Row 0 is the bottom row, as texture coordinates count from the bottom.
/// Pixel changes reach the screen after <see cref="Apply"/>, which bumps <see cref="Version"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, string? name = null) : this(width, height, TextureFormat.RGBA32, name) { }

    public Texture2D(int width, int height, TextureFormat format, string? name = null) : this(width, height, format, false, name) { }

    /// <param name="mipChain">Whether the GPU copy carries mipmaps (the CPU pixels are the full-size level only).</param>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain, string? name = null) : base(name)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24) Array.Fill(_pixels, new Color32(0, 0, 0, 255));
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
    }

    public TextureFormat Format { get; }

    /// <summary>Whether the GPU copy is made with mipmaps, so that a small texture stretched far stays smooth.</summary>
    public bool MipChain { get; }

    /// <summary>
    /// Changes the size; the pixels become undefined (black, transparent unless the format has no alpha)
    /// until they are set again.
    /// </summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        if (Format == TextureFormat.RGB24) Array.Fill(_pixels, new Color32(0, 0, 0, 255));
    }

    /// <summary>
    /// The colour at texture coordinates (u, v), 0 to 1 across the texture, blended from the four nearest
    /// pixel centres; coordinates beyond the edges wrap or clamp as <see cref="Wrap"/> says.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = x - x0;
        var ty = y - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>Goes up by one at each <see cref="Apply"/> and each load; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel store itself, bottom row first (the renderer uploads it as it is).</summary>
    internal Color32[] RawPixels => _pixels;

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    /// <summary>The pixel at x, y; coordinates outside the texture wrap or clamp as <see cref="Wrap"/> says.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (Format == TextureFormat.RGB24) color.A = 255;
        _pixels[y * Width + x] = color;
    }

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (var i = 0; i < result.Length; i++) result[i] = _pixels[i];
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Replaces every pixel; an array of the wrong length is refused with a log line.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors == null || colors.Length != _pixels.Length)
        {
            EngineLog.Error($"SetPixels on \"{Name}\" needs {_pixels.Length} colours, got {colors?.Length ?? 0}.");
            return;
        }
        for (var i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
        DropAlpha();
    }

    private void DropAlpha()
    {
        if (Format != TextureFormat.RGB24) return;
        for (var i = 0; i < _pixels.Length; i++) _pixels[i].A = 255;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors == null || colors.Length != _pixels.Length)
        {
            EngineLog.Error($"SetPixels32 on \"{Name}\" needs {_pixels.Length} colours, got {colors?.Length ?? 0}.");
            return;
        }
        Array.Copy(colors, _pixels, colors.Length);
        DropAlpha();
    }

    /// <summary>Makes pixel changes visible to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>Packs <paramref name="textures"/> into this texture (see <see cref="TextureAtlasPacker"/>): one rectangle per texture, in texture coordinates.</summary>
    public Rect[] PackTextures(IReadOnlyList<Texture2D> textures, int padding = 0, int maximumAtlasSize = 2048) =>
        TextureAtlasPacker.Pack(this, textures, padding, maximumAtlasSize);

    /// <summary>
    /// What a device's read-back writes: the pixels of <paramref name="rect"/> of a source of the given size,
    /// as <paramref name="read"/> gives them (x, y in the source), at (x, y) here; what lies outside either is skipped.
    /// </summary>
    internal void PasteFrom(int sourceWidth, int sourceHeight, RectInt rect, int x, int y, Func<int, int, Color32> read)
    {
        var from = rect.ClampTo(sourceWidth, sourceHeight);
        for (var row = 0; row < from.Height; row++)
        {
            var ty = y + (from.Y - rect.Y) + row;
            if ((uint)ty >= (uint)Height) continue;
            for (var col = 0; col < from.Width; col++)
            {
                var tx = x + (from.X - rect.X) + col;
                if ((uint)tx >= (uint)Width) continue;
                var c = read(from.X + col, from.Y + row);
                if (Format == TextureFormat.RGB24) c.A = 255;
                _pixels[ty * Width + tx] = c;
            }
        }
    }

    /// <summary>Makes pixel changes visible; mipmaps are made again from the new pixels when the texture has them.</summary>
    public void Apply(bool updateMipmaps) => Version++;

    /// <summary>
    /// Copies the pixels of <paramref name="rect"/> of the active render target (the screen when none is
    /// active) into this texture with its lower left corner at (<paramref name="x"/>, <paramref name="y"/>);
    /// pixels outside either are skipped. Call <see cref="Apply()"/> to upload them.
    /// </summary>
    public void ReadPixels(Rect rect, int x, int y) =>
        Rendering.Device.ReadPixels(RenderTexture.Active, RectInt.From(rect), this, x, y);

    /// <summary>
    /// Replaces size and pixels with a PNG or JPEG image. Bytes that are no such image leave the texture as
    /// it was and return false.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data == null || data.Length == 0)
        {
            EngineLog.Error($"Texture \"{Name}\": no image bytes to load.");
            return false;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"Texture \"{Name}\": the bytes are not a PNG or JPEG image ({ex.Message}).");
            return false;
        }
        if (image?.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            EngineLog.Error($"Texture \"{Name}\": the bytes are not a PNG or JPEG image.");
            return false;
        }
        var pixels = new Color32[image.Width * image.Height];
        CopyFlipped(image.Data, pixels, image.Width, image.Height);
        Width = image.Width;
        Height = image.Height;
        _pixels = pixels;
        DropAlpha();
        Apply();
        return true;
    }

    /// <summary>A texture made from PNG or JPEG bytes, or null when they are no such image.</summary>
    public static Texture2D? FromImage(byte[] data, string? name = null)
    {
        var t = new Texture2D(1, 1, name);
        return t.LoadImage(data) ? t : null;
    }

    public byte[] EncodeToPNG() => EncodePng(_pixels, Width, Height);

    /// <summary>JPEG bytes of the pixels at a quality from 1 to 100 (75 by default); alpha is dropped.</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        var rgba = TopRowFirst(_pixels, Width, Height);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// <summary>PNG bytes of RGBA pixels stored bottom row first.</summary>
    public static byte[] EncodePng(Color32[] pixels, int width, int height)
    {
        var rgba = TopRowFirst(pixels, width, height);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static byte[] TopRowFirst(Color32[] pixels, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var src = (height - 1 - y) * width;
            for (var x = 0; x < width; x++)
            {
                var c = pixels[src + x];
                var o = (y * width + x) * 4;
                rgba[o] = c.R;
                rgba[o + 1] = c.G;
                rgba[o + 2] = c.B;
                rgba[o + 3] = c.A;
            }
        }
        return rgba;
    }

    /// <summary>Top-row-first RGBA bytes into bottom-row-first pixels.</summary>
    internal static void CopyFlipped(byte[] rgba, Color32[] pixels, int width, int height)
    {
        for (var y = 0; y < height; y++)
        {
            var src = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var o = src + x * 4;
                pixels[y * width + x] = new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
            }
        }
    }

    private int Index(int x, int y)
    {
        if (Wrap == TextureWrapMode.Clamp)
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        else if (Wrap == TextureWrapMode.Mirror)
        {
            x = Mirror(x, Width);
            y = Mirror(y, Height);
        }
        else
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        return y * Width + x;
    }

    private static int Mirror(int v, int size)
    {
        var period = size * 2;
        v = ((v % period) + period) % period;
        return v < size ? v : period - 1 - v;
    }

    /// <summary>A 1x1 white texture, made once per player.</summary>
    public static Texture2D White
    {
        get
        {
            if (!_white.IsAlive())
            {
                _white = new Texture2D(1, 1, "White");
                _white.SetPixel32(0, 0, new Color32(255, 255, 255, 255));
                _white.Apply();
            }
            return _white;
        }
    }

    private static Texture2D? _white;
}
