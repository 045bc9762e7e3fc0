namespace Platform.Graphics;

/// <summary>A texture a command reads or draws into, or the target of the camera that runs the buffer.</summary>
public readonly struct RenderTargetId
{
    private RenderTargetId(Texture? texture, bool cameraTarget)
    {
        Texture = texture;
        IsCameraTarget = cameraTarget;
    }

    public Texture? Texture { get; }

    /// <summary>
    /// The camera's target while the buffer runs at a camera event; the active target when run at once. As
    /// the source of a blit it must be a render texture: the screen cannot be read as a texture.
    /// </summary>
    public bool IsCameraTarget { get; }

    public static RenderTargetId CameraTarget => new(null, true);

    /// <summary>No texture: as a source, a pass that reads none; as a target, the screen.</summary>
    public static RenderTargetId None => default;

    public static implicit operator RenderTargetId(RenderTexture? texture) => new(texture, false);
    public static implicit operator RenderTargetId(Texture2D? texture) => new(texture, false);

    public override string ToString() => IsCameraTarget ? "camera target" : Texture?.Name ?? "screen";
}
