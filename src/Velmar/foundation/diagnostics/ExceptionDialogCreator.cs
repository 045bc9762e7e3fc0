/*
 * Assembles the dialog from scene objects and returns its root, leaving click actions and hiding
 * to the caller. Create puts a canvas and a background on the root, then hangs the title, three
 * buttons and a scroll view with the message under it. Box places the rectangles, and NewButton
 * combines image, button and label. ExceptionDialog finds the parts again by name and path, so
 * names and nesting here are a contract with it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

/// <summary>Builds the error dialog's layout in code, on a 1080 × 1920 portrait reference matched by width.</summary>
public class ExceptionDialogCreator
{
    private static readonly Color ButtonColor = new(0.19607843f, 0.44705883f, 0.72156864f, 1f);

    public SceneObject Create(string panelTitle, string message, string buttonTitle)
    {
        var root = new SceneObject("ExceptionDialog");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10000;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        // At 0 only the width sets the scale: a 720 × 1600 screen is scaled by 2/3, which makes
        // the canvas 1080 wide and 2400 high.
        canvas.MatchWidthOrHeight = 0f;
        canvas.ReceivesPointer = true;
        // The background is opaque white, which the black message text relies on to be readable.
        root.AddComponent<CanvasImage>().Color = Color.White;

        var title = Box(root, "Text", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(0f, 150f));
        var titleText = title.SceneObject.AddComponent<CanvasText>();
        titleText.FontSize = 40;
        titleText.Color = Color.Red;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Text = panelTitle;

        // All three buttons are 300 wide and their centres 340 apart, which leaves gaps of 40 and
        // takes 980 of the 1080 units.
        NewButton(root, "Button", new Vector2(0f, 100f), buttonTitle);
        NewButton(root, "PreviousButton", new Vector2(-340f, 100f), "上一条错误");
        NewButton(root, "NextButton", new Vector2(340f, 100f), "下一条错误");

        var scroll = Box(root, "Scroll View", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -920f), new Vector2(0f, 1540f));
        var scrollView = scroll.SceneObject.AddComponent<CanvasScrollView>();
        var viewport = Box(scroll.SceneObject, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var content = Box(viewport.SceneObject, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        // The pivot sits on the top edge, so the content grows downward as the message gets longer
        // and its first line stays at the top.
        content.Pivot = new Vector2(0.5f, 1f);
        var layout = content.SceneObject.AddComponent<CanvasVerticalLayout>();
        layout.Padding = new CanvasPadding(20f, 20f, 20f, 0f);
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildScaleWidth = true;
        layout.ChildScaleHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        // The height follows the preferred height that the layout works out from the text, while
        // the width stays with the anchors. The content box starts with zero height, so without
        // this fitter there would be nothing to scroll.
        var fitter = content.SceneObject.AddComponent<CanvasSizeFitter>();
        fitter.HorizontalFit = CanvasFitMode.Unconstrained;
        fitter.VerticalFit = CanvasFitMode.PreferredSize;
        scrollView.Viewport = viewport;
        scrollView.Content = content;
        scrollView.MovementType = CanvasScrollMovement.Clamped;

        // The title is also named "Text", but it hangs directly under the root, so the two paths
        // differ.
        var text = Box(content.SceneObject, "Text", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        var messageText = text.SceneObject.AddComponent<CanvasText>();
        messageText.FontSize = 30;
        messageText.Color = Color.Black;
        messageText.Text = message;
        return root;
    }

    private static RectBox Box(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        RectBox.Create(parent, name, anchorMin, anchorMax, position, size);

    private static void NewButton(SceneObject parent, string name, Vector2 position, string label)
    {
        var box = Box(parent, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(300f, 100f));
        var image = box.SceneObject.AddComponent<CanvasImage>();
        image.Color = ButtonColor;
        var button = box.SceneObject.AddComponent<CanvasButton>();
        button.TargetGraphic = image;
        // The label is a child stretched over the whole button; ExceptionDialog reaches the close
        // button's label by searching its children.
        var text = Box(box.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var labelText = text.SceneObject.AddComponent<CanvasText>();
        labelText.FontSize = 40;
        labelText.Color = Color.White;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Text = label;
    }
}
