using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// The headless device: every target is a pixel array, meshes are rasterised on the CPU with each
/// shader's kernel, full-screen passes run the kernel of the material's shader (a copy when it has none
/// or does not know the pass), and every command is kept in <see cref="Commands"/> for tests. Cameras
/// that draw to the screen are drawn only when <see cref="DrawsScreen"/> is set, so that headless frames
/// stay cheap; cameras with a target texture are always drawn.
/// </summary>
public sealed class CpuGraphicsDevice : IGraphicsDevice
{
    private const int MaxCommands = 100_000;

    private readonly List<GraphicsCommand> _commands = new();
    private CpuSurface? _screen;
    // Null while the screen is the target: its pixels are made only when something draws there.
    private CpuSurface? _target;
    private string _targetName = "screen";
    private RectInt _viewport;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;

    private readonly Func<Texture?, TextureSampler> _samplerFor;

    public CpuGraphicsDevice()
    {
        _samplerFor = SamplerFor;
        _viewport = new RectInt(0, 0, Platform.Engine.Screen.Width, Platform.Engine.Screen.Height);
    }

    public string Name => "cpu";

    public bool SupportsImageEffects => true;

    public bool DrawsScreen { get; set; }

    /// <summary>Whether draws, blits and notes are kept in <see cref="Commands"/>; on by default.</summary>
    public bool Records { get; set; } = true;

    /// <summary>What the device did since the last <see cref="ClearCommands"/>, oldest first (the oldest half is dropped past 100,000).</summary>
    public IReadOnlyList<GraphicsCommand> Commands => _commands;

    public void ClearCommands() => _commands.Clear();

    private CpuSurface Target => _target ?? Screen;

    /// <summary>The screen's pixels, the size of <see cref="Platform.Engine.Screen"/>.</summary>
    internal CpuSurface Screen
    {
        get
        {
            if (_screen == null || _screen.Width != Platform.Engine.Screen.Width || _screen.Height != Platform.Engine.Screen.Height)
                _screen = new CpuSurface(Platform.Engine.Screen.Width, Platform.Engine.Screen.Height, true, true);
            return _screen;
        }
    }

    /// <summary>A copy of the colours of a target (null: the screen), row 0 at the bottom, for tests.</summary>
    public Color[] ReadColors(RenderTexture? target) => (Surface(target).Colors.Clone() as Color[])!;

    /// <summary>Forgets the screen's pixels (they are made again, cleared, when something draws there).</summary>
    internal void ReleaseScreen()
    {
        _screen = null;
        _target = null;
    }

    public void BeginFrame() { }

    public void EndFrame() { }

    public void Prepare(RenderTexture texture) => Surface(texture);

    public void Release(RenderTexture texture)
    {
        if (texture.DeviceOwner == this) texture.DeviceData = null;
    }

    internal CpuSurface Surface(RenderTexture? texture)
    {
        if (texture == null || !texture.IsAlive()) return Screen;
        if (texture.DeviceOwner != this || texture.DeviceData is not CpuSurface surface)
        {
            surface = new CpuSurface(texture.Width, texture.Height, texture.Depth > 0, texture.IsEightBit);
            texture.DeviceData = surface;
            texture.DeviceOwner = this;
        }
        return surface;
    }

    private static string NameOf(RenderTexture? texture) => texture == null ? "screen" : texture.Name;

    private void Record(GraphicsCommand command)
    {
        if (!Records) return;
        if (_commands.Count >= MaxCommands) _commands.RemoveRange(0, MaxCommands / 2);
        _commands.Add(command);
    }

    public void Annotate(string note) => Record(new GraphicsCommand(GraphicsCommandKind.Note, _targetName, note));

    public void SetTarget(RenderTexture? target, RectInt viewport)
    {
        _target = target != null && target.IsAlive() ? Surface(target) : null;
        _targetName = NameOf(target);
        _viewport = viewport.ClampTo(Target.Width, Target.Height);
        Record(new GraphicsCommand(GraphicsCommandKind.SetTarget, _targetName, $"{_viewport.X},{_viewport.Y} {_viewport.Width}x{_viewport.Height}"));
    }

    public void SetViewProjection(Matrix4x4 view, Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
    }

    public void Clear(bool depth, bool color, Color background)
    {
        Record(new GraphicsCommand(GraphicsCommandKind.Clear, _targetName, $"depth={depth} color={color} {background}"));
        var surface = Target;
        var stored = surface.Store(background);
        for (var y = _viewport.Y; y < _viewport.YMax; y++)
        {
            var row = y * surface.Width;
            if (color) Array.Fill(surface.Colors, stored, row + _viewport.X, _viewport.Width);
            if (depth && surface.Depth != null) Array.Fill(surface.Depth, 1f, row + _viewport.X, _viewport.Width);
        }
    }

