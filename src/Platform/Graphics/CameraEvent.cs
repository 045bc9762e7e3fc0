namespace Platform.Graphics;

/// <summary>Points of a camera's drawing where its command buffers run, in the order they come.</summary>
public enum CameraEvent
{
    /// <summary>After the clear, before the opaque renderers.</summary>
    BeforeForwardOpaque,
    AfterForwardOpaque,
    /// <summary>Before the see-through renderers (queue 2500 and up).</summary>
    BeforeForwardAlpha,
    AfterForwardAlpha,
    /// <summary>After the scene and the post-render hooks, before the image effects.</summary>
    BeforeImageEffects,
    AfterImageEffects,
    /// <summary>Last of all, into the camera's final target.</summary>
    AfterEverything,
}

/// <summary>
/// A camera post-process: a behaviour on the camera's object that turns the camera's picture
/// (<paramref name="source"/>) into <paramref name="destination"/> (null: the screen), usually with
/// <see cref="Rendering.Blit(Texture?, RenderTexture?, Material, int)"/>. Several run in component order, each on the last one's result.
/// </summary>
public interface ICameraImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
