using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// An afterimage copy that fades its rim colour and is destroyed at <see cref="deleteTime"/> (engine clock).
/// The script module makes the copy and sets the fields. The fade multiplies the previous frame's alpha, so
/// it speeds up toward the end and depends on the frame rate.
/// </summary>
public class GhostItem : Behaviour
{
    public float duration;
    public float deleteTime;
    public Renderer? meshRenderer;

    private const string RimColor = "_RimColor";

    protected override void OnFrame()
    {
        var left = deleteTime - FrameClock.Time;
        if (left <= 0f)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        var material = meshRenderer.IsAlive() ? meshRenderer.Material : null;
        if (material == null) return;
        var c = material.GetColor(RimColor);
        material.SetColor(RimColor, c with { A = c.A * left / duration });
    }
}