    public void DrawMesh(in MeshDraw draw)
    {
        Record(new GraphicsCommand(GraphicsCommandKind.DrawMesh, _targetName, draw.Label, draw.Material, draw.Pass));
        var shader = draw.Material.Shader;
        if (!shader.HasPass(draw.Pass)) return;
        var reader = Reader(draw.Material, draw.Properties?.Values);
        var context = new DrawContext(reader, SamplerFor(reader.GetTexture(Material.MainTextureProperty)),
            reader.GetColor(Material.ColorProperty, Color.White), reader.GetVector(Material.MainTextureProperty + "_ST", new Vector4(1f, 1f, 0f, 0f)), draw.Pass);
        var state = shader.Passes[draw.Pass].State.With(draw.Material);
        if (draw.Material.RenderQueue >= Rendering.TransparentQueue) state = state with { DepthWrite = false };
        CpuRasterizer.DrawMesh(Target, _viewport, _view * _projection, draw.Matrix, draw.Mesh, draw.SubMesh,
            shader.Kernel ?? BuiltinKernels.UnlitKernel, context, state);
    }

    public void DrawLines(ReadOnlySpan<LineVertex> vertices, Material material, int pass)
    {
        Record(new GraphicsCommand(GraphicsCommandKind.DrawLines, _targetName, $"{vertices.Length / 2} segments", material, pass));
        var reader = Reader(material, null);
        var tint = reader.GetColor(Material.ColorProperty, Color.White);
        var state = material.Shader.HasPass(pass) ? material.Shader.Passes[pass].State.With(material) : RenderState.Transparent;
        CpuRasterizer.DrawLines(Target, _viewport, _view * _projection, vertices, tint, state);
    }

    /// <summary>Text is only recorded headless: glyphs need the window's font rasteriser.</summary>
    public void DrawText(TextRenderer text) =>
        Record(new GraphicsCommand(GraphicsCommandKind.DrawText, _targetName, text.Text));

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        var dst = Surface(destination);
        Record(new GraphicsCommand(GraphicsCommandKind.Blit, NameOf(destination), source?.Name ?? "(none)", material, pass));
        _target = destination != null && destination.IsAlive() ? dst : null;
        _targetName = NameOf(destination);
        _viewport = new RectInt(0, 0, dst.Width, dst.Height);

        // A pass reading its own destination sees the pixels from before the pass.
        var sourceSampler = source is RenderTexture rt && Surface(rt) == dst
            ? new TextureSampler((Color[])dst.Colors.Clone(), null, dst.Width, dst.Height, rt.Wrap, rt.Filter)
            : SamplerFor(source);
        var kernel = material?.Shader.Kernel;
        if (material != null && kernel != null && material.Shader.HasPass(pass))
        {
            var block = new ShaderProperties();
            if (source != null) block.SetTexture(Material.MainTextureProperty, source);
            var context = new BlitContext(sourceSampler, dst.Colors, dst.Width, dst.Height, Reader(material, block, sourceSampler, source), pass);
            if (kernel.Blit(context))
            {
                dst.StoreAll();
                return;
            }
        }
        Copy(sourceSampler, dst);
    }

    private static void Copy(TextureSampler source, CpuSurface dst)
    {
        if (source.IsEmpty) return;
        var sameSize = source.Width == dst.Width && source.Height == dst.Height;
        for (var y = 0; y < dst.Height; y++)
        {
            var v = (y + 0.5f) / dst.Height;
            var row = y * dst.Width;
            for (var x = 0; x < dst.Width; x++)
                dst.Colors[row + x] = dst.Store(sameSize ? source.Read(x, y) : source.Sample((x + 0.5f) / dst.Width, v));
        }
    }

    public void ReadPixels(RenderTexture? source, RectInt rect, Texture2D destination, int x, int y)
    {
        Record(new GraphicsCommand(GraphicsCommandKind.ReadPixels, NameOf(source), $"{rect.X},{rect.Y} {rect.Width}x{rect.Height} into {destination.Name}"));
        var surface = Surface(source);
        destination.PasteFrom(surface.Width, surface.Height, rect, x, y, (sx, sy) => surface.Colors[sy * surface.Width + sx]);
    }

    /// <summary>A sampler of a texture as this device holds it; an empty one (reading white) for none.</summary>
    public TextureSampler SamplerFor(Texture? texture) => texture switch
    {
        Texture2D t when t.IsAlive() => new TextureSampler(null, t.RawPixels, t.Width, t.Height, t.Wrap, t.Filter),
        RenderTexture r when r.IsAlive() => Surface(r).Sampler(r.Wrap, r.Filter),
        _ => default,
    };

    private PropertyReader Reader(Material material, ShaderProperties? block) =>
        new(block, material.Values, material.Shader.Defaults, _samplerFor);

    // Inside a blit the source is read through its own sampler (a snapshot when it is the destination).
    private PropertyReader Reader(Material material, ShaderProperties block, TextureSampler sourceSampler, Texture? source) =>
        new(block, material.Values, material.Shader.Defaults, t => t != null && t == source ? sourceSampler : SamplerFor(t));
}
