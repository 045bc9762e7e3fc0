using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// The high-quality ink: a grid fluid solved with full-screen passes of <see cref="fluidSim"/> on five
/// 8-bit targets (velocity advection, viscous diffusion, the characters' outline force, pressure
/// projection, ink advection), one step per <see cref="ManualUpdate"/>. The passes are numbered as in
/// the solver shader; their inputs are material properties set right before each draw.
/// </summary>
public class FluidSimulation : Behaviour
{
    public Material? fluidSim;
    public int resolution = 512;
    public float advectSpeed = 1f;
    public float _viscosity = 0.000001f;
    public float inkBlendAddWeight = 0.8f;
    public float inkMainFading = 0.9f;
    public float colorFading;

    /// <summary>Seconds of accumulated game time before the outline ink is blended in.</summary>
    public float inkBlendInterval;

    /// <summary>Accumulated game time; never reset.</summary>
    public float inkBlendTimer;

    /// <summary>One-shot: fill the ink from <see cref="noiseTex"/> in the next step.</summary>
    public bool blitOnce;
    public Texture? noiseTex;
    public Color32 shadowColors = new(0, 0, 0, 255);
    public MotionCapture? motionCap;
    public List<SkinnedMeshRenderer> outlineMeshList = new();
    public List<SkinnedMeshRenderer> baseMeshList = new();
    public Camera? mainCam;

    public RenderTexture? pressureRT, addForceRT, inkRT, tempCopyTex, tempCopyTex2;

    protected override void OnStart()
    {
        if (!motionCap.IsAlive()) motionCap = SceneObject.GetComponent<MotionCapture>();
    }

    /// <summary>Makes the five targets that are missing; the velocity field starts from pass 8.</summary>
    public void RTInitialization()
    {
        if (pressureRT == null)
        {
            pressureRT = MakeTarget("pressureRT");
            if (fluidSim.IsAlive()) Rendering.DrawFullScreen(pressureRT, fluidSim!, 8);
        }
        addForceRT ??= MakeTarget("addForceRT");
        inkRT ??= MakeTarget("inkRT");
        tempCopyTex ??= MakeTarget("tempCopyTex");
        tempCopyTex2 ??= MakeTarget("tempCopyTex2");
    }

    private RenderTexture MakeTarget(string name) => new(Math.Max(1, resolution), Math.Max(1, resolution), 0, RenderTextureFormat.ARGB32, name: name);

    /// <summary>Releases and forgets the five targets.</summary>
    public void RTRelease()
    {
        foreach (var t in new[] { pressureRT, addForceRT, inkRT, tempCopyTex, tempCopyTex2 })
            if (t.IsAlive())
            {
                t!.Release();
                DestroyNow(t);
            }
        pressureRT = addForceRT = inkRT = tempCopyTex = tempCopyTex2 = null;
    }

    /// <summary>One solver step over this frame's game time.</summary>
    public void ManualUpdate()
    {
        if (!mainCam.IsAlive()) return;
        if (pressureRT == null) RTInitialization();
        var m = fluidSim;
        if (!m.IsAlive()) return;
        var dt = FrameClock.DeltaTime;
        // A frame without game time (paused, time scale 0) would make the diffusion's alpha infinite and
        // poison the velocity with NaN for good: the fluid simply stands still in it.
        if (!(dt > 0f)) return;
        var c = 1f / resolution;
        inkBlendTimer += dt;

        if (blitOnce)
        {
            blitOnce = false;
            m!.SetTexture("_Source", noiseTex);
            Rendering.DrawFullScreen(inkRT, m, 3);
        }

        // Velocity advection.
        Rendering.CopyTexture(pressureRT!, tempCopyTex!);
        tempCopyTex!.Wrap = TextureWrapMode.Repeat;
        m!.SetFloat("_DeltaTime", dt);
        m.SetFloat("_TexelSize", c);
        m.SetFloat("_AdvectSpeed", 1f);
        m.SetTexture("_SourceVelocityRT", tempCopyTex);
        Rendering.DrawFullScreen(pressureRT, m, 0);

        // Viscous diffusion: 20 Jacobi iterations, the last result in pressureRT.
        Rendering.CopyTexture(pressureRT!, tempCopyTex);
        var alpha = c * c / (dt * _viscosity);
        m.SetFloat("_Aplha", alpha);
        m.SetFloat("_rBeta", 1f / (alpha + 4f));
        m.SetFloat("_TexelSize", c);
        m.SetTexture("_B", tempCopyTex);
        for (var i = 0; i < 10; i++)
        {
            m.SetTexture("_X", pressureRT);
            Rendering.DrawFullScreen(tempCopyTex2, m, 1);
            m.SetTexture("_X", tempCopyTex2);
            Rendering.DrawFullScreen(pressureRT, m, 1);
        }

        // The characters' outlines push the fluid.
        motionCap?.BakeOutlineDir(tempCopyTex, outlineMeshList, baseMeshList, resolution, mainCam);
        m.SetTexture("_VelocityField", pressureRT);
        m.SetTexture("_OutlinerForce", tempCopyTex);
        Rendering.DrawFullScreen(addForceRT, m, 9);

        if (inkBlendTimer > inkBlendInterval)
        {
            Rendering.CopyTexture(inkRT!, tempCopyTex2!);
            m.SetTexture("_BaseInkTex", tempCopyTex2);
            m.SetTexture("_OutlinerForce", tempCopyTex);
            m.SetFloat("_BlendAddWeight", inkBlendAddWeight);
            Rendering.DrawFullScreen(inkRT, m, 10);
        }

        // Divergence, one pressure step, projection.
        m.SetFloat("_Dx", c);
        m.SetTexture("_Source", addForceRT);
        Rendering.DrawFullScreen(tempCopyTex, m, 4);
        m.SetFloat("_Aplha", -c * c);
        m.SetFloat("_rBeta", 0.25f);
        m.SetFloat("_TexelSize", c);
        m.SetTexture("_B", tempCopyTex);
        // "_X" still names tempCopyTex2 (the last diffusion result, or the copied ink): the solver shader
        // keeps blue at its zero in every target, so whatever it names reads as a zero pressure guess.
        Rendering.DrawFullScreen(pressureRT, m, 5);
        m.SetTexture("_W", addForceRT);
        m.SetTexture("_P", pressureRT);
        m.SetFloat("_DX", c);
        Rendering.DrawFullScreen(tempCopyTex, m, 6);
        Rendering.CopyTexture(tempCopyTex, pressureRT!);

        // Ink advection with fading.
        Rendering.CopyTexture(inkRT!, tempCopyTex2!);
        m.SetTexture("_SourceVelocityRT", tempCopyTex);
        m.SetTexture("_InkTex", tempCopyTex2);
        m.SetFloat("_DeltaTime", dt);
        m.SetFloat("_TexelSize", c);
        m.SetFloat("_AdvectSpeed", advectSpeed);
        m.SetFloat("_FadeSpeed", colorFading);
        m.SetFloat("_FadeForMain", inkMainFading);
        Rendering.DrawFullScreen(inkRT, m, 7);
    }

    protected override void OnDestroyed() => RTRelease();
}
