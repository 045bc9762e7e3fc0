using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// The drawing calls that are not a renderer's: full-screen passes, command buffers run at once, meshes
/// queued for this frame's cameras, immediate lines; and the device everything draws on (the headless
/// <see cref="CpuGraphicsDevice"/> until the window puts its own in). The frame's render stage draws
/// every enabled camera by depth through here.
/// </summary>
public static class Rendering
{
    /// <summary>Materials of this queue and above are see-through: drawn after the opaque ones, far first, without depth writes.</summary>
    public const int TransparentQueue = 2500;

    private sealed record QueuedMesh(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Layer, Camera? Camera, int SubMesh, MaterialPropertyBlock? Properties);

    private static IGraphicsDevice _device = new CpuGraphicsDevice();
    private static readonly List<QueuedMesh> Queued = new();
    private static readonly List<LineVertex> Lines = new();
    private static Material? _immediateMaterial;
    private static int _immediatePass;
    private static Color _lineColor = Color.White;
    private static bool _inLines;
    private static Camera? _camera;
    private static Matrix4x4 _view = Matrix4x4.Identity, _projection = Matrix4x4.Identity;

    static Rendering() => Player.RegisterSystem("Graphics", FrameStage.Render, RenderFrame, Reset);

    /// <summary>Makes sure the frame's render stage draws the cameras (the static set-up registers it).</summary>
    internal static void EnsureRegistered() { }

    /// <summary>The device that draws; setting null puts a fresh headless device in.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IGraphicsDevice Device
    {
        get => _device;
        set => _device = value ?? new CpuGraphicsDevice();
    }

    /// <summary>The device as the headless one, or null while another draws.</summary>
    public static CpuGraphicsDevice? Headless => _device as CpuGraphicsDevice;

    /// <summary>The camera drawing now (inside its draw and post-render hooks), else null.</summary>
    public static Camera? CurrentCamera => _camera;

    /// <summary>Draws one frame: every enabled camera by depth (screen cameras only where the device draws the screen), then frees idle temporaries.</summary>
    public static void RenderFrame()
    {
        Shader.UpdateTime();
        var device = _device;
        device.BeginFrame();
        try
        {
            foreach (var camera in Camera.AllCameras)
            {
                if (camera.TargetTexture == null && !device.DrawsScreen) continue;
                var c = camera;
                LifeCycle.Guard(() => CameraRenderer.Render(c, device));
            }
        }
        finally
        {
            device.EndFrame();
            Queued.Clear();
            RenderTexturePool.Sweep();
        }
    }

