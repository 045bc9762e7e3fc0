/*
 * Records drawing commands as small data objects and replays them in order on a graphics device.
 * The public methods each append a Command through Add, which drops it while the buffer is
 * released. Execute walks the list, keeping the current target, viewport, view and projection in
 * locals so that it can set them again after a blit, and Resolve turns target ids into real
 * textures at that moment. Meshes, materials and renderers are held by reference, so Execute
 * checks that they are still alive and uses their state at run time, not at recording time.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// A list of drawing commands recorded now and run later: at a camera event (<see cref="Camera.AddCommandBuffer"/>)
/// or at once (<see cref="Rendering.ExecuteCommandBuffer"/>). Running keeps the list, so a buffer recorded
/// once runs every frame until cleared.
/// </summary>
public sealed class CommandBuffer : IDisposable
{
    /// <summary>
    /// Kept in recording order, which is also the running order: a target or matrix command affects
    /// the draws after it.
    /// </summary>
    private readonly List<Command> _commands = new();

    public CommandBuffer(string name = "") => Name = name ?? "";

    public string Name { get; set; }

    public int Count => _commands.Count;

    /// <summary>Whether <see cref="Release"/> was called; a released buffer records and runs nothing until cleared.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Forgets every command (and takes a released buffer back into use).</summary>
    public void Clear()
    {
        _commands.Clear();
        IsReleased = false;
    }

    /// <summary>Forgets every command; the buffer stays out of use until <see cref="Clear"/>.</summary>
    public void Release()
    {
        _commands.Clear();
        IsReleased = true;
    }

    /// <summary>
    /// Disposing is the same as releasing, so Clear makes a disposed buffer usable again.
    /// </summary>
    public void Dispose() => Release();

    private void Add(Command c)
    {
        // Recording into a released buffer is silently ignored rather than an error, so Count
        // stays 0.
        if (!IsReleased) _commands.Add(c);
    }

    public void SetRenderTarget(RenderTargetId target) => Add(new Command(Op.SetTarget) { A = target });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color background) =>
        Add(new Command(Op.Clear) { Depth = clearDepth, ColorFlag = clearColor, Color = background });

    public void SetViewMatrix(Matrix4x4 view) => Add(new Command(Op.View) { Matrix = view });

    public void SetProjectionMatrix(Matrix4x4 projection) => Add(new Command(Op.Projection) { Matrix = projection });

    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection)
    {
        // Recorded as two commands. On replay the device briefly gets the new view with the old
        // projection, but no draw falls between them.
        SetViewMatrix(view);
        SetProjectionMatrix(projection);
    }

    /// <summary>Draws a sub-mesh of a renderer's mesh with a material's pass and the renderer's own values.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int subMesh = 0, int pass = 0)
    {
        // Null is refused while recording, where the caller is still on the stack, rather than
        // during a later replay.
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        Add(new Command(Op.DrawRenderer) { Renderer = renderer, Material = material, SubMesh = subMesh, Pass = pass });
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0, int pass = 0, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        // The block's values are copied now, so a caller can refill one block for several DrawMesh
        // calls and each keeps its own. The matrix is a struct and is copied as well, but later
        // changes to the mesh or material do show.
        MaterialPropertyBlock? copy = null;
        if (properties != null)
        {
            copy = new MaterialPropertyBlock();
            copy.CopyFrom(properties);
        }
        Add(new Command(Op.DrawMesh) { Mesh = mesh, Matrix = matrix, Material = material, SubMesh = subMesh, Pass = pass, Block = copy });
    }

    /// <summary>A full-screen pass from <paramref name="source"/> into <paramref name="destination"/>; without a material, a copy.</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = 0) =>
        Add(new Command(Op.Blit) { A = source, B = destination, Material = material, Pass = pass });

    /// <summary>A full-screen pass of a material into <paramref name="destination"/> without a source texture.</summary>
    public void DrawFullScreen(RenderTargetId destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        Blit(RenderTargetId.None, destination, material, pass);
    }

    public void SetGlobalFloat(string name, float value) => Add(new Command(Op.GlobalFloat) { Name = name, Float = value });
    public void SetGlobalVector(string name, Vector4 value) => Add(new Command(Op.GlobalVector) { Name = name, Vector = value });
    /// <summary>
    /// Stored as a vector command through the conversion from Color to Vector4, so Describe doesn't
    /// tell the two apart.
    /// </summary>
    public void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value);
    public void SetGlobalMatrix(string name, Matrix4x4 value) => Add(new Command(Op.GlobalMatrix) { Name = name, Matrix = value });
    public void SetGlobalTexture(string name, RenderTargetId value) => Add(new Command(Op.GlobalTexture) { Name = name, A = value });

    /// <summary>What the buffer holds, one line per command, for logs and tests.</summary>
    public IEnumerable<string> Describe() => _commands.Select(c => c.ToString());

    /// <summary>
    /// Runs the commands on <paramref name="device"/>. <paramref name="cameraTarget"/> and its viewport
    /// are what <see cref="RenderTargetId.CameraTarget"/> means; <paramref name="camera"/> gives the
    /// starting view (identity without one). The device's target is put back afterwards.
    /// </summary>
    internal void Execute(IGraphicsDevice device, Camera? camera, RenderTexture? cameraTarget, RectInt cameraViewport)
    {
        // An empty or released buffer returns before touching the device, leaving its target and
        // view as they were.
        if (_commands.Count == 0) return;
        var view = camera != null ? camera.ViewMatrix : Matrix4x4.Identity;
        var projection = camera != null ? camera.ProjectionMatrix : Matrix4x4.Identity;
        // The buffer's own current target, starting at the camera's. Only a SetTarget command
        // moves it; a blit's destination doesn't.
        RenderTexture? target = cameraTarget;
        var viewport = cameraViewport;
        device.SetTarget(target, viewport);
        device.SetViewProjection(view, projection);

        // Replays a copy, so code reached from a command may clear or add to this buffer; the
        // change counts from the next run.
        foreach (var c in _commands.ToArray())
        {
            switch (c.Op)
            {
                case Op.SetTarget:
                    (target, viewport) = Resolve(c.A, cameraTarget, cameraViewport);
                    device.SetTarget(target, viewport);
                    break;
                case Op.Clear:
                    device.Clear(c.Depth, c.ColorFlag, c.Color);
                    break;
                case Op.View:
                    // The device takes both matrices together, so the half that didn't change
                    // comes from the local.
                    view = c.Matrix;
                    device.SetViewProjection(view, projection);
                    break;
                case Op.Projection:
                    projection = c.Matrix;
                    device.SetViewProjection(view, projection);
                    break;
                case Op.DrawRenderer:
                    // A renderer or material destroyed since recording skips this one command; the
                    // rest still run.
                    if (!c.Renderer.IsAlive() || !c.Material.IsAlive()) break;
                    // Mesh and matrix are asked for now, so a buffer recorded once follows what
                    // the renderer gives each time it runs.
                    var mesh = c.Renderer!.MeshFor(camera, out var matrix);
                    if (mesh == null) break;
                    // Keeps the index within the mesh's range: with three sub-meshes, 5 becomes 2
                    // and -1 becomes 0. The mesh is known only now, so this can't be done while
                    // recording.
                    var subMesh = Math.Clamp(c.SubMesh, 0, mesh.SubMeshCount - 1);
                    device.DrawMesh(new MeshDraw(mesh, subMesh, matrix, c.Material!, c.Pass, c.Renderer.PropertyBlock, c.Renderer.Name));
                    break;
                case Op.DrawMesh:
                    if (!c.Mesh.IsAlive() || !c.Material.IsAlive()) break;
                    // Unlike DrawRenderer, the sub-mesh index goes to the device as recorded, and
                    // the values come from the block copied at recording.
                    device.DrawMesh(new MeshDraw(c.Mesh!, c.SubMesh, c.Matrix, c.Material!, c.Pass, c.Block, c.Mesh!.Name));
                    break;
                case Op.Blit:
                    // The camera target can be null here, when the camera draws to the screen; the
                    // device then gets no source texture.
                    var source = c.A.IsCameraTarget ? cameraTarget : c.A.Texture;
                    var (destination, _) = Resolve(c.B, cameraTarget, cameraViewport);
                    // A destroyed source or material is passed as null, the same as a blit
                    // recorded without one.
                    device.Blit(source.IsAlive() ? source : null, destination, c.Material.IsAlive() ? c.Material : null, c.Pass);
                    // The blit draws into its own destination, so the current target and matrices
                    // are set again for the commands that follow.
                    device.SetTarget(target, viewport);
                    device.SetViewProjection(view, projection);
                    break;
                case Op.GlobalFloat:
                    // Global values go to Shader, not to this buffer's state, and nothing here
                    // puts the old ones back, so they outlast the run.
                    Shader.SetGlobalFloat(c.Name!, c.Float);
                    break;
                case Op.GlobalVector:
                    Shader.SetGlobalVector(c.Name!, c.Vector);
                    break;
                case Op.GlobalMatrix:
                    Shader.SetGlobalMatrix(c.Name!, c.Matrix);
                    break;
                case Op.GlobalTexture:
                    Shader.SetGlobalTexture(c.Name!, c.A.IsCameraTarget ? cameraTarget : c.A.Texture);
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the texture and the area to draw in. The camera target keeps the camera's viewport,
    /// which may be only part of it, while a live render texture is used whole: 256x128 gives (0,
    /// 0, 256, 128). Anything else, such as an id with no texture or a destroyed one, means the
    /// whole screen, written as a null target.
    /// </summary>
    private static (RenderTexture? Target, RectInt Viewport) Resolve(RenderTargetId id, RenderTexture? cameraTarget, RectInt cameraViewport)
    {
        if (id.IsCameraTarget) return (cameraTarget, cameraViewport);
        if (id.Texture is RenderTexture rt && rt.IsAlive()) return (rt, new RectInt(0, 0, rt.Width, rt.Height));
        return (null, new RectInt(0, 0, Engine.Screen.Width, Engine.Screen.Height));
    }

    private enum Op
    {
        SetTarget,
        Clear,
        View,
        Projection,
        DrawRenderer,
        DrawMesh,
        Blit,
        GlobalFloat,
        GlobalVector,
        GlobalMatrix,
        GlobalTexture,
    }

    /// <summary>
    /// One shape for every kind of command; Op decides which fields count, and the others keep
    /// their defaults.
    /// </summary>
    private sealed class Command(Op op)
    {
        public Op Op { get; } = op;
        /// <summary>
        /// A is the target of SetTarget, the source of Blit and the value of GlobalTexture; only
        /// Blit uses B, as its destination.
        /// </summary>
        public RenderTargetId A, B;
        public bool Depth, ColorFlag;
        public Color Color;
        public Matrix4x4 Matrix;
        public Renderer? Renderer;
        public Mesh? Mesh;
        public Material? Material;
        public MaterialPropertyBlock? Block;
        public int SubMesh, Pass;
        public string? Name;
        public float Float;
        public Vector4 Vector;

        /// <summary>
        /// Feeds Describe. Names are read when the text is made, and the view and projection
        /// commands show just their kind, without the matrix.
        /// </summary>
        public override string ToString() => Op switch
        {
            Op.SetTarget => $"SetRenderTarget {A}",
            Op.Clear => $"ClearRenderTarget depth={Depth} color={ColorFlag}",
            Op.DrawRenderer => $"DrawRenderer {Renderer?.Name} {Material?.Name}#{Pass} sub-mesh {SubMesh}",
            Op.DrawMesh => $"DrawMesh {Mesh?.Name} {Material?.Name}#{Pass} sub-mesh {SubMesh}",
            Op.Blit => $"Blit {A} -> {B}" + (Material != null ? $" {Material.Name}#{Pass}" : ""),
            Op.GlobalFloat or Op.GlobalVector or Op.GlobalMatrix or Op.GlobalTexture => $"SetGlobal {Name}",
            _ => Op.ToString(),
        };
    }
}
