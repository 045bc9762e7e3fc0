/*
 * Derives the vertical texture offset afresh from the clock each frame, with no running total.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>Scrolls "_MainTex" downwards with the game clock.</summary>
public class uv_d : Behaviour
{
    public float scrollSpeed;

    protected override void OnFrame()
    {
        // At time 4 and speed 0.5, y is -2.
        if (GetComponent<Renderer>()?.Material is { } m) m.SetTextureOffset(Material.MainTextureProperty, new Vector2(0f, -FrameClock.Time * scrollSpeed));
    }
}
