using System.Numerics;
using System.Text.Json;
using Platform.Engine;
using Platform.Graphics;

namespace ContentBuilder;

/// <summary>
/// Crowd clips baked into one texture from a description instead of a modelling tool, written as PNG:
/// each clip is one strip of the texture (the first at the top), its frames side by side, each frame a
/// small sword-bearer drawn in its pose. The same description always gives the same bytes:
/// <code>
/// { "size": 32, "clips": [ { "name": "stand", "frames": 8, "from": -70, "to": -50, "bob": 1 },
///                          { "name": "attack", "frames": 8, "from": 110, "to": -70 } ] }
/// </code>
/// The sword turns from "from" to "to" degrees over the clip ("bob" pixels of breathing make it go there
/// and back); a unit plays a strip by its index with the "Velmar/AnimMap" shader.
/// </summary>
public static class ClipBaker
{
    private static readonly Color Body = new(0.25f, 0.45f, 0.85f);
    private static readonly Color Skin = new(0.95f, 0.8f, 0.65f);
    private static readonly Color Blade = new(0.92f, 0.92f, 0.97f);

    public static byte[] Png(string key, JsonElement d)
    {
        var size = d.TryGetProperty("size", out var s) && s.TryGetInt32(out var si) && si is >= 8 and <= 256 ? si : 32;
        if (!d.TryGetProperty("clips", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new InvalidDataException($"The baked clips \"{key}\" need a \"clips\" list.");
        var clips = list.EnumerateArray().ToArray();
        var frames = clips.Max(c => Frames(key, c));
        var texture = new Texture2D(size * frames, size * clips.Length, key);
        for (var i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            var n = Frames(key, c);
            var from = Number(c, "from", 0f);
            var to = Number(c, "to", 0f);
            var bob = Number(c, "bob", 0f);
            // Strip i from the top; texture rows count from the bottom.
            var y0 = (clips.Length - 1 - i) * size;
            for (var f = 0; f < n; f++)
            {
                var t = n > 1 ? f / (float)(n - 1) : 0f;
                // A breathing clip goes there and back; a swing goes once.
                var swing = bob > 0f ? 0.5f - 0.5f * MathF.Cos(t * 2f * MathF.PI) : t;
                var lift = bob * MathF.Sin(f / (float)n * 2f * MathF.PI);
                DrawFrame(texture, f * size, y0, size, from + (to - from) * swing, lift);
            }
        }
        texture.Apply();
        return texture.EncodeToPNG();
    }

    private static void DrawFrame(Texture2D t, int x0, int y0, int size, float swordDegrees, float lift)
    {
        var k = size / 32f;
        var up = lift * k;
        Rect(t, x0, y0, size, 13 * k, 2 * k, 15 * k, 10 * k, Body); // legs
        Rect(t, x0, y0, size, 11 * k, 9 * k + up, 21 * k, 20 * k + up, Body); // body
        Disc(t, x0, y0, size, new Vector2(16 * k, 24.5f * k + up), 4 * k, Skin);
        var shoulder = new Vector2(20 * k, 18 * k + up);
        var a = swordDegrees * EngineMath.Deg2Rad;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        for (var step = 0f; step <= 11f * k; step += 0.25f) Disc(t, x0, y0, size, shoulder + dir * step, 1.1f * k, Blade);
    }

    private static void Rect(Texture2D t, int x0, int y0, int size, float x1, float y1, float x2, float y2, Color c)
    {
        for (var y = (int)y1; y < (int)y2; y++)
            for (var x = (int)x1; x < (int)x2; x++)
                Put(t, x0, y0, size, x, y, c);
    }

    private static void Disc(Texture2D t, int x0, int y0, int size, Vector2 centre, float r, Color c)
    {
        for (var y = (int)(centre.Y - r); y <= (int)(centre.Y + r); y++)
            for (var x = (int)(centre.X - r); x <= (int)(centre.X + r); x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) <= r) Put(t, x0, y0, size, x, y, c);
    }

    // Pixels outside the frame's cell are dropped, so poses never spill into a neighbour.
    private static void Put(Texture2D t, int x0, int y0, int size, int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= size || y >= size) return;
        t.SetPixel(x0 + x, y0 + y, c);
    }

    private static int Frames(string key, JsonElement clip) =>
        clip.TryGetProperty("frames", out var f) && f.TryGetInt32(out var n) && n is >= 1 and <= 64
            ? n
            : throw new InvalidDataException($"The baked clips \"{key}\": every clip needs 1 to 64 \"frames\".");

    private static float Number(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.TryGetSingle(out var f) ? f : fallback;
}
