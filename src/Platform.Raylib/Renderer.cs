using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using Rlgl = Raylib_cs.Rlgl;

namespace Platform.Raylib;

/// <summary>
/// Draws the engine's scene into the design-size render target at the Render stage: every enabled camera
/// by depth, then the layers registered by name (UI, overlay...) in their order, in design pixels with
/// the origin at the top left.
/// </summary>
/// <remarks>
/// The world is left-handed and GL's clip space is too once the projection keeps +Z pointing into the
/// screen: <see cref="Camera.ProjectionMatrix"/> is that projection (the usual GL one with Z flipped), so
/// world points go through view and projection as they are. Raylib takes matrices for column vectors,
/// so ours (row vectors) are handed over transposed. Our fronts wind clockwise on screen, GL's
/// counter-clockwise, so the culled side is GL's front.
/// </remarks>
public sealed unsafe class Renderer : IDisposable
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
    private readonly List<Drawable> _drawables = new();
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

    /// <summary>Draws one frame into <see cref="Target"/>.</summary>
    public void Render()
    {
        _frame++;
        RL.BeginTextureMode(Target);
        RL.ClearBackground(ToRl(EmptyColor));
        foreach (var camera in Camera.AllCameras)
            LifeCycle.Guard(() => DrawCamera(camera));
        Begin2D();
        Layer[] layers;
        lock (LayersGate) layers = Layers.OrderBy(l => l.Order).ToArray();
        foreach (var layer in layers) LifeCycle.Guard(layer.Draw);
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        Sweep();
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

    // ---- cameras -----------------------------------------------------------------------------------

    private readonly record struct Drawable(int Queue, int Order, float Distance, Action Draw);

    private void DrawCamera(Camera camera)
    {
        var r = camera.PixelRect;
        // The target is a GL framebuffer: its rows count from the bottom, like screen points.
        var scaleX = Width / (float)Screen.Width;
        var scaleY = Height / (float)Screen.Height;
        int x = (int)MathF.Round(r.X * scaleX), y = (int)MathF.Round(r.Y * scaleY);
        int w = (int)MathF.Round(r.Width * scaleX), h = (int)MathF.Round(r.Height * scaleY);
        if (w <= 0 || h <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColor:
                var c = ToRl(camera.BackgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearMode.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        Collect(camera);
        foreach (var d in _drawables)
        {
            var transparent = d.Queue >= 2500;
            if (transparent) Rlgl.DisableDepthMask();
            else Rlgl.EnableDepthMask();
            LifeCycle.Guard(d.Draw);
        }
        _drawables.Clear();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    private void Collect(Camera camera)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float Distance(Transform t) => Vector3.Dot(t.Position - eye, forward);

        foreach (var mr in SceneObject.FindAll<MeshRenderer>())
        {
            if (!mr.IsActiveAndEnabled || !camera.SeesLayer(mr.SceneObject.Layer)) continue;
            var mesh = mr.Mesh;
            if (mesh == null || mesh.Triangles.Length == 0) continue;
            var material = mr.Material;
            var queue = material.IsAlive() ? material.RenderQueue : 2000;
            _drawables.Add(new Drawable(queue, mr.SortingOrder, Distance(mr.Transform), () => DrawMesh(mr, mesh, material)));
        }
        foreach (var sr in SceneObject.FindAll<SpriteRenderer>())
        {
            if (!sr.IsActiveAndEnabled || !camera.SeesLayer(sr.SceneObject.Layer) || !sr.Sprite.IsAlive()) continue;
            _drawables.Add(new Drawable(3000, sr.SortingOrder, Distance(sr.Transform), () => DrawSprite(sr)));
        }
        foreach (var tr in SceneObject.FindAll<TextRenderer>())
        {
            if (!tr.IsActiveAndEnabled || !camera.SeesLayer(tr.SceneObject.Layer) || string.IsNullOrEmpty(tr.Text)) continue;
            _drawables.Add(new Drawable(3000, tr.SortingOrder, Distance(tr.Transform), () => DrawText(tr)));
        }
        // Opaque first; within the see-through queue far things first so blending stacks right.
        _drawables.Sort((a, b) =>
        {
            var q = a.Queue.CompareTo(b.Queue);
            if (q != 0) return q;
            var o = a.Order.CompareTo(b.Order);
            if (o != 0) return o;
            return a.Queue >= 2500 ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        });
    }

    // ---- meshes, sprites, text ---------------------------------------------------------------------

    private void DrawMesh(MeshRenderer renderer, Mesh mesh, Material? material)
    {
        var tint = material.IsAlive() ? material.Color : Platform.Engine.Color.White;
        var texture = material.IsAlive() ? material.MainTexture : null;
        var m = renderer.Transform.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        var hasUv = uv.Length == vertices.Length;
        var hasColors = colors.Length == vertices.Length;

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        StartBatch(TextureId(texture));
        const int chunk = 999;
        for (var start = 0; start < triangles.Length; start += chunk)
        {
            var end = Math.Min(triangles.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            for (var i = start; i < end; i++)
            {
                var index = triangles[i];
                var c = hasColors ? tint * colors[index] : tint;
                var rc = ToRl(c);
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                if (hasUv) Rlgl.TexCoord2f(uv[index].X, uv[index].Y);
                var p = Vector3.Transform(vertices[index], m);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
    }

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

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var b = sprite.Bounds;
        var (uvMin, uvMax) = sprite.UvRect;
        float u0 = uvMin.X, u1 = uvMax.X, v0 = uvMin.Y, v1 = uvMax.Y;
        if (renderer.FlipX) (u0, u1) = (u1, u0);
        if (renderer.FlipY) (v0, v1) = (v1, v0);
        var m = renderer.Transform.LocalToWorldMatrix;
        Rlgl.DisableBackfaceCulling();
        StartBatch(TextureId(sprite.Texture));
        Quad(m, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y), new Vector2(u0, v0), new Vector2(u1, v1), ToRl(renderer.Color));
        Rlgl.End();
    }

    private void DrawText(TextRenderer renderer)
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
                if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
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
        if (entry.Owned) RL.UnloadFont(entry.Font);
        entry.Owned = false;
        var face = FontFiles.SingleFace(data);
        if (face == null)
        {
            EngineLog.Warning("A font could not be read; the built-in font is used instead.");
            entry.Failed = true;
            return;
        }
        var codepoints = entry.Codepoints.ToArray();
        var loaded = RL.LoadFontFromMemory(".ttf", face, size, codepoints, codepoints.Length);
        if (loaded.GlyphCount == 0 || loaded.Texture.Id == 0)
        {
            EngineLog.Warning("A font could not be read; the built-in font is used instead.");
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
