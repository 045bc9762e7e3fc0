using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Draws the edges of characters into an outline target every frame, as an orthographic render camera
/// placed at the main camera sees them. The render camera never draws by itself; only its matrices are used.
/// </summary>
public class InkFluidSim : Behaviour
{
    public RenderTexture? _outLineRT;
    public Camera? _mainCamera;
    public Camera? _renderCam;
    public Material? _renderMat;
    public List<SceneObject> targetRoles = new();

    /// <summary>The transform whose local-to-world matrix goes into "_MVPMatrix".</summary>
    public Transform? _targetTrans;

    public float _Scale = 1f;
    public CommandBuffer? cmBuffer;

    protected override void OnFrame()
    {
        if (!_renderCam.IsAlive()) _renderCam = MakeRenderCamera();
        cmBuffer ??= new CommandBuffer("InkFluidSim");
        cmBuffer.Clear();
        var previous = RenderTexture.Active;
        cmBuffer.SetRenderTarget(_outLineRT);
        cmBuffer.ClearRenderTarget(true, true, Color.Black);
        var render = _renderCam!;
        if (_mainCamera.IsAlive())
        {
            render.Transform.Position = _mainCamera!.Transform.Position;
            render.Transform.Rotation = _mainCamera.Transform.Rotation;
        }
        var view = render.WorldToCameraMatrix;
        var projection = render.ProjectionMatrix;
        cmBuffer.SetViewMatrix(view);
        cmBuffer.SetProjectionMatrix(projection);
        var model = _targetTrans.IsAlive() ? _targetTrans!.LocalToWorldMatrix : Matrix4x4.Identity;
        var intoTexture = Camera.GetDeviceProjectionMatrix(projection, true);
        // Row vectors: model, then view, then projection (P × V × M for column vectors).
        cmBuffer.SetGlobalMatrix("_MVPMatrix", model * view * intoTexture);
        cmBuffer.SetGlobalMatrix("_VPMatrix", view * intoTexture);
        cmBuffer.SetGlobalFloat("_RoleScale", _Scale);
        _renderMat?.SetFloat("_Scale", _Scale);
        foreach (var role in targetRoles) RenderEdge(role);
        cmBuffer.SetRenderTarget(previous);
        Rendering.ExecuteCommandBuffer(cmBuffer);
    }

    private Camera MakeRenderCamera()
    {
        var go = new SceneObject("InkFluidSim Render Camera");
        go.Transform.SetParent(Transform, false);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 2f;
        camera.Enabled = false;
        return camera;
    }

    /// <summary>Records the edges of one character; objects without a skinned mesh renderer are skipped.</summary>
    public void RenderEdge(SceneObject? role)
    {
        if (!role.IsAlive() || cmBuffer == null || !_renderMat.IsAlive()) return;
        var skinned = role!.GetComponent<SkinnedMeshRenderer>();
        if (skinned.IsAlive()) cmBuffer.DrawRenderer(skinned!, _renderMat!, 0, 0);
    }

    /// <summary>
    /// Keeps the roles that can be drawn (a mesh filter with a renderer, or a skinned mesh renderer) and,
    /// with a render material set, lists their meshes and materials in order.
    /// </summary>
    public void InitMesh(List<SceneObject> roles, List<Mesh?> meshes, List<Material?> materials)
    {
        meshes.Clear();
        materials.Clear();
        roles.RemoveAll(r => !r.IsAlive() || !(HasMeshAndRenderer(r) || r.GetComponent<SkinnedMeshRenderer>() != null));
        if (!_renderMat.IsAlive()) return;
        foreach (var role in roles)
        {
            if (role.GetComponent<MeshFilter>() is { } filter)
            {
                meshes.Add(filter.SharedMesh);
                materials.Add(role.GetComponent<Renderer>()?.SharedMaterial);
                continue;
            }
            var skinned = role.GetComponent<SkinnedMeshRenderer>()!;
            meshes.Add(skinned.SharedMesh);
            materials.Add(skinned.SharedMaterial);
        }
    }

    private static bool HasMeshAndRenderer(SceneObject o) => o.GetComponent<MeshFilter>() != null && o.GetComponent<Renderer>() != null;

    protected override void OnDestroyed() => cmBuffer?.Release();
}
