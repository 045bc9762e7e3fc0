/*
 * Gives editor tests a ready FightLevelCreator over two small packed templates, a floor and a
 * point. OpenEditor packs the content, optionally seeds the saved map, builds the canvas and
 * dropdown, then switches the editor on and runs frames until its loads finish. Tests then act on
 * Creator and Dropdown, and read results back through Labels, which looks at the scene, or
 * WorkingCopy and WaveSizes, which parse the saved text. OpenEditor must run before any of these,
 * since it fills both fields.
 */
using System.Numerics;
using FrightCreator;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.authoring;

/// <summary>
/// A fight-map editor over packed content with a floor "FightFloor" (with its camera confiner) and the
/// point template: a cube with a collider and a child text, on a canvas with the wave dropdown.
/// </summary>
public abstract class FightEditorFixture : HostContentFixture
{
    private const string Point = """
        {"name": "fightCreatorPoint", "objects": [
          {"id": 1, "name": "fightCreatorPoint", "components": [{"type": "BoxCollider"}, {"type": "MeshRenderer"}, {"type": "PointLook"}]},
          {"id": 2, "name": "Text", "parent": 1, "components": [{"type": "TextRenderer"}]}]}
        """;

    private const string Floor = """
        {"name": "FightFloor", "objects": [
          {"id": 1, "name": "FightFloor", "components": [{"type": "BoxCollider", "fields": {"Size": [40, 0.2, 40]}}]},
          {"id": 2, "name": "CameraConfiner", "parent": 1}]}
        """;

    protected FightLevelCreator Creator = null!;
    protected CanvasDropdown Dropdown = null!;

    protected void OpenEditor(string? workingCopy = null)
    {
        PackAndInit("""
            {"file": "prefabs/point.template.json", "key": "fightCreatorPoint"},
            {"file": "prefabs/floor.template.json", "key": "FightFloor"},
            {"file": "ui/startup.txt", "key": "startup", "labels": ["aaacommon_fui", "common_fui", "aaafont_fui", "main_fui", "aaalottery_fui", "aaafishing_fui", "login_fui", "aaachat_fui", "aaacommon"]}
            """, ("prefabs/point.template.json", Utf8(Point)), ("prefabs/floor.template.json", Utf8(Floor)), ("ui/startup.txt", Utf8("{}")));
        // The saved map has to be in the preferences before the editor is switched on, because its
        // start-up reads it from there.
        if (workingCopy != null) Prefs.SetString(FightLevelCreator.WorkingCopyKey, workingCopy);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Dropdown = CanvasDropdown.Create(canvas.SceneObject, "layerDropdown", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(300f, 60f));
        var editor = new SceneObject("FightLevelCreator");
        // The object stays inactive while the component is added, so start-up does not run until
        // the scene name and dropdown are set; added to an active object, it would begin without
        // them.
        editor.SetActive(false);
        Creator = editor.AddComponent<FightLevelCreator>();
        Creator.scenceName = "FightFloor";
        Creator.layerDropdown = Dropdown;
        editor.SetActive(true);
        Assert.True(RunUntil(() => Creator.IsReady), "The editor did not finish its start-up loads.");
        Player.RunFrames(1);
    }

    protected IReadOnlyList<string> Labels() =>
        Creator.createPointList.Select(p => p.GetComponentInChildren<TextRenderer>()!.Text).ToList();

    protected MapData WorkingCopy() => MapData.FromJson(Prefs.GetString(FightLevelCreator.WorkingCopyKey));

    /// <summary>
    /// Counts come from the saved text, not the points on screen, so a change shows here only once
    /// it has been saved.
    /// </summary>
    protected IReadOnlyList<int> WaveSizes() => WorkingCopy().mapMonsterData.Select(w => w.Count).ToList();
}

/// <summary>Gives a point template's renderer a material of its own, as the editor's real template has.</summary>
public sealed class PointLook : Behaviour
{
    protected override void OnCreate()
    {
        // A material per point keeps a colour set on the selected point from showing on the
        // others.
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.SharedMaterial = new Material();
    }
}
