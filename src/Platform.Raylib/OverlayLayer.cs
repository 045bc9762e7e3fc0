/*
 * Draws the overlay's command list through the current renderer, in list order, so later commands
 * paint over earlier ones.
 */
using Platform.Overlay;
using OverlayPass = Platform.Overlay.Overlay;

namespace Platform.Raylib;

/// <summary>Replays the overlay's recorded commands above everything else.</summary>
public static class OverlayLayer
{
    public const string Name = "Overlay";
    /// <summary>
    /// Renderer layers with lower orders draw first, so this one covers those below 3000.
    /// </summary>
    public const int Order = 3000;

    internal static void Draw()
    {
        var renderer = Renderer.Current;
        if (renderer == null) return;
        var commands = OverlayPass.Commands;
        if (commands.Count == 0) return;
        var paint = new LayerPainter(renderer);
        foreach (var c in commands)
        {
            // Set before each command, so one command's clip doesn't carry into the next.
            paint.Clip(c.Clip);
            switch (c.Kind)
            {
                case OverlayCommandKind.Fill:
                    paint.Fill(c.Rect, c.Color);
                    break;
                case OverlayCommandKind.Texture:
                    // The source rectangle 0, 0, 1, 1 spans the whole texture; a command without a
                    // texture draws nothing.
                    if (c.Texture != null) paint.Texture(c.Texture, c.Rect, new Platform.Engine.Rect(0f, 0f, 1f, 1f), c.Color);
                    break;
                case OverlayCommandKind.Text:
                    paint.Text(c.Font, c.FontSize, c.Text ?? "", c.Rect, c.Color);
                    break;
            }
        }
        paint.Clip(null);
    }
}
