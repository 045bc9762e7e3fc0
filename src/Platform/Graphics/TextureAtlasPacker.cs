using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Packs textures side by side into one atlas texture, on shelves filled tallest first. The atlas keeps
/// its size when everything fits; otherwise it grows by powers of two up to the largest size allowed, and
/// past that the textures are scaled down together until they fit. Every rectangle comes back in texture
/// coordinates (0 to 1 across the atlas), in the order the textures were given.
/// </summary>
public static class TextureAtlasPacker
{
    public static Rect[] Pack(Texture2D atlas, IReadOnlyList<Texture2D> textures, int padding = 0, int maximumAtlasSize = 2048)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(textures);
        padding = Math.Max(0, padding);
        maximumAtlasSize = Math.Max(1, maximumAtlasSize);
        var sizes = textures.Select(t => t.IsAlive() ? (t.Width, t.Height) : (1, 1)).ToArray();
        if (sizes.Length == 0) return Array.Empty<Rect>();

        int width = atlas.Width, height = atlas.Height;
        var scale = 1;
        (int X, int Y)[]? places;
        while ((places = Shelve(sizes, scale, padding, width, height)) == null)
        {
            // Grow the shorter side first; once both are at the limit, halve the textures instead.
            if (width < maximumAtlasSize && (width <= height || height >= maximumAtlasSize)) width = Math.Min(maximumAtlasSize, width * 2);
            else if (height < maximumAtlasSize) height = Math.Min(maximumAtlasSize, height * 2);
            else scale *= 2;
        }
        if (width != atlas.Width || height != atlas.Height) atlas.Resize(width, height);
        else atlas.SetPixels32(new Color32[width * height]);

        var rects = new Rect[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = Scaled(sizes[i], scale);
            var (x, y) = places[i];
            if (textures[i].IsAlive()) Blit(textures[i], atlas, x, y, w, h);
            rects[i] = new Rect((float)x / width, (float)y / height, (float)w / width, (float)h / height);
        }
        atlas.Apply();
        return rects;
    }

    private static (int W, int H) Scaled((int W, int H) size, int scale) => (Math.Max(1, size.W / scale), Math.Max(1, size.H / scale));

    /// <summary>Places every texture on shelves of the atlas, or null when they do not all fit.</summary>
    private static (int X, int Y)[]? Shelve((int W, int H)[] sizes, int scale, int padding, int width, int height)
    {
        var order = Enumerable.Range(0, sizes.Length).OrderByDescending(i => Scaled(sizes[i], scale).H).ThenBy(i => i).ToArray();
        var places = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = Scaled(sizes[i], scale);
            if (w > width || h > height) return null;
            if (x + w > width)
            {
                x = 0;
                y += shelf + padding;
                shelf = 0;
            }
            if (y + h > height) return null;
            places[i] = (x, y);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }
        return places;
    }

    /// <summary>Copies <paramref name="source"/> into the w × h block at x, y, sampling the nearest pixel when scaled.</summary>
    private static void Blit(Texture2D source, Texture2D atlas, int x, int y, int w, int h)
    {
        var src = source.RawPixels;
        var dst = atlas.RawPixels;
        for (var row = 0; row < h; row++)
        {
            var sy = row * source.Height / h;
            for (var col = 0; col < w; col++)
                dst[(y + row) * atlas.Width + x + col] = src[sy * source.Width + col * source.Width / w];
        }
    }
}
