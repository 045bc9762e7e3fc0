using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Draws the outline image of skinned characters as a camera sees them: the outline renderers with pass
/// 0 of <see cref="outlineMat"/>, then the base shapes over them with pass 1, into a given target through
/// a command buffer run at once. The low-quality ink pours this image into its ink every frame.
/// </summary>
public class OutlinerProcess : Behaviour
{
    public const string NoCameraMessage = "No Main Cam ";

    public Material? outlineMat;
    public List<SkinnedMeshRenderer> m_outlineList = new();
    public List<SkinnedMeshRenderer> m_baseShapeList = new();
    public CommandBuffer? cmBuffer;

    /// <summary>Draws the outline image into <paramref name="target"/> and returns it; <paramref name="resolution"/> is not used.</summary>
    public RenderTexture GetOutlineTexture(RenderTexture target, Camera? camera, int resolution)
    {
        cmBuffer ??= new CommandBuffer("Outliner");
        // Without a camera there are no matrices to draw the characters with: the target is only cleared.
        if (!camera.IsAlive()) LogHelper.LogError(NoCameraMessage);
        cmBuffer.Clear();
        cmBuffer.SetRenderTarget(target);
        cmBuffer.ClearRenderTarget(true, true, Color.Black);
        if (camera.IsAlive() && outlineMat.IsAlive())
        {
            cmBuffer.SetViewMatrix(camera!.WorldToCameraMatrix);
            cmBuffer.SetProjectionMatrix(Camera.GetDeviceProjectionMatrix(camera.ProjectionMatrix, false));
            DrawAll(cmBuffer, m_outlineList, outlineMat!, 0);
            DrawAll(cmBuffer, m_baseShapeList, outlineMat!, 1);
        }
        Rendering.ExecuteCommandBuffer(cmBuffer);
        return target;
    }

    /// <summary>Records every sub-mesh of every live renderer of <paramref name="renderers"/> with one pass.</summary>
    internal static void DrawAll(CommandBuffer buffer, IEnumerable<SkinnedMeshRenderer?> renderers, Material material, int pass)
    {
        foreach (var renderer in renderers) Draw(buffer, renderer, material, pass);
    }

    internal static void Draw(CommandBuffer buffer, SkinnedMeshRenderer? renderer, Material material, int pass)
    {
        if (!renderer.IsAlive() || !renderer!.SharedMesh.IsAlive()) return;
        for (var sub = 0; sub < renderer.SharedMesh!.SubMeshCount; sub++) buffer.DrawRenderer(renderer, material, sub, pass);
    }

    protected override void OnDestroyed() => cmBuffer?.Release();
}
