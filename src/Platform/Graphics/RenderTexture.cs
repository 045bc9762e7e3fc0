using Platform.Engine;

namespace Platform.Graphics;

/// <summary>How a render target keeps its colours: 8 bits per channel, or half or full floats.</summary>
public enum RenderTextureFormat
{
    ARGB32,
    ARGBHalf,
    ARGBFloat,
}

/// <summary>Whether an 8-bit target stores linear values or sRGB-encoded ones (kept for the shaders; both store as given).</summary>
public enum RenderTextureReadWrite
{
    Default,
    Linear,
    SRGB,
}

/// <summary>
/// A texture that cameras, blits and command buffers draw into. Its pixels live on the graphics device,
/// made on first use (or <see cref="Create"/>) and freed by <see cref="Release"/> or destruction; read them
/// back with <see cref="Texture2D.ReadPixels"/> while it is <see cref="Active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default, string? name = null) : base(name ?? "RenderTexture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Depth = NormalizeDepth(depth);
        Format = format;
        ReadWrite = readWrite;
        Wrap = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer: 0 for none, else 16, 24 or 32 (other requests round to 24).</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    internal static int NormalizeDepth(int depth) => depth is 0 or 16 or 24 or 32 ? depth : depth > 0 ? 24 : 0;

    public RenderTextureReadWrite ReadWrite { get; }

    /// <summary>Whether the target holds 8-bit colours, which the device clamps to 0..1.</summary>
    public bool IsEightBit => Format == RenderTextureFormat.ARGB32;

    /// <summary>The device's store of this target, and the device that made it; null until first use.</summary>
    internal object? DeviceData { get; set; }
    internal IGraphicsDevice? DeviceOwner { get; set; }

    /// <summary>Whether the device holds the pixels now.</summary>
    public bool IsCreated() => DeviceData != null && DeviceOwner == Rendering.Device && !IsDestroyed;

    /// <summary>Makes the device store now (it is made on first use otherwise); false for a destroyed texture.</summary>
    public bool Create()
    {
        if (IsDestroyed) return false;
        Rendering.Device.Prepare(this);
        return IsCreated();
    }

    /// <summary>Frees the device store; the texture stays usable and is made again, cleared, on next use.</summary>
    public void Release()
    {
        if (DeviceData != null) DeviceOwner?.Release(this);
        DeviceData = null;
        DeviceOwner = null;
    }

    protected override void OnAssetDestroyed()
    {
        Release();
        if (Active == this) Active = null;
    }

    /// <summary>The target that reads and full-screen draws use when none is named; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => _active.IsAlive() ? _active : null;
        set => _active = value;
    }

    private static RenderTexture? _active;

    /// <summary>
    /// A target from the pool of temporaries: one given back earlier with the same size, depth and format,
    /// or a new one. Give it back with <see cref="ReleaseTemporary"/>; temporaries unused for a few
    /// seconds are freed.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default) =>
        RenderTexturePool.Get(width, height, depth, format, readWrite);

    /// <summary>Gives a temporary back to the pool; null, a destroyed texture and one not from the pool are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture) => RenderTexturePool.Put(texture);

    internal static void ResetActive() => _active = null;
}
