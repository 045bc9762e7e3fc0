/*
 * Registers a small fixed scene that Program loads when a sample is asked for and no tool opens.
 * Build runs on loading the scene and creates the camera, an orange quad, a checkered cube and a
 * title. Spin then turns the cube each frame, while the samples add their own objects on top.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// The backdrop of the player's sample switches: a camera, a quad and a turning cube, so that each sample
/// shows over a known picture without the start-up running behind it.
/// </summary>
public static class SampleScene
{
    public const string Name = "Sample";

    public static readonly Color SplashBackground = new(12 / 255f, 18 / 255f, 40 / 255f);
    public static readonly Color SplashPlaceholder = new(240 / 255f, 140 / 255f, 30 / 255f);

    /// <summary>
    /// Only stores the builder under the name, so no mesh or texture is created until the scene is
    /// loaded.
    /// </summary>
    public static void Register() => Scenes.RegisterBuiltIn(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Ten units in front of the quad, which stays at the origin.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = SplashBackground;
        camera.FieldOfView = 60f;

        var panel = new SceneObject("Placeholder");
        panel.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        panel.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        panel.AddComponent<MeshRenderer>().Material = new Material { Color = SplashPlaceholder };

        var cube = new SceneObject("Cube");
        // The quad reaches down to y -2, so the cube's centre lies below it, and z -1 brings it
        // nearer to the camera.
        cube.Transform.Position = new Vector3(0f, -3.4f, -1f);
        cube.Transform.LocalEulerAngles = new Vector3(30f, 45f, 0f);
        cube.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>().Material = new Material { Color = new Color(0.3f, 0.7f, 1f), MainTexture = Checker() };
        cube.AddComponent<Spin>();

        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0f, 4f, 0f);
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Velmar";
        text.CharacterSize = 1.5f;
        text.FontSize = 96;
    }

    /// <summary>
    /// Makes an 8 by 8 board: an even x + y is white and an odd one grey, so (0,0) is white and
    /// (1,0) grey. Point filtering keeps the squares sharp when enlarged.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(8, 8, "Checker") { Filter = FilterMode.Point };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.55f, 0.55f, 0.6f));
        // Needed after the SetPixel calls, which by themselves do not update the texture that is
        // drawn.
        t.Apply();
        return t;
    }

    /// <summary>Turns the placeholder cube so a running window is visibly alive.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time gives 60 degrees a second, a full turn in six seconds at any
        /// frame rate. The world axis keeps the turn upright although the cube is tilted.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 60f * FrameClock.DeltaTime, 0f), world: true);
    }
}
