/*
 * Tests small camera components, each in its own scene: a billboard, a projection blend, a fight
 * floor, a boss close-up, a depth request and an image effect. A test builds its objects, lets
 * _player run frames of 0.1 s so that the components act, then reads the camera, transform or
 * pixels. MainCamera() supplies the tagged camera, which several components have to find by
 * themselves because no test hands it to them.
 */
using System.Numerics;
using Platform.CameraRig;
using Platform.Engine;
using Platform.Graphics;
using Platform.Physics;

namespace Velmar.Tests.world.cameras;

public sealed class CameraUtilityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts its own player
    /// and Dispose ends it before the next.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    private static Camera MainCamera(bool ortho = false)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    [Fact]
    public void A_billboard_looks_at_the_camera_with_its_yaw_held_at_180()
    {
        var board = new SceneObject("board").AddComponent<LookAtCamera>();
        board.Transform.EulerAnglesWorld = new Vector3(0f, 30f, 0f);
        _player.RunFrames(1);   // no camera yet: only the yaw
        Assert.True(Vector3.Distance(new Vector3(0f, 180f, 0f), board.Transform.EulerAnglesWorld) < 1e-3f);

        var cam = MainCamera();
        cam.Transform.Position = new Vector3(0f, -10f, -10f);
        _player.RunFrames(1);
        var e = board.Transform.EulerAnglesWorld;
        Assert.Equal(180f, e.Y, 3);
        // From the origin the camera is 10 down and 10 back, so the look pitches by 45 degrees,
        // and only the yaw is overwritten.
        Assert.Equal(45f, e.X, 2);   // the look's pitch toward the camera below and behind stays
    }

    [Fact]
    public void A_projection_change_blends_for_its_time_then_gives_the_standard_matrix()
    {
        var cam = MainCamera(ortho: true);
        // Both standard matrices are read by switching the camera over and back before the change
        // starts. They serve as the two ends of the expected blend.
        var ortho = cam.ProjectionMatrix;
        cam.Orthographic = false;
        var perspective = cam.ProjectionMatrix;
        cam.Orthographic = true;
        var change = cam.SceneObject.AddComponent<BackupCameraProjectionChange>();
        // The flag names the projection the blend goes to, not the one the camera has now: it is
        // false here for a change to perspective, and true in the test that goes to orthographic.
        change.isCurrentlyOrthographic = false;
        change.ChangeProjection = true;

        _player.RunFrames(1);
        // Clearing the request does not stop a blend that is under way. It runs on to its full 0.5
        // s, five frames in all, and then drops the override.
        change.ChangeProjection = false;
        // t = 0.2 after one frame of 0.1 s: 0.08 of the way from the orthographic matrix.
        Assert.Equal(ortho.M11 + (perspective.M11 - ortho.M11) * 0.08f, cam.ProjectionMatrix.M11, 4);
        Assert.True(cam.HasProjectionOverride);
        _player.RunFrames(4);
        Assert.False(cam.HasProjectionOverride);
        Assert.Equal(perspective, cam.ProjectionMatrix);
        // Over, the blend does not run on into the next frame.
        _player.RunFrames(1);
        Assert.False(cam.HasProjectionOverride);
    }

    [Fact]
    public void A_fight_floor_confines_its_virtual_camera_and_lets_the_orthographic_camera_see_behind_it()
    {
        var cam = MainCamera(ortho: true);
        cam.SceneObject.AddComponent<CameraBrain>();
        var rig = new SceneObject("vcam");
        rig.Transform.Position = new Vector3(50f, 0f, 0f);
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        var confiner = rig.AddComponent<CameraConfiner>();
        var bounds = new SceneObject("bounds").AddComponent<BoxCollider>();
        bounds.Size = new Vector3(10f, 10f, 10f);
        var floor = new SceneObject("floor").AddComponent<FightFloorCreator>();
        floor.confiner = confiner;
        floor.virtualCamera = virtualCamera;
        floor.ConfinerCollider = bounds;

        _player.RunFrames(2);
        Assert.Equal(-20f, cam.NearClip);
        // The box is 10 wide around the origin, so it reaches to x = 5. The virtual camera at 50
        // is held to that edge, and the brain carries the position over to the main camera.
        Assert.Equal(5f, cam.Transform.Position.X);
    }

    [Fact]
    public void The_boss_close_up_takes_the_main_picture_into_its_texture()
    {
        var main = MainCamera();
        var closeup = new SceneObject("closeup").AddComponent<Camera>();
        var boss = new SceneObject("boss").AddComponent<BossCamera>();
        boss.closeupCamera = closeup;
        _player.RunFrames(1);
        // Until the zoom is asked for, the close-up camera is off but already has a texture of the
        // screen's size. ZoomOnBoss turns it on and makes the main camera draw into that same
        // texture.
        Assert.False(closeup.Enabled);
        Assert.NotNull(closeup.TargetTexture);

        Assert.Equal((Screen.Width, Screen.Height, 24), (closeup.TargetTexture!.Width, closeup.TargetTexture.Height, ((RenderTexture)closeup.TargetTexture).Depth));

        boss.ZoomOnBoss();
        Assert.True(closeup.Enabled);
        Assert.Same(closeup.TargetTexture, main.TargetTexture);
    }

    [Fact]
    public void A_projection_change_into_orthographic_blends_by_the_root_of_its_time()
    {
        var cam = MainCamera(ortho: false);
        var perspective = cam.ProjectionMatrix;
        cam.Orthographic = true;
        var ortho = cam.ProjectionMatrix;
        cam.Orthographic = false;
        var change = cam.SceneObject.AddComponent<BackupCameraProjectionChange>();
        change.isCurrentlyOrthographic = true;
        change.ProjectionChangeTime = 0.4f;
        change.ChangeProjection = true;

        _player.RunFrames(1);
        change.ChangeProjection = false;
        // t = 0.25 after one frame of 0.1 s: half the way, the root of a quarter.
        Assert.True(cam.Orthographic);
        Assert.Equal(perspective.M11 + (ortho.M11 - perspective.M11) * 0.5f, cam.ProjectionMatrix.M11, 4);
        _player.RunFrames(3);
        Assert.Equal(ortho, cam.ProjectionMatrix);
        Assert.False(cam.HasProjectionOverride);
    }

    [Fact]
    public void Depth_is_asked_of_the_main_camera_at_the_start()
    {
        var cam = MainCamera();
        var before = cam.DepthTextureMode;
        new SceneObject("depth").AddComponent<DepthON>();
        _player.RunFrames(1);
        // Guards the test itself: if the camera started out with this mode, the next check would
        // pass without the component doing anything.
        Assert.NotEqual(before, cam.DepthTextureMode);
        Assert.Equal(DepthTextureMode.Depth, cam.DepthTextureMode);
    }

    [Fact]
    public void A_camera_effect_draws_the_picture_through_its_material()
    {
        // A small screen that is really drawn lets the test read back each pixel. ReadColors(null)
        // reads the screen and not a texture.
        Screen.SetSize(8, 8);
        Rendering.Headless!.DrawsScreen = true;
        var cam = MainCamera();
        cam.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        var effect = cam.SceneObject.AddComponent<CameraEffect>();
        _player.RunFrames(1);
        Assert.Equal(0.5f, Rendering.Headless.ReadColors(null)[0].R, 2);   // no material: the picture as it is

        var red = new Texture2D(1, 1);
        red.SetPixel(0, 0, Color.Red);
        red.Apply();
        effect.MyEffect = new Material("Velmar/SplitScreen");
        effect.MyEffect.SetTexture("_TopTex", red);
        // With the bound at 0 the red top texture covers the whole picture, so a grey pixel left
        // over would mean that the material was not applied.
        effect.MyEffect.SetFloat("_BoundY", 0f);
        _player.RunFrames(1);
        Assert.All(Rendering.Headless.ReadColors(null), c => Assert.Equal(Color.Red, c));
    }
}
