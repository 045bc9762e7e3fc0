/*
 * Checks the camera's mapping between world, screen and clip space, and how cameras are ranked.
 * The tests rely on a portrait screen of 1080 by 2160, set in the constructor, so expected pixels
 * follow from simple ratios. MakeCamera places each camera on a scene object of its own; the tests
 * then adjust lens or depth and compare with values worked out by hand.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    /// <summary>
    /// Field initialisers run before the constructor body, so the player is already started when
    /// the size is set.
    /// </summary>
    public CameraTests() => Screen.SetSize(1080, 2160);

    public void Dispose()
    {
        Screen.SetSize(1080, 2160);
        _player.Dispose();
    }

    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, string tag = "Untagged")
    {
        var so = new SceneObject("Cam") { Tag = tag };
        // The pose has to be set through the object's transform, as the camera takes its place and
        // direction from there.
        so.Transform.Position = position;
        so.Transform.LocalEulerAngles = euler;
        var cam = so.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(false, 20f, -35f, 10f)]
    [InlineData(true, -15f, 120f, 0f)]
    public void Screen_and_world_points_round_trip(bool ortho, float ex, float ey, float ez)
    {
        var cam = MakeCamera(ortho, new Vector3(1f, 2f, -10f), new Vector3(ex, ey, ez));
        // The viewport covers x from 108 to 972 and y from 432 to 1944. The third point, at x =
        // 1000, lies outside it, so the mapping must stay invertible there too. Z is the distance
        // in front of the camera and has to survive the trip as well.
        cam.Viewport = new Rect(0.1f, 0.2f, 0.8f, 0.7f);
        foreach (var screen in new[] { new Vector3(540f, 1080f, 10f), new Vector3(200f, 600f, 3f), new Vector3(1000f, 1900f, 50f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
            Assert.Equal(screen.Z, back.Z, 3);
        }
    }

    [Fact]
    public void Perspective_projection_places_points_by_field_of_view()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90f;
        // The centre of the screen is straight ahead; at 90 degrees the top edge is as high as it is far.
        Assert.Equal(new Vector3(540f, 1080f, 5f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f)));
        // Half of 90 degrees has a tangent of 1, so at distance 5 the view reaches 5 units up.
        // Screen y grows upwards, which puts that edge at 2160.
        var top = cam.WorldToScreenPoint(new Vector3(0f, 5f, 5f));
        Assert.Equal(2160f, top.Y, 2);
        // Left-handed: +X is to the right of a camera looking along +Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 5f)).X > 540f);
        var ray = cam.ScreenPointToRay(new Vector2(540f, 2160f));
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 1f, 1f)).Y, ray.Direction.Y, 4);
    }

    [Fact]
    public void Orthographic_size_is_half_the_screen_height()
    {
        var cam = MakeCamera(true, new Vector3(0f, 0f, -10f), Vector3.Zero);
        cam.OrthographicSize = 4f;
        // Half the height is 4, and the width follows from the aspect: 4 * 1080 / 2160 = 2. So (2,
        // 4) is the top right corner, and its depth is 0 - (-10) = 10.
        var topRight = cam.WorldToScreenPoint(new Vector3(2f, 4f, 0f));
        Assert.Equal(1080f, topRight.X, 2);
        Assert.Equal(2160f, topRight.Y, 2);
        Assert.Equal(10f, topRight.Z, 4);
        var ray = cam.ScreenPointToRay(new Vector2(0f, 0f));
        // The ray starts on the near plane, not at the camera, and runs parallel to the view axis
        // wherever on the screen it begins.
        Assert.Equal(new Vector3(-2f, -4f, -10f + cam.NearClip), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_maps_near_and_far_to_the_depth_range(bool ortho)
    {
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.Zero);
        cam.NearClip = 0.5f;
        cam.FarClip = 100f;
        float Depth(float z)
        {
            var clip = Vector4.Transform(new Vector4(0f, 0f, z, 1f), cam.ProjectionMatrix);
            // The division by W makes one check serve both projections; depth runs from -1 at the
            // near plane to 1 at the far plane.
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(100f), 4);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_all_cameras_sort_by_depth()
    {
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        first.Depth = 5f;
        var tagged = MakeCamera(false, Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        tagged.Depth = -1f;
        var third = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        third.Depth = 0f;

        Assert.Same(tagged, Camera.Main);
        // Ascending depth: -1, 0, 5. The tagged camera is Main because of its tag.
        Assert.Equal(new[] { tagged, third, first }, Camera.AllCameras);

        tagged.Enabled = false;
        // With the tagged camera disabled, Main falls back to an untagged one: the camera at depth
        // 5, not the one at 0.
        Assert.Same(first, Camera.Main);
        EngineObject.DestroyNow(first.SceneObject);
        Assert.Same(third, Camera.Main);
        // The disabled and the destroyed camera are both gone from the list.
        Assert.Equal(new[] { third }, Camera.AllCameras);
    }
}
