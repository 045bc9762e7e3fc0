namespace Platform.CameraRig;

/// <summary>
/// What a virtual camera asks of the real one. The brain copies the field of view to a perspective camera
/// and the size to an orthographic one; both take the clip planes (an orthographic camera may take a
/// negative near plane).
/// </summary>
public sealed class LensSettings
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;
}
