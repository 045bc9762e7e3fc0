/*
 * Drives the fight-map editor with fed mouse input instead of direct calls, so picking, placing,
 * dragging and the right-click menu are tested together. OpenWithCamera must come first: it sets
 * the screen and camera, then opens the editor and attaches a hidden menu panel. ScreenOf turns a
 * world position into the pixel to aim at, and Press, Release and Click feed that to the input and
 * run frames. Results are read from the editor's lists and from the saved map.
 */
using System.Numerics;
using FrightCreator;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Velmar.Tests.gameflow.authoring;

/// <summary>The editor driven by the mouse over an orthographic camera that looks straight down at the floor.</summary>
public sealed class FightEditorMouseTests : FightEditorFixture
{
    private Camera _camera = null!;

    private void OpenWithCamera()
    {
        Screen.SetSize(800, 800);
        var rig = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera is centred on x 0, z 15. Aimed points range over x -3 to 4 and z 10 to 18, at
        // most 5 units from the centre, so they stay inside a view of size 10.
        rig.Transform.Position = new Vector3(0f, 30f, 15f);
        rig.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        _camera = rig.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 10f;
        OpenEditor();
        var menu = RectBox.Create(Dropdown.SceneObject.GetComponent<RectBox>()!.Canvas!.SceneObject, "SelectPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200f, 300f));
        Creator.selectPanel = menu.SceneObject.AddComponent<SelectPanel>();
        menu.SceneObject.SetActive(false);
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A frame runs after each change of the button, so the editor sees press and release in
    /// separate frames, as with a real click.
    /// </summary>
    private void Press(int button, Vector2 at)
    {
        Input.FeedMousePosition(at);
        Input.FeedMouseButton(button, true);
        Player.RunFrames(1);
    }

    private void Release(int button)
    {
        Input.FeedMouseButton(button, false);
        Player.RunFrames(1);
    }

    private void Click(int button, Vector2 at)
    {
        Press(button, at);
        Release(button);
    }

    [Fact]
    public void Placing_clicks_create_and_delete_points_on_the_floor()
    {
        OpenWithCamera();
        Click(0, ScreenOf(new Vector3(0f, 0f, 15f)));
        Click(0, ScreenOf(new Vector3(2f, 0f, 18f)));
        Assert.Equal(["1", "2"], Labels());
        var saved = WorkingCopy().mapMonsterData[0];
        // Saved z is counted from world z 15, so the click at 15 gives 0.0 and the one at 18 gives
        // 3.0. The y of 0.1 is the top face of the floor's box, half its 0.2 height.
        Assert.Equal(("0.0", "0.1", "0.0"), (saved[0].posX, saved[0].posY, saved[0].posZ));
        Assert.Equal(("2.0", "3.0"), (saved[1].posX, saved[1].posZ));

        // A right click on a point deletes it in placing mode; one on the bare floor does nothing.
        Click(1, ScreenOf(new Vector3(4f, 0f, 10f)));
        Click(1, ScreenOf(new Vector3(0f, 0.5f, 15f)));
        Assert.Equal(["1"], Labels());
        Assert.Equal([1], WaveSizes());
        // The survivor is the former second point: it keeps its place at x 2 but is renumbered to
        // 1.
        Assert.Equal("2.0", WorkingCopy().mapMonsterData[0][0].posX);
    }

    [Fact]
    public void Editing_drags_a_point_over_the_floor_and_opens_the_menu_on_a_right_click()
    {
        OpenWithCamera();
        Click(0, ScreenOf(new Vector3(0f, 0f, 15f)));
        Creator.ChangeMode();
        Assert.Equal(FightCreatorMode.Edtior, Creator.curModel);
        var point = Creator.createPointList[0];

        Press(0, ScreenOf(new Vector3(0f, 0.5f, 15f)));
        Assert.Same(point, Creator.selectGb);
        Assert.Equal(Color.Green, point.GetComponent<MeshRenderer>()!.Material!.Color);
        // The move needs a frame of its own while the button is held; the release after it ends
        // the drag, drops the selection and leaves the new place in the saved map.
        Input.FeedMousePosition(ScreenOf(new Vector3(-3f, 0f, 18f)));
        Player.RunFrames(1);
        Release(0);
        Assert.Null(Creator.selectGb);
        Assert.Equal(Color.White, point.GetComponent<MeshRenderer>()!.Material!.Color);
        var moved = WorkingCopy().mapMonsterData[0][0];
        Assert.Equal(("-3.0", "0.1", "3.0"), (moved.posX, moved.posY, moved.posZ));

        // The aim follows the point to where it was dragged. Unlike the left-button drag, a right
        // click keeps the point selected after release, so the menu's delete has something to act
        // on.
        Click(1, ScreenOf(new Vector3(-3f, 0.5f, 18f)));
        Assert.True(Creator.selectPanel!.SceneObject.ActiveSelf);
        Assert.True(Creator.isRightSelect);
        Assert.Same(point, Creator.selectGb);
        Creator.OnDestorSelectPoint();
        Assert.Empty(Creator.createPointList);
        Assert.False(Creator.isRightSelect);
    }
}
