using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Velmar.Tests.foundation;

public class CanvasUtilityTests
{
    [Fact]
    public void Pointer_is_read_in_the_canvas_rectangle_around_its_pivot()
    {
        using var p = HeadlessPlayer.Start();
        Screen.SetSize(1000, 800);
        Assert.Equal(Vector2.Zero, Utility.GetScreenPointToLocalPointInRectangle()); // no "Canvas" yet

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 2f;
        Input.FeedMousePosition(new Vector2(700, 500));
        p.RunFrames(1);
        // The canvas spans 500 x 400 canvas pixels, its pivot in the middle.
        Assert.Equal(new Vector2(100, 50), Utility.GetScreenPointToLocalPointInRectangle());
    }

    [Fact]
    public void World_objects_map_through_the_main_camera_onto_the_canvas()
    {
        using var p = HeadlessPlayer.Start();
        Screen.SetSize(1000, 800);
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Projection = CameraProjection.Orthographic;
        cam.OrthographicSize = 4f; // 8 units tall: 100 screen pixels per unit
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(2, 1, 5);
        var canvas = new SceneObject("ui").AddComponent<Canvas>();
        canvas.ScaleFactor = 2f;
        canvas.Transform.LocalPosition = new Vector3(0, 0, 7);

        var point = Utility.WorldToUIPoint(canvas, target.Transform);
        Assert.Equal(350f, point.X, 2); // (500 + 200) / 2
        Assert.Equal(250f, point.Y, 2); // (400 + 100) / 2
        Assert.Equal(7f, point.Z);
    }

    [Fact]
    public void Emitting_a_click_runs_the_buttons_listeners_unless_it_is_locked()
    {
        using var p = HeadlessPlayer.Start();
        new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("b").AddComponent<CanvasButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        UStaticFuncs.EmitButtonClick(button);
        button.Interactable = false;
        UStaticFuncs.EmitButtonClick(button);
        Assert.Equal(1, clicks);
    }
}
