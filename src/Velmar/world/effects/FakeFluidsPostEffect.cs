using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// The low-quality ink: every frame the characters' outline image is poured into the ink target, the ink
/// is moved along a fixed flow texture, and a screen quad composites it over the main camera at
/// <see cref="insertPoint"/>.
/// </summary>
public class FakeFluidsPostEffect : Behaviour
{
    public OutlinerProcess? outLineProcess;
    public Material? advectionMat;
    public Material? addMat;
    public float advectSpeed;
    public float advectTilling;
    public float noiseSpeed = 1f;
    public float addFactor = 0.05f;
    public float fadingSpeed;
    public float minFadingSpeed;
    public Texture? noiseTexture;
    public Texture? advectTexture;
    public RenderTexture? fluidRT;
    public bool isAniamting;
    public Camera? mainCam;
    public int resolution = 512;
    public Color fluidColor = Color.Black;
    public RenderTexture? tempRT, tempRT2;
    public CommandBuffer? cmBuffer;
    public CameraEvent insertPoint = CameraEvent.AfterForwardAlpha;
    public Renderer? quadToDraw;
    public bool insertTest, removeTest;

    private Camera? _attachedTo;

    protected override void OnFrame()
    {
        if (addMat.IsAlive() && isAniamting && fluidRT.IsAlive()) Step();
        if (insertTest)
        {
            insertTest = false;
            InsertLQInkOutline();
        }
        if (removeTest)
        {
            removeTest = false;
            RemoveLQInkOutline();
        }
    }

    private void Step()
    {
        tempRT ??= new RenderTexture(fluidRT!.Width, fluidRT.Height, 0, name: "LQ Ink Temp");
        tempRT2 ??= new RenderTexture(fluidRT!.Width, fluidRT.Height, 0, name: "LQ Ink Outline");
        // A creation that fails is tried once more.
        if (!tempRT.IsCreated() && !tempRT.Create()) tempRT.Create();
        if (!tempRT2.IsCreated() && !tempRT2.Create()) tempRT2.Create();
        Rendering.CopyTexture(fluidRT!, tempRT);
        outLineProcess?.GetOutlineTexture(tempRT2, mainCam, resolution);
        var add = addMat!;
        add.SetTexture("_Fluid", tempRT);
        add.SetTexture("_AddedOutline", tempRT2);
        add.SetFloat("_AddFactor", addFactor);
        Rendering.DrawFullScreen(fluidRT, add, 0);
        if (advectionMat.IsAlive())
        {
            var a = advectionMat!;
            InkAdvection.Set(a, advectTexture, fluidRT, noiseTexture, advectSpeed, noiseSpeed, advectTilling, fadingSpeed);
            a.SetFloat("_MinFadingSpeed", minFadingSpeed);
            Rendering.Blit(fluidRT, tempRT, a, 0);
            Rendering.CopyTexture(tempRT, fluidRT!);
        }
        add.SetTexture("_Ink", fluidRT);
        add.SetColor("_Col", fluidColor);
    }

    /// <summary>Puts the composite on the main camera and starts the effect.</summary>
    public void InsertLQInkOutline()
    {
        if (!mainCam.IsAlive() || !quadToDraw.IsAlive() || !addMat.IsAlive()) return;
        cmBuffer = FluidComposite.Attach(cmBuffer, mainCam!, insertPoint, quadToDraw!, addMat!, 2, "LQ Ink");
        _attachedTo = mainCam;
        isAniamting = true;
    }

    /// <summary>Frees the scratch targets, takes the composite off the camera and stops the effect.</summary>
    public void RemoveLQInkOutline()
    {
        tempRT?.Release();
        tempRT2?.Release();
        FluidComposite.Detach(ref cmBuffer, _attachedTo ?? mainCam, insertPoint);
        _attachedTo = null;
        isAniamting = false;
    }

    // Only the detach frees the scratch targets otherwise; a destroyed effect must not keep them.
    protected override void OnDestroyed()
    {
        RemoveLQInkOutline();
        if (tempRT.IsAlive()) DestroyNow(tempRT);
        if (tempRT2.IsAlive()) DestroyNow(tempRT2);
    }
}
