/*
 * Pins the event name strings, two enums' members and the queue name lists to tab-separated files
 * in a data folder and to arrays written out here, so that a renamed, renumbered or altered entry
 * fails a test. ExpectedNames supplies the parsed list both to the field check, which reads
 * EventName by reflection, and to the queue check, which only needs the values. The last test is
 * of another kind: it listens on NotiCenter while a scene object is switched on and off.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Velmar.Tests.messaging;

public class CatalogueTests : MessagingFixture
{
    /// <summary>
    /// The compiler fills in the path of this source file when the second argument is left out, so
    /// callers must pass the name only. The data is therefore read from the source tree, which has
    /// to exist at that path when the tests run.
    /// </summary>
    private static string DataFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "data", name);

    /// <summary>
    /// A line needs three tab-separated columns: kind, name and value. Nothing is trimmed, so a
    /// leading space in a value survives, and a line with fewer columns raises while the result is
    /// enumerated.
    /// </summary>
    public static IEnumerable<(string Kind, string Name, string Value)> ExpectedNames() =>
        File.ReadAllLines(DataFile("EventNames.tsv")).Select(l => l.Split('\t')).Select(p => (p[0], p[1], p[2]));

    [Fact]
    public void EveryEventNameMatchesTheListLetterForLetter()
    {
        var expected = ExpectedNames().ToList();
        // Constants count as static fields in reflection, so this one call finds const, readonly
        // and plain static fields alike.
        var fields = typeof(EventName).GetFields(BindingFlags.Public | BindingFlags.Static).ToDictionary(f => f.Name);

        Assert.Equal(1360, expected.Count);
        // Both sides are sorted ordinally, so the order of declaration is free while a missing,
        // extra or repeated name still fails.
        Assert.Equal(expected.Select(e => e.Name).Order(StringComparer.Ordinal), fields.Keys.Order(StringComparer.Ordinal));
        foreach (var (kind, name, value) in expected)
        {
            var f = fields[name];
            Assert.Equal(typeof(string), f.FieldType);
            Assert.True(value == (string?)f.GetValue(null), $"{name}: \"{f.GetValue(null)}\" should be \"{value}\"");
            // The kind is pinned because a const is copied into the assemblies that use it when
            // they are compiled, whereas the other two are read at run time.
            var actualKind = f.IsLiteral ? "const" : f.IsInitOnly ? "readonly" : "static";
            Assert.True(kind == actualKind, $"{name} is {actualKind}, should be {kind}");
        }
        // The three kinds add up to the total above: 1323 + 11 + 26 = 1360.
        Assert.Equal([1323, 11, 26], new[] { "const", "readonly", "static" }.Select(k => expected.Count(e => e.Kind == k)));
        // These values are checked without the list file. The leading space belongs to the first
        // one, and the last line shows that two names may share one value.
        Assert.Equal(" openTimelineScene", EventName.OpenTimelineScene);
        Assert.Equal("主界面_OnD", EventName.主界面关闭);
        Assert.Equal(EventName.NextLevel, EventName.ClosedTutorial);
    }

    [Fact]
    public void EveryMyEventTypeMemberMatchesTheList()
    {
        var expected = File.ReadAllLines(DataFile("MyEventType.tsv")).Select(l => l.Split('\t')).ToList();
        Assert.Equal(125, expected.Count);
        // Enum.GetNames sorts by numeric value, not by declaration, so the lines of the list must
        // stand in ascending order of their numbers.
        Assert.Equal(expected.Select(p => p[0]), Enum.GetNames<MyEventType>());
        Assert.Equal(expected.Select(p => int.Parse(p[1])), Enum.GetValues<MyEventType>().Select(v => (int)v));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(MyEventType)));
    }

    [Fact]
    public void SkipTypeMembersKeepTheirNumbers()
    {
        Assert.Equal(["Content", "All", "DynamicFont"], Enum.GetNames<SkipType>());
        Assert.Equal([0, 1, 2], Enum.GetValues<SkipType>().Select(v => (int)v));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(SkipType)));
    }

    /// <summary>
    /// The order counts here: the test compares this array with QueuedEventNames element by
    /// element.
    /// </summary>
    private static readonly string[] QueuedNames =
    [
        "awardChange", "unionAwardChange", "awardListChange", "eggListChange", "lotteryScoreChange",
        "userScoresChange", "dimensionsChange", "newTaskChange", "newAchievementChange", "newAtlasChange",
        "newFishSpotChange", "newSystemTipChange", "showRolePropertyChange", "bagDataChange", "ysListChange",
        "travelDataChange", "openSystem", "closeSystem", "tipChange", "otherEggChange", "rankDataChange",
        "openCommomTipView", "queueTipChange", "systemOpenTipsChange", "infiniteSettleDataChange",
        "darkRoomDataChange", "specialAchievementChange", "checkGoalTipChange", "unlockLimitMapChange",
        "newTitleIdListChange", "buildEndChange", "pointEggChange", "newSourceEventChange", "mountainAddChange",
        "guideStartAndEnd", "showPortalUnlockInfo", "upTaskLevelChange", "upDragonLevelChange",
        "selectFishingSpotChange", "ysMaxStatusChange", "chooseSkillBook", "ShenYuanJumpLevelOption",
        "skillBookChange", "startAbyssBattle", "adventureBuffListChange", "adventureAwardChange",
        "chooseAbyssLayerChange", "chooseSkillBookChange", "displaySkillBookChange", "newTempleFishChange",
        "popSuggestLeadPanel",
    ];

    /// <summary>
    /// The order is free here, as both sides are sorted before they are compared. A name may stand
    /// in both arrays, as closeSystem and rankDataChange do.
    /// </summary>
    private static readonly string[] IgnoredNames =
    [
        "closeDialogView", "animateChange", "timeLineEventEnd", "returnMainView", "PauseGame", "PauseRecoverGame",
        "openAndCloseUIProtecBg", "closeSystem", "uiWinEnd", "EndPoint_1", "guideChooseListObj",
        "guideClickListItem", "guideClickListItem_2", "clickEnterLevel", "openContentLevel", "nextLevelChange",
        "setUIWinBtnClick", "rankDataChange", "costMoneyChange", "openRecoveryView", "automaticGuideClickGoalBtn",
        "playMovie", "guideClickEnterLevel_2", "guideStartDrawRune", "guideClickDrawRuneBtn",
        "guideClickDrawDoneBtn", "guideClickRuneBackBtn", "rebirthFireChange", "trophyCupChange",
        "closeEndlessRankView", "openEndlessView", "unlockView", "unlockViewTwo", "guideClickUpRoleBtn",
        "playDiscoverBranchAnim", "playThemeLevelRoleAnim", "doNothing", "exitFight", "exitPlotFightView",
        "SetMainTouchMove", "guideClickBack", "fightAnimate", "chatContentChange", "pushOption",
        "playInfuseAuraAnim", "showShoppingLight", "themeLevelCloudMove", "showGoods", "allEggEnd",
        "updateThemeTravelShow", "playBuyGoodsAnim", "emptyEvent", "guideJianGe_ClickQselect", "CollectResEnd",
        "quickExploration", "guideClickBackWithDequeue", "continueDiscoverMapEvent",
    ];

    [Fact]
    public void QueueNameListsAreCatalogueValues()
    {
        var values = ExpectedNames().Select(e => e.Value).ToHashSet();
        Assert.Equal(51, QueueEventCenter.QueuedEventNames.Count);
        Assert.Equal(57, QueueEventCenter.IgnoreIfUnheardNames.Count);
        Assert.Equal(QueuedNames, QueueEventCenter.QueuedEventNames);
        Assert.Equal(IgnoredNames.Order(StringComparer.Ordinal), QueueEventCenter.IgnoreIfUnheardNames.Order(StringComparer.Ordinal));
        // A queue name that is no EventName value, for instance through a misspelling, fails here
        // even if the array above repeats it.
        Assert.All(QueueEventCenter.QueuedEventNames.Concat(QueueEventCenter.IgnoreIfUnheardNames), n => Assert.Contains(n, values));
    }

    [Fact]
    public void LifeCycleAnnouncesEnableAndDisableByObjectName()
    {
        var got = new List<string>();
        // The listeners must be in place before AddComponent, because adding the component to an
        // active object already announces the enable. The names are the object's name plus a
        // suffix.
        NotiCenter.AddEventListener("Door_OnEnable", () => got.Add("on"));
        NotiCenter.AddEventListener("Door_OnDisable", () => got.Add("off"));
        var door = new SceneObject("Door");
        door.AddComponent<LlifeCycle>();
        door.SetActive(false);
        Assert.Equal(["on", "off"], got);

        // This listener takes a payload, but the announcement carries none, as the parameterless
        // listeners above show. The mismatch must end up in the log and not escape from
        // AddComponent.
        NotiCenter.AddEventListener("Gate_OnEnable", (EventCallBack<Platform.Json.JsonData?>)(_ => { }));
        var logged = new List<string>();
        LogCallback onLog = (m, _, _) => logged.Add(m);
        EngineLog.MessageReceived += onLog;
        try { new SceneObject("Gate").AddComponent<LlifeCycle>(); }
        finally { EngineLog.MessageReceived -= onLog; }
        Assert.Contains(logged, m => m.Contains("广播事件错误：事件Gate_OnEnable对应委托具有不同的类型"));
        Assert.Equal("playerMoveStateChange", GameEvent.PLAYER_MOVESTATE_CHANGE);
    }
}
