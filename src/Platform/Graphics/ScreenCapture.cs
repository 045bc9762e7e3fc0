using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Pictures of what the screen shows. In the window they are its pixels after the whole frame (scene, UI
/// and overlay); headless, where nothing draws the screen, the screen cameras are drawn for the picture
/// by the CPU device, so the picture is the renderer's state. A file capture is taken at the end of the
/// frame it was asked in, as the frame's drawing is done only then.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<(string Path, Action<string?>? Done)> Pending = new();

    static ScreenCapture() => Player.RegisterSystem("ScreenCapture", FrameStage.EndOfFrame, WritePending, Reset);

    /// <summary>
    /// Writes the screen as a PNG to <paramref name="path"/> (replaced atomically, folders made) at the end
    /// of this frame; <paramref name="done"/> then gets the full path, or null when it could not be written.
    /// </summary>
    public static void CaptureScreenshot(string path, Action<string?>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Pending.Add((path, done));
    }

    /// <summary>Captures waiting for the end of the frame.</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>What the screen shows now, the size of <see cref="Screen"/>.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var device = Rendering.Device;
        if (!device.DrawsScreen)
        {
            device.SetTarget(null, new RectInt(0, 0, Screen.Width, Screen.Height));
            device.Clear(true, true, Color.Clear);
            foreach (var camera in Camera.AllCameras)
            {
                if (camera.TargetTexture != null) continue;
                var c = camera;
                LifeCycle.Guard(() => CameraRenderer.Render(c, device));
            }
        }
        var picture = new Texture2D(Screen.Width, Screen.Height, "Screenshot");
        device.ReadPixels(null, new RectInt(0, 0, Screen.Width, Screen.Height), picture, 0, 0);
        return picture;
    }

    private static void WritePending()
    {
        if (Pending.Count == 0) return;
        var requests = Pending.ToArray();
        Pending.Clear();
        var picture = CaptureScreenshotAsTexture();
        byte[] png;
        try
        {
            png = picture.EncodeToPNG();
        }
        finally
        {
            EngineObject.Destroy(picture);
        }
        foreach (var (path, done) in requests)
        {
            string? written = null;
            try
            {
                written = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(written);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                AtomicFile.WriteAllBytes(written, png);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.Error($"ScreenCapture: the screenshot could not be written to \"{path}\": {ex.Message}");
                written = null;
            }
            if (done != null) LifeCycle.Guard(() => done(written));
        }
    }

    private static void Reset() => Pending.Clear();
}
