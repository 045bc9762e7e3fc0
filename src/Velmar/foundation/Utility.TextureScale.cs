using Platform.Graphics;

public static partial class Utility
{
    /// <summary>A new texture of the source's format, filled with the source sampled bilinearly; the caller owns it.</summary>
    public static Texture2D ScaleTexture(Texture2D source, int targetWidth, int targetHeight)
    {
        var result = new Texture2D(targetWidth, targetHeight, source.Format, source.Name);
        UStaticFuncs.Sample(source, result);
        return result;
    }
}
