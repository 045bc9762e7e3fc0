/*
 * Assembles the fight-map editor's objects in code and gives them to a FightLevelCreator. Show
 * opens the content root, lets Build create the camera, canvas, tool bar, menu and form, then
 * steps frames until the creator is ready; a project file is opened only after that. Build keeps
 * the creator's object inactive until its fields are filled. The helpers at the end turn anchors,
 * offsets and sizes into boxes with images, texts and input fields. When Show returns false,
 * Program exits with code 20.
 */
using System.Numerics;
using FrightCreator;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// The fight-map editor's scene, a developer tool: over a packed content root (which holds the floor
/// "FightFloor" and the point template) it lays out the top-down camera rig, the tool bar with the wave
/// dropdown, the context menu and the property form on a landscape canvas, and starts the editor.
/// </summary>
public static class FightMapEditorScene
{
    public const string Name = "FightMapEditor";
    public const string FloorTemplate = "FightFloor";

    /// <summary>The landscape design size the tool draws at.</summary>
    public const int DesignWidth = 2160;
    public const int DesignHeight = 1080;

    /// <summary>
    /// Shared by the tool bar, the menu and the form; the alpha of 0.92 lets a little of the map
    /// show through.
    /// </summary>
    private static readonly Color BarColor = new(0.12f, 0.14f, 0.2f, 0.92f);
    private static readonly Color ButtonColor = new(0.19607843f, 0.44705883f, 0.72156864f, 1f);

    /// <summary>The tool's scene starts empty; <see cref="Show"/> fills it.</summary>
    public static void Register() => Scenes.RegisterBuiltIn(Name, static _ => { });

    /// <summary>Opens the editor; with <paramref name="project"/> that project file is opened into it, and with <paramref name="openDialog"/> the open-project dialog shows at once.</summary>
    public static bool Show(string contentRoot, string? project, bool openDialog)
    {
        // Comes before Build, so a content root that cannot be opened leaves no editor objects
        // behind.
        if (!ViewsSample.OpenContent(contentRoot, "fight-map editor")) return false;
        var creator = Build();
        // The editor starts when the shared start-up assets are in: frames run until then.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The limit is 30 seconds of wall-clock time, not a number of frames, because loading
        // speed does not follow the frame count.
        while (!creator.IsReady && DateTime.UtcNow < end)
        {
            Player.Step(1f / 60f);
            // Gives up the processor briefly between frames, so the wait does not spin at full
            // speed while assets load.
            Thread.Sleep(1);
        }
        // The loop ends on readiness or on the time limit, so the flag is read again to tell the
        // two apart.
        if (!creator.IsReady)
        {
            EngineLog.Error("The fight-map editor could not load its start-up assets.");
            return false;
        }
        // A relative path is resolved against the working directory. If the project does not open,
        // the dialog below is not posted either.
        if (project != null && !creator.OpenProjectFile(Path.GetFullPath(project))) return false;
        // At the first frame of the window, whose dialogs are the ones a person sees.
        if (openDialog) MainThread.Post(creator.OpenProject);
        return true;
    }

    /// <summary>
    /// Creates the camera rig first, then the canvas, then the creator with its controls, and
    /// activates the creator last. Returns it before it is ready; Show does the waiting.
    /// </summary>
    private static FightLevelCreator Build()
    {
        var rig = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = new Vector3(0f, 40f, 0f);
        // A quarter turn about X points the camera straight down from its height of 40. Being
        // orthographic, it draws the map at the same scale whatever that height is.
        rig.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 13f;
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.12f);
        rig.AddComponent<FightCreatorCmr>();

        var ui = new SceneObject("FightCreatorCanvas");
        var canvas = ui.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(DesignWidth, DesignHeight);
        // Weighs width and height equally when the window's shape differs from the 2160 by 1080
        // design.
        canvas.MatchWidthOrHeight = 0.5f;

