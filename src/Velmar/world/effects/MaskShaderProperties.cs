using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Binds a mask texture ("_Mask") to its renderer through a property block whenever
/// <see cref="m_maskPer"/> changes. The mask is made transparent black each time the component is enabled.
/// </summary>
public class MaskShaderProperties : Behaviour
{
    public int m_width;
    public int m_height;

    /// <summary>The mask percentage, set from outside; a change binds the mask.</summary>
    public float m_maskPer;
    public float m_lastMaskPer;

    public Texture2D? m_maskTex;
    public Color[] m_colors = [];
    public string m_maskID = "_Mask";
    public MaterialPropertyBlock? m_block;
    public Renderer? m_render;

    protected override void OnCreate()
    {
        m_block = new MaterialPropertyBlock();
        m_render = SceneObject.GetComponent<Renderer>();
    }

    protected override void OnEnabled() => Init();

    protected override void OnFrame() => RefreshMask();

    /// <summary>A new transparent black mask of <see cref="m_width"/> × <see cref="m_height"/>.</summary>
    public void Init()
    {
        if (m_width <= 0 || m_height <= 0) return;
        // The mask of an earlier enable is replaced, not kept alive beside the new one.
        if (m_maskTex.IsAlive()) DestroyNow(m_maskTex);
        m_maskTex = new Texture2D(m_width, m_height, TextureFormat.RGBA32, true, "Mask");
        m_colors = new Color[m_width * m_height];
        m_maskTex.SetPixels(m_colors);
        m_maskTex.Apply();
    }

    public void RefreshMask()
    {
        if (m_maskPer == m_lastMaskPer) return;
        m_lastMaskPer = m_maskPer;
        if (m_maskTex.IsAlive() && m_colors.Length == m_maskTex!.Width * m_maskTex.Height)
        {
            m_maskTex.SetPixels(m_colors);
            m_maskTex.Apply();
        }
        RefreshBlock();
    }

    public void RefreshBlock()
    {
        if (m_block == null || !m_render.IsAlive()) return;
        m_block.SetTexture(m_maskID, m_maskTex);
        m_render!.SetPropertyBlock(m_block);
    }

    protected override void OnDestroyed()
    {
        if (m_maskTex.IsAlive()) DestroyNow(m_maskTex);
    }
}
