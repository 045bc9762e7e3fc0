namespace Platform.Graphics;

/// <summary>Factors of the blend equation result = source × src + destination × dst.</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    OneMinusSrcAlpha = 10,
}

/// <summary>Which faces are not drawn: none, those facing away (the usual) or those facing the camera.</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

/// <summary>The depth comparison a fragment must pass.</summary>
public enum DepthTest
{
    Always,
    Less,
    LessEqual,
}

/// <summary>
/// How a pass writes: blending (off when both factors are One and Zero), culling and depth. Materials may
/// override a pass's state with the int properties "_SrcBlend", "_DstBlend", "_Cull" and "_ZWrite".
/// </summary>
public readonly record struct RenderState(BlendFactor Source, BlendFactor Destination, CullMode Cull, bool DepthWrite, DepthTest DepthTest)
{
    public const string SrcBlendProperty = "_SrcBlend";
    public const string DstBlendProperty = "_DstBlend";
    public const string CullProperty = "_Cull";
    public const string ZWriteProperty = "_ZWrite";

    /// <summary>No blending, back faces culled, depth tested and written.</summary>
    public static RenderState Opaque => new(BlendFactor.One, BlendFactor.Zero, CullMode.Back, true, DepthTest.LessEqual);

    /// <summary>Blended by source alpha, back faces culled, depth tested but not written.</summary>
    public static RenderState Transparent => new(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, CullMode.Back, false, DepthTest.LessEqual);

    /// <summary>What full-screen passes use: every pixel written as the pass computes it.</summary>
    public static RenderState FullScreen => new(BlendFactor.One, BlendFactor.Zero, CullMode.Off, false, DepthTest.Always);

    public bool Blends => Source != BlendFactor.One || Destination != BlendFactor.Zero;

    /// <summary>This state with the material's overrides applied.</summary>
    public RenderState With(Material material)
    {
        var s = this;
        if (material.HasFloat(SrcBlendProperty)) s = s with { Source = (BlendFactor)material.GetInt(SrcBlendProperty) };
        if (material.HasFloat(DstBlendProperty)) s = s with { Destination = (BlendFactor)material.GetInt(DstBlendProperty) };
        if (material.HasFloat(CullProperty)) s = s with { Cull = (CullMode)material.GetInt(CullProperty) };
        if (material.HasFloat(ZWriteProperty)) s = s with { DepthWrite = material.GetInt(ZWriteProperty) != 0 };
        return s;
    }
}
