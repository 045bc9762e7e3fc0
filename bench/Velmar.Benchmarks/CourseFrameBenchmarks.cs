/*
 * Times one step of 1/60 s on a headless player, either with the packed sample course or with a
 * lone camera, as Scene selects. Setup sets the screen size before it builds the scene, then turns
 * on screen drawing and runs two frames so that first-frame work stays out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Platform.Content;
using Platform.Engine;
using Platform.Graphics;
using Velmar.Desktop;

namespace Velmar.Benchmarks;

/// <summary>
/// Frame cost of the sample runner course (the sample floor templates combined and placed, with their
/// decoration) drawn by the headless device at the window's 540 x 1080, against an empty scene with only
/// its camera.
/// </summary>
[MemoryDiagnoser]
public class CourseFrameBenchmarks
{
    private HeadlessPlayer? _player;
    private string _served = "";

    [Params("empty", "course")]
    public string Scene { get; set; } = "empty";

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start();
        EngineLog.ConsoleOutput = false;
        Screen.SetSize(540, 1080);
        if (Scene == "course")
        {
            // The process id keeps benchmark processes that run side by side out of each other's
            // folder.
            _served = Path.Combine(Path.GetTempPath(), "velmar-bench-course-" + Environment.ProcessId);
            ContentPacker.Pack(SampleContent(), _served);
            if (!CourseSample.Show(_served)) throw new InvalidOperationException("The sample course could not be laid out.");
        }
        else
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>().BackgroundColor = CourseSample.Sky;
        }
        var device = Rendering.Headless!;
        device.DrawsScreen = true;
        device.Records = false;
        _player.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player?.Dispose();
        ContentSystem.ContentRoot = null;
        // _served stays empty for the empty scene, so there is nothing to delete then.
        if (_served.Length > 0 && Directory.Exists(_served)) Directory.Delete(_served, recursive: true);
    }

    [Benchmark]
    public void Frame() => _player!.Step(1f / 60f);

    /// <summary>
    /// Climbs from the folder of the running binaries until a samples/Content folder with a
    /// manifest turns up, so the depth of the build output does not matter. Reaching the drive root
    /// without one throws.
    /// </summary>
    private static string SampleContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "samples", "Content");
            if (File.Exists(Path.Combine(path, ContentPacker.ManifestName))) return path;
        }
        throw new DirectoryNotFoundException("samples/Content was not found above the benchmark folder.");
    }
}
