/*
 * Times one headless frame of a fixed scene with and without a blur pass over the camera's
 * picture. Setup builds the scene with the pass attached, and the two benchmarks differ only in
 * the pass's Enabled flag. Each empties the device's command record before it steps its frame, so
 * recorded draws do not pile up from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Benchmarks;

/// <summary>
/// Frame cost on the headless device (every draw rasterised and recorded) of 2,000 mesh renderers seen by
/// one camera drawing into a 256 x 256 target, with one full-screen pass on its picture against the same
/// meshes with no pass.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBenchmarks
{
    private const int Renderers = 2000;

    private HeadlessPlayer? _player;
    private Behaviour? _pass;

    public sealed class BlurPass : Behaviour, ICameraImageEffect
    {
        /// <summary>
        /// Created with the component, so the measured frames do not pay for building it.
        /// </summary>
        private readonly Material _blur = new("Hidden/BoxBlur");

        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Rendering.Blit(source, destination, _blur, 0);
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start();
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 25f;
        camera.TargetTexture = new RenderTexture(256, 256, 24, name: "bench target");
        var mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        var material = new Material { Color = new Color(0.8f, 0.4f, 0.2f) };
        for (var i = 0; i < Renderers; i++)
        {
            var so = new SceneObject("cube" + i);
            // Fills 50 columns by 40 rows centred on the origin: i = 0 lands at (-24.5, -19.5) and
            // i = 1999 at (24.5, 19.5).
            so.Transform.Position = new Vector3(i % 50 - 24.5f, i / 50 - 19.5f, 0f);
            so.Transform.LocalScale = new Vector3(0.8f);
            so.AddComponent<MeshFilter>().Mesh = mesh;
            so.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        _pass = cameraObject.AddComponent<BlurPass>();
        // Runs two frames with the pass on, keeping first-frame work out of the measurements.
        _player.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark(Baseline = true)]
    public void MeshesOnly()
    {
        // Setup leaves the pass on, so the baseline has to switch it off itself.
        _pass!.Enabled = false;
        Rendering.Headless!.ClearCommands();
        _player!.Step(1f / 60f);
    }

    [Benchmark]
    public void MeshesAndOneFullScreenPass()
    {
        _pass!.Enabled = true;
        Rendering.Headless!.ClearCommands();
        _player!.Step(1f / 60f);
    }
}
