using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Extra textures a camera renders for shaders to sample.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
}

public enum CameraProjection
{
    Perspective,
    Orthographic,
}

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/> and clear depth.</summary>
    SolidColor,
    /// <summary>Keep what earlier cameras drew; clear depth only.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// Looks along its object's forward axis (+Z) and draws the layers of its culling mask into its viewport.
/// Screen points are in pixels of <see cref="Screen"/> with the origin at the bottom left; the z of a
/// screen or viewport point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // Enabled cameras in the order they were enabled; the renderer and Main read it.
    private static readonly List<Camera> EnabledCameras = new();

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _near = 0.3f;
    private float _far = 1000f;

    private Camera() { }

    public float Depth { get; set; }

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    public bool Orthographic
    {
        get => Projection == CameraProjection.Orthographic;
        set => Projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    /// <summary>Vertical field of view in degrees, kept inside (0, 180).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = EngineMath.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0f ? value : _orthographicSize;
    }

    /// <summary>
    /// Distance of the near plane. An orthographic camera may take zero or a negative distance (it then
    /// also draws what lies a little behind it); a perspective camera draws from <see cref="MinPerspectiveNear"/>
    /// at the least.
    /// </summary>
    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) && value < _far ? value : _near;
    }

    public const float MinPerspectiveNear = 0.01f;

    public float FarClip
    {
        get => _far;
        set => _far = value > _near ? value : _far;
    }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    /// <summary>The extra textures asked of this camera; drawing does not make them yet.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    [SceneData]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit per layer of the objects this camera draws; all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the screen drawn into, in fractions of the screen (0..1, origin bottom left).</summary>
    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Where the camera draws instead of the screen; its viewport and aspect then follow the texture's size.
    /// Cameras with a target are drawn every frame, headless too.
    /// </summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture.IsAlive() ? _targetTexture : null;
        set => _targetTexture = value;
    }

    private RenderTexture? _targetTexture;

    /// <summary>The viewport in pixels of the target texture, or of the screen without one.</summary>
    public Rect PixelRect
    {
        get
        {
            var v = Viewport;
            var target = TargetTexture;
            float w = target?.Width ?? Screen.Width, h = target?.Height ?? Screen.Height;
            var xMin = EngineMath.Clamp01(v.X) * w;
            var yMin = EngineMath.Clamp01(v.Y) * h;
            var xMax = EngineMath.Clamp01(v.X + v.Width) * w;
            var yMax = EngineMath.Clamp01(v.Y + v.Height) * h;
            return new Rect(xMin, yMin, Math.Max(0f, xMax - xMin), Math.Max(0f, yMax - yMin));
        }
    }

    /// <summary>Width over height of the viewport (1 for an empty one).</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    // ---- the registry ----------------------------------------------------------------------------

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in EnabledCameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras by depth, lowest first; equal depths keep the order they were enabled in.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        EnabledCameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

    protected internal override void OnEnabled()
    {
        if (!EnabledCameras.Contains(this)) EnabledCameras.Add(this);
    }

    protected internal override void OnDisabled() => EnabledCameras.Remove(this);

    protected internal override void OnDestroyed() => EnabledCameras.Remove(this);

    internal static void Reset()
    {
        EnabledCameras.Clear();
        PostRender = null;
    }

    static Camera()
    {
        Player.RegisterReset(Reset);
        Rendering.EnsureRegistered();
    }

    // ---- drawing -----------------------------------------------------------------------------------

    private readonly Dictionary<CameraEvent, List<CommandBuffer>> _buffers = new();

    /// <summary>
    /// Raised after each camera has drawn its scene, before its image effects, with the camera's target
    /// and view current: the place for immediate lines (<see cref="Rendering.BeginLines"/>).
    /// </summary>
    public static event Action<Camera>? PostRender;

    internal static void RaisePostRender(Camera camera)
    {
        var handlers = PostRender;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<Camera>>()) LifeCycle.Guard(() => h(camera));
    }

    /// <summary>Draws the camera now into its target texture (the screen without one), whether it is enabled or not.</summary>
    public void Render()
    {
        if (IsDestroyed) return;
        CameraRenderer.Render(this, Rendering.Device);
    }

    /// <summary>Runs <paramref name="buffer"/> at <paramref name="at"/> each time this camera draws, after the buffers added before it.</summary>
    public void AddCommandBuffer(CameraEvent at, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!_buffers.TryGetValue(at, out var list)) _buffers[at] = list = new List<CommandBuffer>();
        list.Add(buffer);
    }

    /// <summary>Takes a buffer off an event (every time it was added there).</summary>
    public void RemoveCommandBuffer(CameraEvent at, CommandBuffer buffer)
    {
        if (_buffers.TryGetValue(at, out var list)) list.RemoveAll(b => b == buffer);
    }

    public void RemoveCommandBuffers(CameraEvent at) => _buffers.Remove(at);

    public void RemoveAllCommandBuffers() => _buffers.Clear();

    public CommandBuffer[] GetCommandBuffers(CameraEvent at) => _buffers.TryGetValue(at, out var list) ? list.ToArray() : Array.Empty<CommandBuffer>();

    public int CommandBufferCount => _buffers.Values.Sum(l => l.Count);

    internal IReadOnlyList<CommandBuffer>? BuffersAt(CameraEvent at) => _buffers.TryGetValue(at, out var list) && list.Count > 0 ? list : null;

    /// <summary>
    /// A projection as the device takes it. Both devices use GL's clip space (depth -1 to 1, rows counting
    /// up in render textures as on the screen), so the matrix comes back as it is, into a texture or not.
    /// </summary>
    public static Matrix4x4 GetDeviceProjectionMatrix(Matrix4x4 projection, bool renderIntoTexture) => projection;

    /// <summary>World to camera space: the same as <see cref="ViewMatrix"/>.</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix;

    // ---- matrices ----------------------------------------------------------------------------------

    /// <summary>World to camera space (camera at the origin looking along +Z, +Y up); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    private Matrix4x4? _projectionOverride;

    /// <summary>
    /// Camera space to clip space for row vectors (point * matrix). Depth maps to -1 at the near plane and
    /// +1 at the far plane; x and y to [-1, 1] across the viewport. A matrix set here is used for drawing
    /// and for world to screen points until <see cref="ResetProjectionMatrix"/>, whatever the mode says.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projectionOverride ?? ModeProjectionMatrix;
        set => _projectionOverride = value;
    }

    /// <summary>The projection of the current mode and settings, ignoring a set matrix.</summary>
    public Matrix4x4 ModeProjectionMatrix => Orthographic
        ? OrthographicMatrix(_orthographicSize, Aspect, _near, _far)
        : PerspectiveMatrix(_fieldOfView, Aspect, Math.Max(_near, MinPerspectiveNear), _far);

    /// <summary>Whether a set matrix replaces the mode's projection.</summary>
    public bool HasProjectionOverride => _projectionOverride.HasValue;

    /// <summary>Drops a set matrix: the projection follows the mode and settings again.</summary>
    public void ResetProjectionMatrix() => _projectionOverride = null;

    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * EngineMath.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    public static Matrix4x4 OrthographicMatrix(float halfHeight, float aspect, float near, float far) => new()
    {
        M11 = 1f / (halfHeight * aspect),
        M22 = 1f / halfHeight,
        M33 = 2f / (far - near),
        M43 = -(far + near) / (far - near),
        M44 = 1f,
    };

    // ---- conversions -------------------------------------------------------------------------------

    /// <summary>A world point to the viewport: x and y in 0..1 across it, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        // Behind a perspective camera the divide would mirror the point; keep the sign of the side it is on.
        var w = Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>The world point at viewport position x, y and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(ndcX * _orthographicSize * Aspect, ndcY * _orthographicSize, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(_fieldOfView * EngineMath.Deg2Rad * 0.5f);
            view = new Vector3(ndcX * viewport.Z * tan * Aspect, ndcY * viewport.Z * tan, viewport.Z);
        }
        var t = Transform;
        return t.Position + Vector3.Transform(view, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = Orthographic ? _near : Math.Max(_near, MinPerspectiveNear) });
        var far = ViewportToWorldPoint(viewport with { Z = _far });
        return new Ray(near, far - near);
    }
}
