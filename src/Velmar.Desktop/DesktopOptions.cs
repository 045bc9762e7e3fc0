using System.Globalization;
using Platform.Raylib;

namespace Velmar.Desktop;

/// <summary>
/// The player's command line. Every option is known here: an unknown one, a missing argument or a number
/// that is not one stops the player with a usage line instead of being guessed at.
/// </summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Velmar.Desktop [--dev] [--fps N] [--width W] [--height H] [--headless] [--frames N] [--screenshot FILE]\n" +
        "                      [--dev --fight-map-editor ROOT [--fight-map FILE] [--fight-map-dialog]]\n" +
        "                      [--dev --chunk-tools ROOT] [--dev --test-launcher NAME ROOT]\n" +
        "                      [--server URL] [--content URL] [--trace-startup]\n" +
        "                      [--ui-sample FILE] [--views-sample ROOT] [--render-sample NAME] [--music-sample ROOT]\n" +
        "                      [--error-dialog-sample] [--login-toast-sample] [--ad-video-sample] [--screen-sample NAME]\n" +
        "                      [--world-fx-sample ROOT] [--world-sample NAME] [--ui-more-sample NAME] [--home-sample]\n" +
        "                      [--course-sample ROOT]";

    public WindowOptions Window { get; } = new();

    public bool Dev { get; private set; }
    public bool Headless { get; private set; }

    /// <summary>Frames to run with --headless or before --screenshot; none runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>A game server that already runs; none starts the sample server inside the player.</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>Where the content root lives when it is not on the game server.</summary>
    public string? ContentUrl { get; private set; }

    public bool TraceStartup { get; private set; }
    public string? UiSample { get; private set; }
    public string? ViewsSample { get; private set; }
    public string? RenderSample { get; private set; }
    public string? MusicSample { get; private set; }
    public bool ErrorDialogSample { get; private set; }
    public bool LoginToastSample { get; private set; }

    /// <summary>The content root the fight-map editor opens over; the editor is a developer tool and needs --dev.</summary>
    public string? FightMapEditor { get; private set; }

    /// <summary>A project file the fight-map editor opens at start.</summary>
    public string? FightMap { get; private set; }

    /// <summary>Whether the fight-map editor shows its open-project dialog at start.</summary>
    public bool FightMapDialog { get; private set; }

    /// <summary>The content root the chunk tools open over, a developer tool.</summary>
    public string? ChunkTools { get; private set; }

    /// <summary>The test launcher to start (one of <see cref="TestLauncherScene.Names"/>), a developer tool.</summary>
    public string? TestLauncher { get; private set; }

    /// <summary>The content root, with the script module, that the test launcher starts over.</summary>
    public string? TestLauncherRoot { get; private set; }

    /// <summary>The developer tool asked for, as the log names it; none when no tool switch was given.</summary>
    public string? ToolAsked =>
        FightMapEditor != null ? "fight-map editor" : ChunkTools != null ? "chunk editor" : TestLauncher != null ? "test launcher" : null;

    /// <summary>Whether --width or --height was given; a tool of another shape keeps them.</summary>
    public bool WindowSizeGiven => Window.SizeGiven;

    /// <summary>Whether a developer tool opens: asked for, and allowed by --dev.</summary>
    public bool OpensTool => ToolAsked != null && Dev;

    /// <summary>A tool was asked for without --dev: the player says so and starts as usual.</summary>
    public bool RefusesTool => ToolAsked != null && !Dev;
    public bool AdVideoSample { get; private set; }
    public string? ScreenSample { get; private set; }
    public string? WorldFxSample { get; private set; }
    public string? WorldSample { get; private set; }
    public string? UiMoreSample { get; private set; }
    public bool HomeSample { get; private set; }
    public string? CourseSample { get; private set; }

    /// <summary>Whether a sample switch is on: the sample then shows instead of the game's start.</summary>
    public bool ShowsSample => UiSample != null || ViewsSample != null || RenderSample != null || MusicSample != null || ErrorDialogSample || LoginToastSample || AdVideoSample || ScreenSample != null || WorldFxSample != null || WorldSample != null || UiMoreSample != null || HomeSample || CourseSample != null;

    /// <summary>Reads <paramref name="args"/>; on a mistake gives none and says what was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{name} needs an argument");
                return args[++i];
            }
            int Number(int min)
            {
                var text = Next();
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
                throw new FormatException($"{name} needs a whole number of at least {min}, not \"{text}\"");
            }
            try
            {
                switch (name)
                {
                    case "--dev": o.Dev = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--fps": o.Window.TargetFrameRate = Number(0); break;
                    case "--width": o.Window.WindowWidth = Number(16); o.Window.SizeGiven = true; break;
                    case "--height": o.Window.WindowHeight = Number(16); o.Window.SizeGiven = true; break;
                    case "--frames": o.Frames = Number(1); break;
                    case "--screenshot": o.Window.ScreenshotPath = Next(); break;
                    case "--server": o.ServerUrl = Url(name, Next()); break;
                    case "--content": o.ContentUrl = Url(name, Next()); break;
                    case "--trace-startup": o.TraceStartup = true; break;
                    case "--ui-sample": o.UiSample = Next(); break;
                    case "--views-sample": o.ViewsSample = Next(); break;
                    case "--render-sample": o.RenderSample = Next(); break;
                    case "--music-sample": o.MusicSample = Next(); break;
                    case "--error-dialog-sample": o.ErrorDialogSample = true; break;
                    case "--login-toast-sample": o.LoginToastSample = true; break;
                    case "--fight-map-editor": o.FightMapEditor = Next(); break;
                    case "--fight-map": o.FightMap = Next(); break;
                    case "--fight-map-dialog": o.FightMapDialog = true; break;
                    case "--chunk-tools": o.ChunkTools = Next(); break;
                    case "--test-launcher":
                        o.TestLauncher = Next();
                        o.TestLauncherRoot = Next();
                        if (!TestLauncherScene.Names.Contains(o.TestLauncher))
                            throw new FormatException($"--test-launcher knows {string.Join(", ", TestLauncherScene.Names)}, not \"{o.TestLauncher}\"");
                        break;
                    case "--ad-video-sample": o.AdVideoSample = true; break;
                    case "--screen-sample": o.ScreenSample = Next(); break;
                    case "--world-fx-sample": o.WorldFxSample = Next(); break;
                    case "--world-sample": o.WorldSample = Next(); break;
                    case "--ui-more-sample": o.UiMoreSample = Next(); break;
                    case "--home-sample": o.HomeSample = true; break;
                    case "--course-sample": o.CourseSample = Next(); break;
                    default: throw new FormatException($"unknown option \"{name}\"");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }
        if (o.Headless && o.Window.ScreenshotPath != null)
        {
            error = "--headless draws nothing, so it cannot take a --screenshot; leave one of them out";
            return null;
        }
        if (o.ContentUrl != null && o.ServerUrl == null)
        {
            error = "--content needs --server: the embedded server serves its own content";
            return null;
        }
        if ((o.FightMap != null || o.FightMapDialog) && o.FightMapEditor == null)
        {
            error = "--fight-map and --fight-map-dialog belong to --fight-map-editor";
            return null;
        }
        if (new[] { o.FightMapEditor, o.ChunkTools, o.TestLauncher }.Count(t => t != null) > 1)
        {
            error = "one developer tool opens at a time";
            return null;
        }
        if (o.OpensTool)
        {
            // The tools lay out for a landscape screen.
            o.Window.DesignWidth = FightMapEditorScene.DesignWidth;
            o.Window.DesignHeight = FightMapEditorScene.DesignHeight;
            if (!o.WindowSizeGiven)
            {
                o.Window.WindowWidth = FightMapEditorScene.DesignWidth / 2;
                o.Window.WindowHeight = FightMapEditorScene.DesignHeight / 2;
            }
        }
        o.Window.ScreenshotFrames = o.Frames ?? 1;
        return o;
    }

    private static string Url(string name, string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return text.TrimEnd('/');
        throw new FormatException($"{name} needs an http(s) URL, not \"{text}\"");
    }
}
