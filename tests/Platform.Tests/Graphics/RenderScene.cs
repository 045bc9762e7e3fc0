using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

/// <summary>Small scenes the rendering tests draw: an orthographic camera two units high looking along +Z, and unlit quads.</summary>
internal static class RenderScene
{
    public static Camera OrthoCamera(RenderTexture? target, Color background, string name = "cam")
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = so.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.BackgroundColor = background;
        cam.TargetTexture = target;
        return cam;
    }

    /// <summary>A unit quad facing the camera at <paramref name="position"/>, drawn with <paramref name="material"/>.</summary>
    public static MeshRenderer Quad(string name, Vector3 position, Material material, float scale = 1f)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.Transform.LocalScale = new Vector3(scale);
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>The pixels of a target as the CPU sees them after a read-back.</summary>
    public static Texture2D ReadBack(RenderTexture target)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        var texture = new Texture2D(target.Width, target.Height);
        texture.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
        texture.Apply();
        RenderTexture.Active = previous;
        return texture;
    }

    public static void AssertColor(Color32 expected, Color32 actual, int tolerance = 1)
    {
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance &&
                 Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"Expected {expected}, got {actual}.");
    }

    public static CpuGraphicsDevice Device => Rendering.Headless ?? throw new InvalidOperationException("The headless device is not in use.");
}
