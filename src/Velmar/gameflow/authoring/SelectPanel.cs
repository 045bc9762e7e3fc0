using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Tween;

namespace FrightCreator;

/// <summary>
/// The editor's context menu over a point: one button per entry of <see cref="BtnNameArrary"/>, cloned
/// from its template button "Panel/Button" when it starts.
/// </summary>
public class SelectPanel : Behaviour
{
    public string[] BtnNameArrary = ["编辑属性", "复制", "删除"];

    private bool _built;

    protected override void OnStart() => Build();

    /// <summary>Clones the template button once per entry, labelled with it, and hides the template.</summary>
    public void Build()
    {
        if (_built) return;
        var panel = Transform.Find("Panel");
        var template = Transform.Find("Panel/Button");
        if (panel == null || template == null)
        {
            LogHelper.LogWarning("The context menu has no \"Panel/Button\" to copy.");
            return;
        }
        _built = true;
        var templateBox = template.SceneObject.GetComponent<RectBox>();
        for (var i = 0; i < BtnNameArrary.Length; i++)
        {
            var name = BtnNameArrary[i];
            var copy = SceneObject.Instantiate(template.SceneObject, panel);
            copy.Name = name;
            // One under the other, from where the template stands.
            if (templateBox != null && copy.GetComponent<RectBox>() is { } box)
                box.AnchoredPosition = templateBox.AnchoredPosition - new Vector2(0f, templateBox.SizeDelta.Y * i);
            foreach (var text in copy.GetComponentsInChildren<CanvasText>(true)) text.Text = name;
            var button = copy.GetComponent<CanvasButton>();
            var entry = name;
            button?.OnClick.AddListener(() => OnButton(entry));
        }
        template.SceneObject.SetActive(false);
    }

    private void OnButton(string entry)
    {
        var creator = FightLevelCreator.Instance;
        switch (entry)
        {
            case "编辑属性":
                creator?.OpenPropertyPanel();
                Hide();
                break;
            case "删除":
                creator?.OnDestorSelectPoint();
                Hide();
                break;
        }
    }

    /// <summary>Opens the menu with its top left at a screen point, unfolding downwards over 0.2 s.</summary>
    public void ShowAt(Vector2 screenPoint)
    {
        var box = SceneObject.GetComponent<RectBox>();
        if (box?.Canvas is { } canvas)
        {
            box.AnchorMin = Vector2.Zero;
            box.AnchorMax = Vector2.Zero;
            box.Pivot = new Vector2(0f, 1f);
            box.AnchoredPosition = canvas.ScreenToCanvas(screenPoint);
        }
        SceneObject.SetActive(true);
        var t = Transform;
        t.LocalScale = new Vector3(1f, 0f, 1f);
        Tweens.To(() => t.LocalScale.Y, y => t.LocalScale = new Vector3(t.LocalScale.X, y, t.LocalScale.Z), 1f, 0.2f).SetEase(Ease.Linear);
    }

    public void Hide() => SceneObject.SetActive(false);
}
