using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>Scrolls the main texture of the renderer's first material.</summary>
public class test_uv : Behaviour
{
    public float xspeed;
    public float yspeed;
    public Vector2 v2;

    protected override void OnStart() => v2 = Vector2.Zero;

    protected override void OnFrame()
    {
        // The fixed step's time, not the frame's, as the scenes were tuned with: the scroll speed follows the frame rate.
        v2 += new Vector2(xspeed, yspeed) * FrameClock.FixedDeltaTime;
        if (GetComponent<Renderer>()?.Material is { } m) m.MainTextureOffset = v2;
    }
}
