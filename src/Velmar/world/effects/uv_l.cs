/*
 * Overwrites the horizontal texture offset each frame from the clock alone.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>Scrolls "_MainTex" leftwards with the game clock.</summary>
public class uv_l : Behaviour
{
    /// <summary>
    /// Offset units per second; changing it mid-run makes the texture jump.
    /// </summary>
    public float scrollSpeed;

    protected override void OnFrame()
    {
        if (GetComponent<Renderer>()?.Material is { } m) m.SetTextureOffset(Material.MainTextureProperty, new Vector2(-FrameClock.Time * scrollSpeed, 0f));
    }
}