    // ---- full-screen passes ----------------------------------------------------------------------

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null: the screen), stretching when the sizes differ.</summary>
    public static void Blit(Texture? source, RenderTexture? destination) => BlitCore(source, destination, null, 0);

    /// <summary>
    /// Draws <paramref name="source"/> through pass <paramref name="pass"/> of <paramref name="material"/>
    /// into <paramref name="destination"/> (null: the screen); the source is the pass's "_MainTex". A
    /// negative pass runs every pass in turn, each on the last one's result. The destination becomes the active target.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (pass >= 0)
        {
            BlitCore(source, destination, material, pass);
            return;
        }
        for (var p = 0; p < material.PassCount; p++) BlitCore(p == 0 ? source : destination, destination, material, p);
    }

    /// <summary>A full-screen pass of a material into a target without a source texture.</summary>
    public static void DrawFullScreen(RenderTexture? destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        BlitCore(null, destination, material, pass);
    }

    /// <summary>Copies every pixel of <paramref name="source"/> into <paramref name="destination"/>, stretching when the sizes differ.</summary>
    public static void CopyTexture(Texture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        BlitCore(source, destination, null, 0);
    }

    private static void BlitCore(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        if (destination != null && !destination.IsAlive()) return;
        _device.Blit(source.IsAlive() ? source : null, destination, material.IsAlive() ? material : null, pass);
        RenderTexture.Active = destination;
    }

    // ---- command buffers -------------------------------------------------------------------------

    /// <summary>Runs a buffer now; its camera target is the active target.</summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var target = RenderTexture.Active;
        var viewport = target != null ? new RectInt(0, 0, target.Width, target.Height) : new RectInt(0, 0, Screen.Width, Screen.Height);
        buffer.Execute(_device, _camera, target, viewport);
    }

    // ---- the mesh draw queue ---------------------------------------------------------------------

    /// <summary>
    /// Draws a mesh in this frame's cameras (only <paramref name="camera"/> when given) as if a renderer on
    /// <paramref name="layer"/> held it; the queue empties after the frame is drawn.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int subMesh = 0, MaterialPropertyBlock? properties = null)
    {
        if (!mesh.IsAlive() || !material.IsAlive()) return;
        MaterialPropertyBlock? copy = null;
        if (properties != null && !properties.IsEmpty)
        {
            copy = new MaterialPropertyBlock();
            copy.CopyFrom(properties);
        }
        Queued.Add(new QueuedMesh(mesh, matrix, material, layer, camera, subMesh, copy));
    }

    /// <summary>How many meshes wait for this frame's cameras.</summary>
    public static int QueuedMeshCount => Queued.Count;

    internal static void CollectQueued(Camera camera, List<RenderItem> items)
    {
        foreach (var q in Queued)
        {
            if (q.Camera != null && q.Camera != camera) continue;
            if (!camera.SeesLayer(q.Layer) || !q.Mesh.IsAlive() || !q.Material.IsAlive()) continue;
            items.Add(new RenderItem(null, q.Mesh, Math.Clamp(q.SubMesh, 0, q.Mesh.SubMeshCount - 1), q.Matrix, q.Material, q.Properties));
        }
    }

    /// <summary>Draws a mesh now into the active target with the pass chosen by <see cref="Material.SetPass"/> and the current camera's view.</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int subMesh = 0)
    {
        if (!mesh.IsAlive()) return;
        var material = ImmediateMaterial;
        PrepareImmediate();
        _device.DrawMesh(new MeshDraw(mesh, subMesh, matrix, material, _immediatePass, null, mesh.Name));
    }

    // ---- immediate lines -------------------------------------------------------------------------

    /// <summary>Starts a list of line segments (two vertices each) drawn at <see cref="EndLines"/>.</summary>
    public static void BeginLines()
    {
        Lines.Clear();
        _lineColor = Color.White;
        _inLines = true;
    }

    /// <summary>The colour of the vertices that follow.</summary>
    public static void LineColor(Color color) => _lineColor = color;

    public static void LineVertex(Vector3 position)
    {
        if (_inLines) Lines.Add(new LineVertex(position, _lineColor));
    }

    /// <summary>Draws the segments into the active target with the current camera's view and the pass set by <see cref="Material.SetPass"/>.</summary>
    public static void EndLines()
    {
        if (!_inLines) return;
        _inLines = false;
        if (Lines.Count < 2) return;
        var material = ImmediateMaterial;
        PrepareImmediate();
        _device.DrawLines(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Lines), material, _immediatePass);
        Lines.Clear();
    }

    private static Material ImmediateMaterial
    {
        get
        {
            if (!_immediateMaterial.IsAlive())
            {
                _immediateMaterial = new Material(BuiltinShaders.VertexColor, "Immediate");
                _immediatePass = 0;
            }
            return _immediateMaterial!;
        }
    }

    internal static void SetImmediatePass(Material material, int pass)
    {
        _immediateMaterial = material;
        _immediatePass = pass;
    }

    private static void PrepareImmediate()
    {
        // Inside a camera's drawing the device already looks through it; elsewhere into the active target.
        if (_camera != null) return;
        var target = RenderTexture.Active;
        _device.SetTarget(target, target != null ? new RectInt(0, 0, target.Width, target.Height) : new RectInt(0, 0, Screen.Width, Screen.Height));
        _device.SetViewProjection(_view, _projection);
    }

    /// <summary>The view and projection immediate drawing outside a camera uses (identity until set).</summary>
    public static void SetImmediateMatrices(Matrix4x4 view, Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
    }

    internal static void BeginCamera(Camera camera, Matrix4x4 view, Matrix4x4 projection) => _camera = camera;

    internal static void EndCamera() => _camera = null;

    private static void Reset()
    {
        Queued.Clear();
        Lines.Clear();
        _inLines = false;
        _camera = null;
        _immediateMaterial = null;
        _view = _projection = Matrix4x4.Identity;
        RenderTexturePool.Reset();
        RenderTexture.ResetActive();
        if (_device is CpuGraphicsDevice cpu)
        {
            cpu.ClearCommands();
            cpu.DrawsScreen = false;
            cpu.Records = true;
            cpu.ReleaseScreen();
        }
    }
}
