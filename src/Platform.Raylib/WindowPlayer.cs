using System.Numerics;
using Platform.Audio;
using Platform.Desktop;
using Platform.Engine;
using Platform.Graphics;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The desktop window: runs one engine frame per displayed frame, feeds the window's input to
/// <see cref="Input"/> in design pixels, and shows the design-size picture centred with bars.
/// </summary>
public sealed class WindowPlayer : IDisposable
{
    private readonly WindowOptions _options;
    private readonly bool[] _keysHeld = new bool[KeyMap.Keys.Length];
    private readonly bool[] _buttonsHeld = new bool[3];
    private Vector2 _lastMouse = new(float.NaN);
    private Renderer? _renderer;

    public WindowPlayer(WindowOptions options)
    {
        _options = options;
    }

    public Renderer? Renderer => _renderer;

    /// <summary>Frees the renderer if <see cref="Run"/> was left without reaching its own clean-up.</summary>
    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
    }

    /// <summary>Frames shown so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Opens the window and runs until it is closed (or the screenshot is written). Returns the exit code.</summary>
    public int Run()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var vsync = AppInfo.VSyncCount;
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | (vsync > 0 ? Raylib_cs.ConfigFlags.VSyncHint : 0));
        RL.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        if (!RL.IsWindowReady())
        {
            EngineLog.Error("The window could not be opened (is there a display?).");
            return 2;
        }
        FitToMonitor();
        // Escape belongs to the game (it is the back key); closing is the window's button.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        var appliedRate = AppInfo.TargetFrameRate > 0 ? AppInfo.TargetFrameRate : _options.TargetFrameRate;
        RL.SetTargetFPS(appliedRate);
        Screen.SetSize(_options.DesignWidth, _options.DesignHeight);
        Clipboard.UseProvider(static () => RL.GetClipboardText_(), static text => RL.SetClipboardText(text));
        _renderer = new Renderer(_options.DesignWidth, _options.DesignHeight);
        // Sound goes to the device when one opens; without one the mixer still keeps time.
        AudioEngine.Open((IAudioOutput?)AudioStreamOutput.TryOpen() ?? new NullAudioOutput());
        // The frame's render stage draws through the window's device from now on.
        Rendering.Device = _renderer;
        var uiLayer = UiLayer.Register(_renderer);
        // A person sits in front of the window: the tools' file dialogs show.
        FileDialogs.UseWindowDialogs();

        var exitCode = 0;
        try
        {
            while (!RL.WindowShouldClose() && !AppInfo.QuitRequested)
            {
                if (AppInfo.VSyncCount != vsync)
                {
                    vsync = AppInfo.VSyncCount;
                    if (vsync > 0) RL.SetWindowState(Raylib_cs.ConfigFlags.VSyncHint);
                    else RL.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
                }
                // The game may change its frame rate while it runs.
                if (AppInfo.TargetFrameRate > 0 && AppInfo.TargetFrameRate != appliedRate)
                {
                    appliedRate = AppInfo.TargetFrameRate;
                    RL.SetTargetFPS(appliedRate);
                }
                FeedInput();
                RL.BeginDrawing();
                Step(RL.GetFrameTime());
                Present();
                FrameCount++;
                if (_options.ScreenshotPath != null && FrameCount >= _options.ScreenshotFrames)
                {
                    exitCode = WriteScreenshot(_options.ScreenshotPath) ? 0 : 3;
                    RL.EndDrawing();
                    break;
                }
                RL.EndDrawing();
                if (QuitRequested) break;
            }
            Player.SendQuit();
            AppInfo.Quit();
        }
        finally
        {
            // A later player without a window draws headless again.
            Rendering.Device = null;
            FileDialogs.Backend = NoFileDialogs.Instance;
            uiLayer.Dispose();
            _renderer.Dispose();
            _renderer = null;
            Clipboard.UseProvider(null, null);
            RL.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Runs the engine frame of a displayed frame that took <paramref name="measuredSeconds"/>. A screenshot run
    /// advances every clock by one frame of the capture rate instead, so that frame N shows the same moment
    /// however fast the machine drew the frames before it. Real time advances by that frame too: toasts,
    /// countdowns and the music read it and show in the picture.
    /// </summary>
    public void Step(float measuredSeconds) => Player.Step(_options.ScreenshotPath != null ? CaptureFrameSeconds : measuredSeconds);

    /// <summary>One frame at the --fps rate; an unlimited rate (0) captures at the default one.</summary>
    private float CaptureFrameSeconds => 1f / (_options.TargetFrameRate > 0 ? _options.TargetFrameRate : WindowOptions.DefaultFrameRate);

    /// <summary>Set to leave the loop after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Where the design picture lands in the window: its top-left corner and its scale.</summary>
    private (Vector2 Offset, float Scale) Letterbox()
    {
        float w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var scale = MathF.Min(w / _options.DesignWidth, h / _options.DesignHeight);
        var size = new Vector2(_options.DesignWidth, _options.DesignHeight) * scale;
        return (new Vector2((w - size.X) / 2f, (h - size.Y) / 2f), scale);
    }

    /// <summary>
    /// Shrinks a window too large for its monitor to the size <see cref="WindowOptions.FitToMonitor"/> gives,
    /// centred on the monitor, before the first frame. The monitor is known only once the window is open.
    /// </summary>
    private void FitToMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        var (width, height) = _options.FitToMonitor(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (width == _options.WindowWidth && height == _options.WindowHeight) return;
        RL.SetWindowSize(width, height);
        var corner = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)corner.X + (RL.GetMonitorWidth(monitor) - width) / 2, (int)corner.Y + (RL.GetMonitorHeight(monitor) - height) / 2);
    }

    private void Present()
    {
        var (offset, scale) = Letterbox();
        RL.ClearBackground(Raylib_cs.Color.Black);
        var texture = _renderer!.Target.Texture;
        // Render targets are stored bottom row first; a negative source height shows them upright.
        var source = new Raylib_cs.Rectangle(0, 0, texture.Width, -texture.Height);
        var dest = new Raylib_cs.Rectangle(offset.X, offset.Y, _options.DesignWidth * scale, _options.DesignHeight * scale);
        // The picture is shown as it is: its alpha (lowered where see-through things blended) is not a
        // blend with the window's black.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    private void FeedInput()
    {
        var (offset, scale) = Letterbox();
        var m = RL.GetMousePosition();
        var design = (m - offset) / MathF.Max(scale, 1e-6f);
        design = Vector2.Clamp(design, Vector2.Zero, new Vector2(_options.DesignWidth, _options.DesignHeight));
        // Screen points count from the bottom.
        var point = new Vector2(design.X, _options.DesignHeight - design.Y);
        if (point != _lastMouse)
        {
            Input.FeedMousePosition(point);
            _lastMouse = point;
        }

        Raylib_cs.MouseButton[] buttons = { Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle };
        for (var i = 0; i < buttons.Length; i++)
        {
            var held = RL.IsMouseButtonDown(buttons[i]);
            if (held == _buttonsHeld[i]) continue;
            _buttonsHeld[i] = held;
            Input.FeedMouseButton(i, held);
        }

        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.FeedScroll(wheel);

        for (var i = 0; i < KeyMap.Keys.Length; i++)
        {
            var held = RL.IsKeyDown(KeyMap.Keys[i].Theirs);
            if (held == _keysHeld[i]) continue;
            _keysHeld[i] = held;
            Input.FeedKey(KeyMap.Keys[i].Ours, held);
        }

        var text = new System.Text.StringBuilder();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && System.Text.Rune.IsValid(c)) text.Append(new System.Text.Rune(c).ToString());
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(Raylib_cs.KeyboardKey.Backspace)) text.Append('\b');
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.Enter) || RL.IsKeyPressed(Raylib_cs.KeyboardKey.KpEnter)) text.Append('\n');
        if (text.Length > 0) Input.FeedText(text.ToString());

        if (RL.IsWindowFocused() != !_unfocused)
        {
            _unfocused = !RL.IsWindowFocused();
            Player.SetFocus(!_unfocused);
        }
    }

    private bool _unfocused;

    /// <summary>Writes what the window shows now (its own size) as a PNG, replacing the file atomically.</summary>
    private static unsafe bool WriteScreenshot(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                EngineLog.Error("The screenshot could not be read from the window.");
                return false;
            }
            RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var pixels = new Color32[image.Width * image.Height];
            // The image rows run from the top; texture pixels from the bottom.
            for (var y = 0; y < image.Height; y++)
            {
                var row = bytes.Slice((image.Height - 1 - y) * image.Width * 4, image.Width * 4);
                for (var x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], 255);
            }
            var png = Platform.Graphics.Texture2D.EncodePng(pixels, image.Width, image.Height);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, full, overwrite: true);
            // The moment the picture shows: the frames the engine ran and the real time they made.
            EngineLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Screenshot of {image.Width}x{image.Height} written to {full} after {FrameClock.FrameCount} frames, {FrameClock.RealtimeSinceStartupAsDouble:0.000000} s of real time."));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The screenshot could not be written to \"{path}\": {ex.Message}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
