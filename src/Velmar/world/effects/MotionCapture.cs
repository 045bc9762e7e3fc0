using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Bakes the outline directions of characters into the fluid solver's force texture: where the outline
/// rim lies and which way it points, drawn through a command buffer run at once with the passes of
/// <see cref="motionCapMat"/>.
/// </summary>
public class MotionCapture : Behaviour
{
    public CommandBuffer? cmBuffer;
    public Material? motionCapMat;

    /// <summary>Strength of the outline push, handed to the shader as "_Size".</summary>
    public float paintSize;

    protected override void OnStart() => cmBuffer ??= new CommandBuffer("MotionCapture");

    /// <summary>
    /// Writes the outline directions of <paramref name="outlines"/> (outline renderer i paired with base
    /// renderer i) into <paramref name="source"/> and returns it.
    /// </summary>
    public RenderTexture BakeOutlineDir(RenderTexture source, List<SkinnedMeshRenderer> outlines, List<SkinnedMeshRenderer> bases, int resolution, Camera? camera)
    {
        if (!camera.IsAlive()) LogHelper.LogError(OutlinerProcess.NoCameraMessage);
        cmBuffer ??= new CommandBuffer("MotionCapture");
        cmBuffer.Clear();
        var material = motionCapMat;
        if (!material.IsAlive()) return source;
        cmBuffer.SetRenderTarget(source);
        cmBuffer.DrawFullScreen(source, material!, 4);
        // Without a camera the characters cannot be placed: the texture still gets its cleared, defined field.
        var drawCharacters = camera.IsAlive();
        if (drawCharacters)
        {
            cmBuffer.SetViewMatrix(camera!.WorldToCameraMatrix);
            cmBuffer.SetProjectionMatrix(Camera.GetDeviceProjectionMatrix(camera.ProjectionMatrix, false));
        }
        var side = Math.Max(1, resolution);
        var baked = new RenderTexture(side, side, 0, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Linear, "MotionCapture Bake");
        material!.SetFloat("_Size", paintSize);
        if (drawCharacters)
        {
            // A base list shorter than the outline list (scene data) pairs only as far as it goes.
            var pairs = Math.Min(outlines.Count, bases.Count);
            if (pairs < outlines.Count) LogHelper.LogWarning($"MotionCapture: {outlines.Count} outlines but {bases.Count} base shapes; the unpaired outlines are skipped.");
            for (var i = 0; i < pairs; i++)
            {
                OutlinerProcess.Draw(cmBuffer, outlines[i], material, 3);
                OutlinerProcess.Draw(cmBuffer, outlines[i], material, 1);
                OutlinerProcess.Draw(cmBuffer, bases[i], material, 2);
            }
        }
        cmBuffer.Blit(source, baked);
        material.SetTexture("_BakeScreenTex", baked);
        cmBuffer.DrawFullScreen(source, material, 5);
        if (drawCharacters)
        {
            material.SetTexture("_TempScreenTex", baked);
            OutlinerProcess.DrawAll(cmBuffer, outlines, material, 0);
        }
        Rendering.ExecuteCommandBuffer(cmBuffer);
        baked.Release();
        DestroyNow(baked);
        return source;
    }

    protected override void OnDestroyed() => cmBuffer?.Release();
}
