using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Runs the high-quality fluid every frame and composites its ink over the main camera's picture: one
/// draw of a screen quad with pass 1 of <see cref="fluidAddMat"/>, in a command buffer on the camera at
/// <see cref="insertPoint"/>.
/// </summary>
public class FluidCameraCombine : Behaviour
{
    public const string NoCameraMessage = "Not Find Camera Component For Initalization";

    public FluidSimulation? fluidSim;
    public Material? fluidAddMat;
    public bool enableHightQualityFluid;
    public Camera? mainCam;
    public CameraEvent insertPoint = CameraEvent.AfterForwardAlpha;
    public Renderer? quadToDraw;
    public CommandBuffer? cmBuffer;

    /// <summary>One-shot toggles: attach, detach the composite (attach first when both are set).</summary>
    public bool insertTest, removeTest;

    private Camera? _attachedTo;

    protected override void OnFrame()
    {
        if (fluidSim.IsAlive() && !fluidSim!.mainCam.IsAlive())
        {
            fluidSim.mainCam = SceneObject.GetComponent<Camera>();
            if (fluidSim.mainCam == null) LogHelper.LogError(NoCameraMessage);
        }
        if (enableHightQualityFluid && fluidSim.IsAlive())
        {
            fluidSim!.ManualUpdate();
            if (fluidAddMat.IsAlive())
            {
                fluidAddMat!.SetTexture("_Ink", fluidSim.inkRT);
                fluidAddMat.SetColor("_Col", fluidSim.shadowColors);
            }
        }
        if (insertTest)
        {
            insertTest = false;
            InsertHQIntOutline();
        }
        if (removeTest)
        {
            removeTest = false;
            RemoveHQInkOutline();
        }
    }

    /// <summary>Records the composite and puts it on the main camera at <see cref="insertPoint"/>.</summary>
    public void InsertHQIntOutline()
    {
        if (!mainCam.IsAlive() || !quadToDraw.IsAlive() || !fluidAddMat.IsAlive()) return;
        cmBuffer = FluidComposite.Attach(cmBuffer, mainCam!, insertPoint, quadToDraw!, fluidAddMat!, 1, "HQ Ink");
        _attachedTo = mainCam;
    }

    /// <summary>Takes the composite off the camera and releases it; a later attach records a new buffer.</summary>
    public void RemoveHQInkOutline()
    {
        FluidComposite.Detach(ref cmBuffer, _attachedTo ?? mainCam, insertPoint);
        _attachedTo = null;
    }

    protected override void OnDestroyed() => RemoveHQInkOutline();
}
