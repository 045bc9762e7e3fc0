using Platform.Engine;
using Platform.EngineUI;

namespace FrightCreator;

/// <summary>
/// The editor's property form for the selected point: "Panel/IdInput" and "Panel/DiffcultInput" show its
/// monster id and difficulty (as texts and as placeholders) each time the form is shown, and
/// "Panel/Button" confirms.
/// </summary>
public class PropertyPanel : Behaviour
{
    private CanvasInputField? _id;
    private CanvasInputField? _diffcult;
    private bool _wired;

    public CanvasInputField? IdInput => Field(ref _id, "Panel/IdInput");

    public CanvasInputField? DiffcultInput => Field(ref _diffcult, "Panel/DiffcultInput");

    private CanvasInputField? Field(ref CanvasInputField? cache, string path) =>
        cache.IsAlive() ? cache : cache = Transform.Find(path)?.SceneObject.GetComponent<CanvasInputField>();

    protected override void OnEnabled()
    {
        if (!_wired && Transform.Find("Panel/Button")?.SceneObject.GetComponent<CanvasButton>() is { } confirm)
        {
            confirm.OnClick.AddListener(Confirm);
            _wired = true;
        }
        var record = FightLevelCreator.Instance?.GetCurMonsterProperty();
        if (record == null) return;
        Fill(IdInput, record.id);
        Fill(DiffcultInput, record.diffcult);
    }

    private static void Fill(CanvasInputField? field, string text)
    {
        if (field == null) return;
        field.Text = text;
        if (field.Placeholder is CanvasText placeholder) placeholder.Text = text;
    }

    /// <summary>The confirm button: the two texts go to the editor, which hides the form.</summary>
    public void Confirm()
    {
        var creator = FightLevelCreator.Instance;
        if (creator == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        creator.OnPropertyOkBtnClick(IdInput?.Text ?? "", DiffcultInput?.Text ?? "");
    }
}
