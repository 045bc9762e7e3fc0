using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using Rlgl = Raylib_cs.Rlgl;

namespace Platform.Raylib;

/// <summary>
/// The window's graphics device. The screen is the design-size render target the window shows; each
/// frame the cameras draw into it (and into their render textures) through the device calls of
/// <see cref="IGraphicsDevice"/>, then the layers registered by name (UI, overlay...) draw in their
/// order, in design pixels with the origin at the top left.
/// </summary>
/// <remarks>
/// The world is left-handed and GL's clip space is too once the projection keeps +Z pointing into the
/// screen: <see cref="Camera.ProjectionMatrix"/> is that projection (the usual GL one with Z flipped), so
/// world points go through view and projection as they are. Raylib takes matrices for column vectors,
/// so ours (row vectors) are handed over transposed. Our fronts wind clockwise on screen, GL's
/// counter-clockwise, so the culled side is GL's front.
/// </remarks>
public sealed unsafe partial class Renderer : IGraphicsDevice, IDisposable
{
    private sealed record Layer(string Name, int Order, Action Draw);

    private sealed class GpuTexture
    {
        public uint Id;
        public int Width, Height, Version;
        public long LastUsed;
    }

    private sealed class FontEntry
    {
        public RlFont Font;
        public readonly HashSet<int> Codepoints = new();
        public bool Owned;
        public bool Failed;
    }

    private static readonly List<Layer> Layers = new();
    private static readonly object LayersGate = new();

    // Textures unused this many frames are freed; they upload again when drawn.
    private const int EvictAfterFrames = 600;
    private const int CullFront = 0;

    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(byte[]? Data, int Size), FontEntry> _fonts = new();
    private byte[]? _defaultFontFace;
    private bool _defaultFontLooked;
    private long _frame;

    public Renderer(int width, int height)
    {
        Current = this;
        EngineUiLayer.Install();
        Width = width;
        Height = height;
        Target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(Target.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The renderer of the open window, for the layers that draw through it; null without one.</summary>
    internal static Renderer? Current { get; private set; }

    /// <summary>What the frame is drawn into; the window shows it scaled.</summary>
    public Raylib_cs.RenderTexture2D Target { get; }

    /// <summary>Colour of the target where no camera clears.</summary>
    public Platform.Engine.Color EmptyColor { get; set; } = Platform.Engine.Color.Black;

    /// <summary>
    /// Adds (or replaces, by name) a drawing pass after the cameras; lower orders draw first. The pass draws
    /// with raylib in design pixels, origin at the top left.
    /// </summary>
    public static void RegisterLayer(string name, int order, Action draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(draw);
        lock (LayersGate)
        {
            Layers.RemoveAll(l => l.Name == name);
            Layers.Add(new Layer(name, order, draw));
        }
    }

    public static bool UnregisterLayer(string name)
    {
        lock (LayersGate) return Layers.RemoveAll(l => l.Name == name) > 0;
    }

    private void Begin2D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, Height, 0, 0, 1);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // ---- text ----------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a fresh triangle draw with one texture. Flushing first matters: a texture switch inside a
    /// running batch opens a draw that keeps the previous draw's primitive mode.
    /// </summary>
    private static void StartBatch(uint textureId)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    public void DrawText(TextRenderer renderer)
    {
        var font = FontFor(renderer.Font, renderer.FontSize, renderer.Text);
        var lines = renderer.Text.Replace("\r", "").Split('\n');
        var lineHeightPx = (float)font.BaseSize;
        var scale = renderer.CharacterSize / lineHeightPx;
        var widths = lines.Select(l => LineWidth(font, l)).ToArray();
        var blockWidth = widths.Max();
        var blockHeight = lines.Length * lineHeightPx;

        var anchor = (int)renderer.Anchor;
        int column = anchor % 3, row = anchor / 3;
        // Top of the block relative to the object's origin, in font pixels (y up).
        var top = row switch { 0 => 0f, 1 => blockHeight / 2f, _ => blockHeight };

        var m = renderer.Transform.LocalToWorldMatrix;
        var color = ToRl(renderer.Color);
        Rlgl.DisableBackfaceCulling();
        var atlasW = (float)font.Texture.Width;
        var atlasH = (float)font.Texture.Height;
        StartBatch(font.Texture.Id);
        for (var li = 0; li < lines.Length; li++)
        {
            var penX = column switch { 0 => 0f, 1 => -widths[li] / 2f, _ => -widths[li] };
            var lineTop = top - li * lineHeightPx;
            foreach (var rune in lines[li].EnumerateRunes())
            {
                var gi = RL.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (rune.Value != ' ' && rec.Width > 0 && rec.Height > 0)
                {
                    var x0 = penX + glyph.OffsetX;
                    var yTop = lineTop - glyph.OffsetY;
                    var min = new Vector2(x0, yTop - rec.Height) * scale;
                    var max = new Vector2(x0 + rec.Width, yTop) * scale;
                    // The atlas rows run from the top, so the glyph's top is the smaller v.
                    var uvMin = new Vector2(rec.X / atlasW, (rec.Y + rec.Height) / atlasH);
                    var uvMax = new Vector2((rec.X + rec.Width) / atlasW, rec.Y / atlasH);
                    Quad(m, min, max, uvMin, uvMax, color);
                }
                penX += Advance(glyph, rec);
            }
        }
        Rlgl.End();
    }

    private static float Advance(Raylib_cs.GlyphInfo glyph, Raylib_cs.Rectangle rec) =>
        glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;

    private static float LineWidth(RlFont font, string line)
    {
        var w = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var gi = RL.GetGlyphIndex(font, rune.Value);
            w += Advance(font.Glyphs[gi], font.Recs[gi]);
        }
        return w;
    }

