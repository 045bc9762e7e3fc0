using Platform.Engine;
using Platform.Graphics;

/// <summary>The camera command buffer both ink grades composite through: one quad drawn with one pass.</summary>
internal static class FluidComposite
{
    public static CommandBuffer Attach(CommandBuffer? buffer, Camera camera, CameraEvent at, Renderer quad, Material material, int pass, string name)
    {
        buffer ??= new CommandBuffer(name);
        buffer.Clear();
        buffer.DrawRenderer(quad, material, 0, pass);
        camera.AddCommandBuffer(at, buffer);
        return buffer;
    }

    public static void Detach(ref CommandBuffer? buffer, Camera? camera, CameraEvent at)
    {
        if (buffer == null) return;
        if (camera.IsAlive()) camera!.RemoveCommandBuffer(at, buffer);
        buffer.Release();
        buffer = null;
    }
}
