/*
 * Starts the script module over a content root, builds a canvas with a SoundTest component and its
 * buttons, and requests two battle tracks in turn. Show runs these steps in a fixed order and
 * steps a frame before each of the later ones, because the audio needs frames to take them in. A
 * failed check or an exception is logged and returned as false, which Program turns into exit code
 * 6.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// The interactive music's development scene: over a packed content root it loads the script module (whose
/// audio root carries the music creator), lays out the test component's text and buttons, and calls the
/// normal battle, then the boss battle, which takes over on the normal battle's next out-grid mark.
/// </summary>
public static class MusicSample
{
    private static readonly Color ButtonColor = new(0.19607843f, 0.44705883f, 0.72156864f, 1f);

    public static bool Show(string contentRoot)
    {
        if (!ViewsSample.OpenContent(contentRoot, "music")) return false;
        try
        {
            // Must run before the check below, since the audio root comes with the script module.
            ScriptModuleHost.Instance.Init();
            if (VX.Framework.Audio.Instance == null)
            {
                EngineLog.Error("The music sample has no audio root: the script module gave none.");
                return false;
            }
            var test = Build();
            // The audio root builds the sequences when it starts, in the next frame.
            Player.Step(1f / 60f);
            test.PlayShenYuanNormalBattle();
            // Gives the normal battle a frame of its own before the boss battle is requested, so
            // there is a playing track for the boss battle to take over from.
            Player.Step(1f / 60f);
            test.PlayShenYuanBossBattle();
            return true;
        }
        catch (Exception ex)
        {
            // Logs a readable line first and then the exception itself, so a failure in the script
            // module or the audio ends the sample and not the player.
            EngineLog.Error($"The music sample failed: {ex.Message}");
            EngineLog.Exception(ex);
            return false;
        }
    }

    /// <summary>
    /// Adds SoundTest before the controls, because its text field and the button actions below
    /// refer to that instance.
    /// </summary>
    private static SoundTest Build()
    {
        var root = new SceneObject("SoundTest");
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        // Zero matches the width alone, so the layout stays 1080 units across and only the visible
        // height varies with the window.
        canvas.MatchWidthOrHeight = 0f;
        canvas.ReceivesPointer = true;
        var test = root.AddComponent<SoundTest>();

        // Stretched along the top edge with 40 free on either side; a centre 200 down and a height
        // of 260 cover 70 to 330 below the edge.
        var text = Box(root, "Text", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -200f), new Vector2(-80f, 260f));
        test.textComp = text.SceneObject.AddComponent<CanvasText>();
        test.textComp.FontSize = 48;
        test.textComp.Color = Color.White;

        var buttons = new (string Label, Action Click)[]
        {
            ("普通战斗", test.PlayShenYuanNormalBattle), ("Boss战斗", test.PlayShenYuanBossBattle),
            ("选卷轴", test.PlayShenYuanChooseSkill), ("等待复活", test.PlayShenYuanWaitForRevival),
            ("胜利", test.PlayShenYuanSuccess), ("失败", test.PlayShenYuanFail), ("停止", test.stop),
        };
        // Fills two columns row by row, measured from the bottom centre. The integer division
        // gives the row: index 3 lands at x 260, y 1080, and index 6 stands alone on the left at y
        // 740.
        for (var i = 0; i < buttons.Length; i++)
            Button(root, new Vector2(i % 2 == 0 ? -260f : 260f, 1250f - i / 2 * 170f), buttons[i].Label, buttons[i].Click);
        return test;
    }

    private static RectBox Box(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        RectBox.Create(parent, name, anchorMin, anchorMax, position, size);

    /// <summary>
    /// The label also names the object. At 440 by 130, neighbours in the grid are 80 apart sideways
    /// and 40 apart vertically.
    /// </summary>
    private static void Button(SceneObject parent, Vector2 position, string label, Action click)
    {
        var box = Box(parent, label, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(440f, 130f));
        var image = box.SceneObject.AddComponent<CanvasImage>();
        image.Color = ButtonColor;
        var button = box.SceneObject.AddComponent<CanvasButton>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(click);
        var text = Box(box.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<CanvasText>();
        text.FontSize = 44;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Text = label;
    }
}
