/*
 * Lends render textures and takes them back, so repeated requests for one kind of target can share
 * a texture. Get moves a match from Free to Lent or makes a new one, Put moves it back stamped
 * with the current frame, and Sweep, called as each frame's rendering ends, destroys those left
 * idle.
 */
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>The free temporaries, by size, depth and format; entries idle for <see cref="IdleFrames"/> frames are destroyed.</summary>
internal static class RenderTexturePool
{
    private sealed record Entry(RenderTexture Texture, int FreedAt);

    private const int IdleFrames = 300;

    private static readonly List<Entry> Free = new();
    private static readonly HashSet<RenderTexture> Lent = new(ReferenceEqualityComparer.Instance);

    public static RenderTexture Get(int width, int height, int depth, RenderTextureFormat format, RenderTextureReadWrite readWrite)
    {
        // Going backwards keeps RemoveAt from skipping entries and prefers the latest returned
        // match.
        for (var i = Free.Count - 1; i >= 0; i--)
        {
            var t = Free[i].Texture;
            if (!t.IsAlive())
            {
                Free.RemoveAt(i);
                continue;
            }
            // Stored depths are normalised, so a request for 20 must be compared as 24.
            if (t.Width != width || t.Height != height || t.Depth != RenderTexture.NormalizeDepth(depth) || t.Format != format || t.ReadWrite != readWrite) continue;
            Free.RemoveAt(i);
            Lent.Add(t);
            return t;
        }
        var made = new RenderTexture(width, height, depth, format, readWrite, "TempBuffer");
        Lent.Add(made);
        return made;
    }

    public static void Put(RenderTexture? texture)
    {
        // Removal from Lent is also the ownership check: a second return of the same texture fails
        // here and cannot list it twice.
        if (texture == null || !texture.IsAlive() || !Lent.Remove(texture)) return;
        if (RenderTexture.Active == texture) RenderTexture.Active = null;
        Free.Add(new Entry(texture, FrameClock.FrameCount));
    }

    /// <summary>How many temporaries wait in the pool.</summary>
    public static int FreeCount => Free.Count;

    /// <summary>Destroys temporaries nobody asked for lately; run once per frame.</summary>
    public static void Sweep()
    {
        for (var i = Free.Count - 1; i >= 0; i--)
        {
            // A texture returned at frame 100 is kept through frame 399.
            if (FrameClock.FrameCount - Free[i].FreedAt < IdleFrames) continue;
            EngineObject.DestroyNow(Free[i].Texture);
            Free.RemoveAt(i);
        }
    }

    /// <summary>
    /// Forgetting Lent means a texture borrowed before the reset is ignored when returned.
    /// </summary>
    public static void Reset()
    {
        Free.Clear();
        Lent.Clear();
    }
}
