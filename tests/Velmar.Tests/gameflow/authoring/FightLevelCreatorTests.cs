/*
 * Tests the wave editor through its public calls: editing points and waves, switching waves, and
 * opening and saving project files. Each test opens the editor, empty or from a JSON working copy,
 * changes it, then compares three views that must agree: the points in the scene, the dropdown's
 * labels and the saved map. Labels may outnumber saved waves, because a wave without points is not
 * stored. Project files go through a dialog backend that the tests replace with one answering at
 * once.
 */
using System.Globalization;
using System.Numerics;
using FrightCreator;
using Platform.Desktop;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.gameflow.authoring;

public sealed class FightLevelCreatorTests : FightEditorFixture
{
    /// <summary>
    /// Serves both as the expected result of the editing test and as the starting map of others. It
    /// is compared as exact text, so member order, spacing and number format all count. Positions
    /// are texts with one decimal, and z is stored relative to 15: a point at z 20 is saved as 5.0
    /// and one at z 12 as -3.0.
    /// </summary>
    private const string EditedMap =
        """{"mapScenceName":"FightFloor","mapMonsterData":[[""" +
        """{"id":"1001","diffcult":"0.5","t":0,"hp":0,"posX":"3.5","posY":"0.0","posZ":"5.0"},""" +
        """{"id":"1002","diffcult":"1.5","t":0,"hp":0,"posX":"-2.2","posY":"0.0","posZ":"0.0"},""" +
        """{"id":"1001","diffcult":"0.5","t":0,"hp":0,"posX":"4.0","posY":"0.5","posZ":"-3.0"}],""" +
        """[{"id":"1001","diffcult":"0.5","t":0,"hp":0,"posX":"0.0","posY":"0.0","posZ":"3.0"}]]}""";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_map_edited_point_by_point_saves_and_reads_back_exactly_in_any_culture(bool decimalComma)
    {
        var before = CultureInfo.CurrentCulture;
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        if (decimalComma)
        {
            // With these separators a culture-bound format would write 3.5 as 3,5, and a
            // culture-bound parse would take the dot in 1.5 as grouping and read 15. Either would
            // break the exact text comparison.
            culture.NumberFormat.NumberDecimalSeparator = ",";
            culture.NumberFormat.NumberGroupSeparator = ".";
        }
        CultureInfo.CurrentCulture = culture;
        try
        {
            OpenEditor();
            Assert.Equal(["第1波"], Dropdown.Options);
            Assert.Equal("FightFloor", Creator.floorScence!.Name);
            Assert.False(Creator.floorScence.Transform.Find("CameraConfiner")!.SceneObject.ActiveSelf);

            var first = Creator.CreatePoint(new Vector3(3.5f, 0f, 20f))!;
            var second = Creator.CreatePoint(new Vector3(1f, 0f, 16f))!;
            // Holds a value that one decimal cannot keep: x -2.25 is saved as -2.2.
            Creator.CreatePoint(new Vector3(-2.25f, 0f, 15f));
            Creator.CreatePoint(new Vector3(4f, 0.5f, 12f));
            Creator.SaveData();
            Assert.Equal(["1", "2", "3", "4"], Labels());
            Assert.Equal(FightLevelCreator.PointLayer, first.Layer);

            // Deleting closes the numbering, so the former 3 and 4 become 2 and 3, and it saves by
            // itself: the wave size is already 3 with no SaveData call in between.
            Creator.DeletePoint(second);
            Assert.Equal(["1", "2", "3"], Labels());
            Assert.Equal([3], WaveSizes());

            // The property form's confirm changes the selected point; a difficulty that is no number is refused.
            Creator.SelectPoint(Creator.createPointList[1]);
            // Index 1 is now the point at x -2.25, since the second point is gone. So in the
            // expected text only the record with posX -2.2 carries 1002 and 1.5. The value 1,7
            // must be refused in the comma culture too.
            Creator.OnPropertyOkBtnClick("1002", "1.5");
            Creator.OnPropertyOkBtnClick("1002", "1,7");

            Creator.AddLayer();
            Assert.Equal(["第1波", "第2波"], Dropdown.Options);
            // Adding a wave also selects it, so the point list is empty and the next point goes
            // into the second wave.
            Assert.Equal(1, Creator.mapLayer);
            Assert.Empty(Creator.createPointList);
            Creator.CreatePoint(new Vector3(0f, 0f, 18f));
            Creator.SaveData();
            // A wave added without points has a label and no place in the file.
            Creator.AddLayer();
            Assert.Equal(["第1波", "第2波", "第3波"], Dropdown.Options);
            Assert.Equal([3, 1], WaveSizes());

            var path = Path.Combine(Player.Root, "FightMap", "stage.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Assert.True(Creator.SaveProjectFile(path));
            // The file holds the compact text plus one line feed, which the read must accept and
            // leave out of the map.
            Assert.Equal(EditedMap + "\n", File.ReadAllText(path));
            var back = FightMapFile.Read(path);
            Assert.Equal(EditedMap, back.ToJson());
            Assert.Equal(Creator.mCurMapData.ToJson(), back.ToJson());
        }
        finally
        {
            // The culture is restored even when an assertion fails, or later tests on this thread
            // would run with the comma separators.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Showing_a_wave_places_its_points_from_the_texts_numbered_in_order()
    {
        OpenEditor(EditedMap);
        Assert.Equal(["第1波", "第2波"], Dropdown.Options);
        Assert.Equal(["1", "2", "3"], Labels());
        // Loading reverses the saved offset: the text 5.0 becomes z 20, local to the floor that
        // holds the points.
        Assert.Equal(new Vector3(3.5f, 0f, 20f), Creator.createPointList[0].Transform.LocalPosition);
        Assert.Same(Creator.floorScence!.Transform, Creator.createPointList[0].Transform.Parent);

        Dropdown.Value = 1;
        // The frame lets the old wave's points leave the scene; the count of text renderers below
        // would otherwise still find them.
        Player.RunFrames(1);
        Assert.Equal(["1"], Labels());
        Assert.Equal(new Vector3(0f, 0f, 18f), Creator.createPointList[0].Transform.LocalPosition);
        Assert.Single(SceneObject.FindAll<TextRenderer>());

        Creator.SelectPoint(Creator.createPointList[0]);
        Assert.Equal("1001", Creator.GetCurMonsterProperty()!.id);
        Assert.Equal(Color.Green, Creator.createPointList[0].GetComponent<MeshRenderer>()!.Material!.Color);

        // Removes what is shown, both scene objects and their records in monsterDict, but leaves
        // the saved waves at 3 and 1.
        Creator.DestoryAllPoint();
        Player.RunFrames(1);
        Assert.Empty(SceneObject.FindAll<TextRenderer>());
        Assert.Empty(Creator.monsterDict);
        Assert.Equal([3, 1], WaveSizes());
    }

    [Fact]
    public void Clearing_a_wave_spares_wave_1_closes_the_gap_and_drops_an_empty_label_only()
    {
        OpenEditor("""{"mapScenceName":"FightFloor","mapMonsterData":[[{"id":"a"}],[{"id":"b"}],[{"id":"c"},{"id":"c2"}],[{"id":"d"}]]}""");
        // Wave 1 is showing, index 0, so the call must leave all four waves as they were.
        Creator.DestoryLayerPointAndSave();
        Assert.Equal([1, 1, 2, 1], WaveSizes());

        Dropdown.Value = 2;
        Player.RunFrames(1);
        Assert.Equal(2, Creator.createPointList.Count);
        // Clears index 2, the wave with c and c2. The wave with d moves from index 3 to 2 and the
        // labels go from four to three, numbered without a gap.
        Creator.DestoryLayerPointAndSave();
        Assert.Equal(["a", "b", "d"], WorkingCopy().mapMonsterData.Select(w => w[0].id));
        Assert.Equal(["第1波", "第2波", "第3波"], Dropdown.Options);
        // The wave that took the cleared one's place is what shows now.
        Assert.Equal(2, Creator.mapLayer);
        Assert.Equal("d", Creator.GetCurMonsterPropertyOf(0)!.id);

        // Two waves added without points: removing the last drops only its label; a point on the other fills the gap.
        Creator.AddLayer();
        Creator.AddLayer();
        // Five labels now stand over three stored waves, and the last label, index 4, is selected.
        Assert.Equal(5, Dropdown.Options.Count);
        Creator.ReduceLayer();
        Assert.Equal((4, 3), (Dropdown.Options.Count, Creator.mapLayer));
        Assert.Equal(3, WaveSizes().Count);
        // Index 3 is the first one past the stored waves, so saving a point there appends a fourth
        // wave instead of leaving a hole.
        Creator.CreatePoint(new Vector3(1f, 0f, 15f));
        Creator.SaveData();
        Assert.Equal([1, 1, 1, 1], WaveSizes());

        // Removing a wave that is in the map selects the one before it.
        Creator.ReduceLayer();
        Assert.Equal((2, 3), (Creator.mapLayer, WaveSizes().Count));
        Assert.Equal("d", Creator.GetCurMonsterPropertyOf(0)!.id);
    }

    [Fact]
    public void Projects_open_compacted_into_the_working_copy_and_save_through_the_dialog()
    {
        OpenEditor(EditedMap);
        // Starts from the second wave, so the check for index 0 after opening shows that a new
        // project resets the selection.
        Creator.ShowLayer(1);
        var project = Path.Combine(Player.Root, "other.json");
        // The indented layout is deliberate: the working copy must end up as the compact form, not
        // as the file's own text.
        File.WriteAllText(project, """
            {
              "mapScenceName": "石林_2",
              "mapMonsterData": [ [ { "id": "2001", "diffcult": "2.0", "t": 0, "hp": 0, "posX": "1.0", "posY": "0.0", "posZ": "1.0" } ] ]
            }
            """);
        var dialogs = new AnsweringDialogs();
        FileDialogs.Backend = dialogs;

        dialogs.Next = project;
        Creator.OpenProject();
        Assert.Equal(FileDialogMode.Open, dialogs.Asked!.Mode);
        Assert.Equal(("打开项目", "*.json", "dat"), (dialogs.Asked.Title, dialogs.Asked.Filters[0].Pattern, dialogs.Asked.DefaultExtension));
        Assert.EndsWith(@"\Resources_ext\Map\FightMap", dialogs.Asked.InitialFolder);
        var compact = """{"mapScenceName":"石林_2","mapMonsterData":[[{"id":"2001","diffcult":"2.0","t":0,"hp":0,"posX":"1.0","posY":"0.0","posZ":"1.0"}]]}""";
        Assert.Equal(compact, Prefs.GetString(FightLevelCreator.WorkingCopyKey));
        Assert.Equal((0, 1), (Creator.mapLayer, Creator.createPointList.Count));
        Assert.Equal(["第1波"], Dropdown.Options);

        // A file that is no fight map, a file that is gone and a cancel change nothing.
        var broken = Path.Combine(Player.Root, "broken.json");
        File.WriteAllText(broken, "{\"mapMonsterData\": [[{\"id\": 5}");
        // The three answers are unreadable JSON, a path with no file and a cancelled dialog. After
        // each the old working copy and its one point must remain, so a file has to be read in
        // full before anything is replaced.
        foreach (var answer in new[] { broken, Path.Combine(Player.Root, "gone.json"), null })
        {
            dialogs.Next = answer;
            Creator.OpenProject();
            Assert.Equal(compact, Prefs.GetString(FightLevelCreator.WorkingCopyKey));
            Assert.Single(Creator.createPointList);
        }

        var saved = Path.Combine(Player.Root, "saved.json");
        dialogs.Next = saved;
        Creator.SaveProject();
        Assert.Equal((FileDialogMode.Save, "保存项目", "json", ""), (dialogs.Asked!.Mode, dialogs.Asked.Title, dialogs.Asked.DefaultExtension, dialogs.Asked.FileName));
        Assert.Equal(compact + "\n", File.ReadAllText(saved));
    }

    [Fact]
    public void Without_a_window_the_project_dialogs_are_cancelled_and_nothing_changes()
    {
        // This test installs no dialog backend, so both calls must end like a cancel: three points
        // are still shown and the saved text is unchanged.
        OpenEditor(EditedMap);
        Creator.OpenProject();
        Creator.SaveProject();
        Assert.Equal(EditedMap, Prefs.GetString(FightLevelCreator.WorkingCopyKey));
        Assert.Equal(3, Creator.createPointList.Count);
    }

    /// <summary>
    /// Stands in for the user: it records the request and calls back with Next before Show returns.
    /// A null Next is a cancel. Asked holds only the latest request, so a test must check it before
    /// opening another dialog.
    /// </summary>
    private sealed class AnsweringDialogs : IFileDialogBackend
    {
        public string? Next;
        public FileDialogRequest? Asked;

        public bool AnswersAtOnce => true;

        public void Show(FileDialogRequest request, Action<string?> answer)
        {
            Asked = request;
            answer(Next);
        }
    }
}

/// <summary>
/// Joins the two collections kept for the shown wave: the index picks a point from createPointList,
/// and that point is the key into monsterDict. The result is null for a point without a record; an
/// index outside the list throws.
/// </summary>
internal static class CreatorProbe
{
    /// <summary>The record of the n-th point shown.</summary>
    public static MonsterProperty? GetCurMonsterPropertyOf(this FightLevelCreator creator, int index) =>
        creator.monsterDict.GetValueOrDefault(creator.createPointList[index]);
}
