using System.Collections;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// The ink-spread transition on the front camera: at the end of the frame it freezes what the back and
/// front cameras show, then composites that frozen picture with the live one through the growing ink
/// mask of <see cref="DarwTex"/> with the material "DrawMat", and switches itself off when the ink is full.
/// </summary>
public class DrawEffect : Behaviour, ICameraImageEffect
{
    public const string MaterialKey = "DrawMat";

    /// <summary>The transition that <see cref="Use"/> set up last.</summary>
    public static DrawEffect? m_DrawEffect;

    /// <summary>The back camera.</summary>
    public Camera? SrcCamera;

    public Material? m_Mat;
    public DarwTex? m_DrawTex;

    /// <summary>Set once the frozen picture and the mask exist; never cleared.</summary>
    public bool m_IsInit;

    private Texture2D? _frozen;
    private bool _capturing;

    static DrawEffect() => Player.RegisterReset(() => m_DrawEffect = null);

    /// <summary>Starts the transition on <paramref name="frontCmr"/> over <paramref name="backCmr"/>; <paramref name="act"/> runs once it is set up.</summary>
    public static void Use(Camera frontCmr, Camera backCmr, Action? act)
    {
        var effect = frontCmr.SceneObject.AddMissComponent<DrawEffect>();
        m_DrawEffect = effect;
        effect.SrcCamera = backCmr;
        effect.Enabled = true;
        effect.StartRoutine(effect.SetUp(act));
    }

    /// <summary>
    /// Grows this transition's ink again from new seeds over the same frozen picture. A transition that has
    /// already switched itself off stays off until it is enabled again.
    /// </summary>
    public void Restart() => m_DrawTex?.Init();

    private IEnumerator SetUp(Action? act)
    {
        yield return Wait.EndOfFrame;
        m_Mat = LoadMaterial();
        var front = SceneObject.GetComponent<Camera>();
        Freeze(SrcCamera!, front!);
        m_Mat?.SetTexture("_ScrTex", _frozen);
        m_IsInit = true;
        m_DrawTex ??= new DarwTex();
        m_DrawTex.Init();
        act?.Invoke();
    }

    // Without its material the transition still runs; the picture just passes unchanged.
    private static Material? LoadMaterial()
    {
        try
        {
            return ResManager.GetResource<Material>(MaterialKey);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or InvalidCastException)
        {
            LogHelper.LogError("DrawEffect: the material \"{0}\" could not be loaded: {1}", MaterialKey, ex.Message);
            return null;
        }
    }

    private void Freeze(Camera back, Camera front)
    {
        var rect = back.PixelRect;
        var width = Math.Max(1, (int)rect.Width);
        var height = Math.Max(1, (int)rect.Height);
        var target = new RenderTexture(width, height, 0, name: "DrawEffect Capture");
        // The front camera draws through this component: while capturing it passes its picture unchanged,
        // so that a second transition does not freeze the last one's mask into its picture.
        _capturing = true;
        try
        {
            foreach (var camera in new[] { back, front })
            {
                camera.TargetTexture = target;
                camera.Render();
            }
        }
        finally
        {
            _capturing = false;
        }
        RenderTexture.Active = target;
        if (_frozen.IsAlive()) DestroyNow(_frozen);
        _frozen = new Texture2D(width, height, TextureFormat.RGB24, false, "DrawEffect Frozen");
        _frozen.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        _frozen.Apply();
        back.TargetTexture = null;
        front.TargetTexture = null;
        RenderTexture.Active = null;
        DestroyNow(target);
    }

    protected override void OnFrame()
    {
        if (!m_IsInit || m_DrawTex == null) return;
        if (m_DrawTex.IsOver)
        {
            Enabled = false;
            return;
        }
        m_DrawTex.Update();
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (_capturing || !m_Mat.IsAlive() || !m_IsInit || m_DrawTex == null)
        {
            Rendering.Blit(source, destination);
            return;
        }
        m_Mat!.SetTexture("_Mask", m_DrawTex.Tex);
        Rendering.Blit(source, destination, m_Mat, 0);
    }

    protected override void OnDestroyed()
    {
        if (_frozen.IsAlive()) DestroyNow(_frozen);
        if (m_DrawEffect == this) m_DrawEffect = null;
    }
}
