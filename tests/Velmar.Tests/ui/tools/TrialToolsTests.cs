/*
 * Covers the trial records of TrualExcel, which are grouped by step and sorted by level, and the
 * scene component MainNewTrualTestEditor, which brings up content and script module before it
 * hands over to the module. Both work on static state, so the constructor starts from a reset view
 * manager and an empty record table.
 */
using Platform.Content;
using Platform.Engine;
using Velmar.Tests.host;

namespace Velmar.Tests.ui.tools;

public sealed class TrialToolsTests : HostContentFixture
{
    public TrialToolsTests()
    {
        UIManager.Reset();
        TrualExcel.TrualData = new();
    }

    [Fact]
    public void Trial_records_are_kept_by_step_and_level_and_come_out_in_level_order()
    {
        // Step 1 gets level 9 twice; the later record, "d", replaces "b".
        foreach (var (step, level, id) in new[] { (2, 5, "a"), (1, 9, "b"), (1, 3, "c"), (1, 9, "d"), (2, 1, "e") })
            TrualExcel.SetTrualData(new AbyssLevelTrualAward { step = step, levleID = level, _id = id });
        TrualExcel.TrualDataPaiXu();
        // Sorts levels within a step only: step 2 goes from 5, 1 to 1, 5, while the steps keep
        // their order of arrival, 2 before 1.
        Assert.Equal([2, 1], TrualExcel.TrualData.Keys);
        Assert.Equal(["1:e", "5:a"], TrualExcel.TrualData[2].Select(l => $"{l.Key}:{l.Value._id}"));
        Assert.Equal(["3:c", "9:d"], TrualExcel.TrualData[1].Select(l => $"{l.Key}:{l.Value._id}"));
    }

    [Fact]
    public void The_trial_scene_starts_the_asset_layer_and_the_module_and_then_hands_over()
    {
        // The preloaded packages as small packages of their own, one of them under the label the bulk load also asks for.
        var keys = new[] { "aaacommon", "common", "aaafont", "main", "aaalottery", "aaafishing", "login", "aaachat", "aaanewmaintrual" };
        var assets = string.Join(", ", keys.Select(k => $$"""{ "file": "ui/{{k}}.json", "key": "{{k}}_fui"{{(k == "aaacommon" ? ", \"labels\": [\"aaacommon\"]" : "")}} }"""));
        var files = keys.Select(k => ($"ui/{k}.json", Utf8($$"""{ "id": "{{k}}", "name": "{{k}}", "items": [] }"""))).ToArray();
        PackManifestAndInit("\"assets\": [" + assets + "], \"scriptModule\": \"code/hotfix\"", files);
        var driver = new SceneObject("Main").AddComponent<MainNewTrualTestEditor>();
        // The component starts its work in a frame, so Running is set only after this step.
        Player.Step(1f / 60f);
        Assert.NotNull(driver.Running);
        Complete(driver.Running!);

        // HotGameTest lives in the assembly the host loaded, so it is reached by reflection.
        var reached = (List<string>)ScriptModuleHost.Instance.MyAssembly!.GetType("HotGameTest")!.GetProperty("Reached")!.GetValue(null)!;
        Assert.Equal("StartTrualTest", reached[^1]);
        Assert.Contains("aaanewmaintrual", UIManager.Instance.packList);
        Assert.True(ContentSystem.GetReferenceCount("aaacommon_fui") > 0);
        // An exception that was logged rather than thrown would slip past the checks above.
        Assert.DoesNotContain(Logged, l => l.Type == LogType.Exception);
    }
}