        // Anchored along the whole top edge: the zero width adds nothing to the stretch, and a
        // centre 50 below the edge with a height of 100 puts the bar flush with the top.
        var bar = Box(ui, "ToolBar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -50f), new Vector2(0f, 100f));
        bar.SceneObject.AddComponent<CanvasImage>().Color = BarColor;
        var dropdown = CanvasDropdown.Create(bar.SceneObject, "layerDropdown", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(240f, 70f), 34);

        var editor = new SceneObject("FightLevelCreator");
        // Inactive before the component is added, so the creator does not start while its
        // dropdown, buttons and panels are still unset.
        editor.SetActive(false);
        var creator = editor.AddComponent<FightLevelCreator>();
        creator.scenceName = FloorTemplate;
        creator.layerDropdown = dropdown;
        // Left edge of the next button. The dropdown covers 30 to 270, so starting at 330 leaves a
        // gap of 60.
        var x = 330f;
        // Adds one button and moves x past it plus a gap of 20. The first is centred at 430 and
        // covers 330 to 530, the second starts at 550, and the seventh ends at 1850, inside the
        // design width of 2160. The order of the calls is the order on the bar.
        CanvasButton Tool(string name, string label, float width = 200f)
        {
            var button = Button(bar.SceneObject, name, new Vector2(0f, 0.5f), new Vector2(x + width / 2f, 0f), new Vector2(width, 70f), label);
            x += width + 20f;
            return button;
        }
        creator.modeChangeBtn = Tool("modeChangeBtn", FightLevelCreator.PlacingLabel);
        creator.addLayerBtn = Tool("addLayerBtn", "加一波");
        creator.reduceLayerBtn = Tool("reduceLayerBtn", "减一波");
        creator.clearBtn = Tool("clearBtn", "清除本波");
        creator.loadBtn = Tool("loadBtn", "重新载入");
        // These last two buttons get their listeners here, while the five above are handed to the
        // creator through its fields.
        Tool("openProjectBtn", "打开项目").OnClick.AddListener(creator.OpenProject);
        Tool("saveProjectBtn", "保存项目").OnClick.AddListener(creator.SaveProject);

        creator.selectPanel = BuildMenu(ui);
        creator.propertyPanel = BuildForm(ui);
        // Must stay after the last assignment to the creator, since activation lets it start with
        // what it has been given.
        editor.SetActive(true);
        return creator;
    }

    /// <summary>
    /// Builds the context menu and leaves it hidden. Its component is added after the Panel and
    /// Button children exist and before the object is deactivated.
    /// </summary>
    private static SelectPanel BuildMenu(SceneObject ui)
    {
        var menu = Box(ui, "SelectPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(220f, 210f));
        // Anchors from zero to one with zero offset and size make the panel fill its parent
        // exactly.
        var panel = Box(menu.SceneObject, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<CanvasImage>().Color = BarColor;
        Button(panel.SceneObject, "Button", new Vector2(0.5f, 1f), new Vector2(0f, -35f), new Vector2(200f, 64f), "");
        var select = menu.SceneObject.AddComponent<SelectPanel>();
        menu.SceneObject.SetActive(false);
        return select;
    }

    /// <summary>
    /// Builds the property form in the middle of the canvas, hidden at first. The rows centred at
    /// 110 and 10 are 70 high, which leaves 30 between them, and the confirm button sits below at
    /// -120.
    /// </summary>
    private static PropertyPanel BuildForm(SceneObject ui)
    {
        var form = Box(ui, "PropertyPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 420f));
        var panel = Box(form.SceneObject, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<CanvasImage>().Color = BarColor;
        Field(panel.SceneObject, "IdInput", "怪物ID", new Vector2(0f, 110f));
        Field(panel.SceneObject, "DiffcultInput", "难度", new Vector2(0f, 10f));
        Button(panel.SceneObject, "Button", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(240f, 80f), "确定");
        var property = form.SceneObject.AddComponent<PropertyPanel>();
        form.SceneObject.SetActive(false);
        return property;
    }

    /// <summary>
    /// Lays out one caption and input pair around the given centre. The caption covers -280 to -120
    /// and the input -100 to 280, so they stand 20 apart and fit within the form's half width of
    /// 320.
    /// </summary>
    private static void Field(SceneObject parent, string name, string label, Vector2 position)
    {
        var caption = Box(parent, name + "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position + new Vector2(-200f, 0f), new Vector2(160f, 70f));
        Text(caption.SceneObject, label, 32, Color.White, TextAnchor.MiddleRight);
        var box = Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position + new Vector2(90f, 0f), new Vector2(380f, 70f));
        box.SceneObject.AddComponent<CanvasImage>().Color = Color.White;
        var field = box.SceneObject.AddComponent<CanvasInputField>();
        // The size of -24 on a stretched box takes 12 off each side, keeping the typed text away
        // from the edges; the placeholder uses the same inset so both line up.
        var text = Box(box.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, 0f));
        field.TextComponent = Text(text.SceneObject, "", 32, Color.Black, TextAnchor.MiddleLeft);
        var hint = Box(box.SceneObject, "Placeholder", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, 0f));
        field.Placeholder = Text(hint.SceneObject, "", 32, new Color(0.5f, 0.5f, 0.5f), TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// With equal anchors the size is the box's own size; with differing anchors it is added to the
    /// stretched span, so zero means an exact fit.
    /// </summary>
    private static RectBox Box(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        RectBox.Create(parent, name, anchorMin, anchorMax, position, size);

    private static CanvasText Text(SceneObject on, string text, int size, Color color, TextAnchor alignment)
    {
        var t = on.AddComponent<CanvasText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// Passes the one anchor as both minimum and maximum, so a button keeps its given size and does
    /// not stretch with its parent.
    /// </summary>
    private static CanvasButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label)
    {
        var box = Box(parent, name, anchor, anchor, position, size);
        var image = box.SceneObject.AddComponent<CanvasImage>();
        image.Color = ButtonColor;
        var button = box.SceneObject.AddComponent<CanvasButton>();
        button.TargetGraphic = image;
        var text = Box(box.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text(text.SceneObject, label, 32, Color.White, TextAnchor.MiddleCenter);
        return button;
    }
}