    /// <summary>Inside a started batch: a quad in the X-Y plane of <paramref name="m"/>, from min to max, with its texture corners.</summary>
    private static void Quad(Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, RlColor color)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(m, min.X, min.Y, uvMin.X, uvMin.Y);
        Corner(m, max.X, max.Y, uvMax.X, uvMax.Y);
        Corner(m, max.X, min.Y, uvMax.X, uvMin.Y);
        Corner(m, min.X, min.Y, uvMin.X, uvMin.Y);
        Corner(m, min.X, max.Y, uvMin.X, uvMax.Y);
        Corner(m, max.X, max.Y, uvMax.X, uvMax.Y);
    }

    private static void Corner(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- textures ----------------------------------------------------------------------------------

    internal uint TextureId(Texture2D? texture) => texture.IsAlive() ? Upload(texture) : Rlgl.GetTextureIdDefault();

    /// <summary>The GL texture of <paramref name="texture"/>, uploaded on first use and again after each Apply.</summary>
    internal uint Upload(Texture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Version = -1 };
            _textures[texture] = gpu;
        }
        gpu.LastUsed = _frame;
        if (gpu.Version == texture.Version && gpu.Id != 0) return gpu.Id;

        fixed (Color32* pixels = texture.RawPixels)
        {
            if (gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            else
            {
                if (gpu.Id != 0)
                {
                    // Quads batched this frame still sample the old texture: they draw before it goes.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.UnloadTexture(gpu.Id);
                }
                gpu.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
                gpu.Width = texture.Width;
                gpu.Height = texture.Height;
            }
        }
        gpu.Version = texture.Version;
        var t = new Raylib_cs.Texture2D { Id = gpu.Id, Width = gpu.Width, Height = gpu.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(t, texture.Filter == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(t, texture.Wrap switch
        {
            TextureWrapMode.Clamp => Raylib_cs.TextureWrap.Clamp,
            TextureWrapMode.Mirror => Raylib_cs.TextureWrap.MirrorRepeat,
            _ => Raylib_cs.TextureWrap.Repeat,
        });
        return gpu.Id;
    }

    /// <summary>Frees the GL copies of destroyed textures and of textures long unused.</summary>
    private void Sweep()
    {
        List<Texture2D>? gone = null;
        foreach (var (texture, gpu) in _textures)
            if (!texture.IsAlive() || _frame - gpu.LastUsed > EvictAfterFrames)
                (gone ??= new List<Texture2D>()).Add(texture);
        if (gone == null) return;
        foreach (var t in gone)
        {
            if (_textures.Remove(t, out var gpu) && gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
        }
    }

    /// <summary>How many textures are on the GPU now.</summary>
    public int UploadedTextureCount => _textures.Count;

    // ---- fonts -------------------------------------------------------------------------------------

    internal RlFont FontFor(Platform.Graphics.Font? font, int size, string text)
    {
        var data = font.IsAlive() && !font.IsDefault ? font.Data : null;
        if (data == null) data = DefaultFontFace();
        if (data == null) return RL.GetFontDefault();

        var key = (data, size);
        var missing = false;
        if (!_fonts.TryGetValue(key, out var entry))
        {
            entry = new FontEntry();
            for (var c = 32; c < 127; c++) entry.Codepoints.Add(c);
            _fonts[key] = entry;
            missing = true;
        }
        if (entry.Failed) return RL.GetFontDefault();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && entry.Codepoints.Add(rune.Value)) missing = true;
        // A new character means a new atlas; texts settle quickly, so this is rare after the first frames.
        if (missing) Reload(entry, data, size);
        return entry.Owned ? entry.Font : RL.GetFontDefault();
    }

    private static void Reload(FontEntry entry, byte[] data, int size)
    {
        // Text batched this frame still samples the old atlas: it draws before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        if (entry.Owned) RL.UnloadFont(entry.Font);
        entry.Owned = false;
        var face = FontFiles.SingleFace(data);
        if (face == null)
        {
            EngineLog.Warning("A font could not be read; the built-in font is used instead.");
            entry.Failed = true;
            return;
        }
        if (FontAtlas.Load(face, size, entry.Codepoints.ToArray()) is not { } loaded)
        {
            EngineLog.Warning($"A font could not be read, or its {entry.Codepoints.Count} glyphs at {size} px fit no atlas; the built-in font is used instead.");
            entry.Failed = true;
            return;
        }
        RL.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Bilinear);
        entry.Font = loaded;
        entry.Owned = true;
    }

    private byte[]? DefaultFontFace()
    {
        if (_defaultFontLooked) return _defaultFontFace;
        _defaultFontLooked = true;
        var path = Platform.Graphics.Font.FindSystemFontPath();
        if (path == null)
        {
            EngineLog.Warning("No CJK font found on this system; engine text uses the built-in font.");
            return null;
        }
        try
        {
            _defaultFontFace = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The font \"{path}\" could not be read ({ex.Message}); engine text uses the built-in font.");
        }
        return _defaultFontFace;
    }

    internal static RlColor ToRl(Platform.Engine.Color c)
    {
        Color32 b = c;
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        DisposeDevice();
        foreach (var gpu in _textures.Values)
            if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
        _textures.Clear();
        foreach (var f in _fonts.Values)
            if (f.Owned) RL.UnloadFont(f.Font);
        _fonts.Clear();
        RL.UnloadRenderTexture(Target);
        if (Current == this) Current = null;
    }
}
