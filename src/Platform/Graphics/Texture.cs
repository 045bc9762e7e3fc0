using Platform.Engine;

namespace Platform.Graphics;

/// <summary>What materials, blits and samplers take: a CPU image (<see cref="Texture2D"/>) or a render target (<see cref="RenderTexture"/>).</summary>
public abstract class Texture : Asset
{
    protected Texture(string? name) : base(name) { }

    public int Width { get; protected set; }
    public int Height { get; protected set; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode Wrap { get; set; } = TextureWrapMode.Repeat;
}
