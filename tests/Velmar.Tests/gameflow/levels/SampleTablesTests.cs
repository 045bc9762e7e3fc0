/*
 * Starts the level kinds of the sample module one after another and checks the figures they leave
 * on LevelManager, then a few fight and config tables. Install packs the content, starts the
 * script module and loads the configuration, either shipped or through a replaced downloader;
 * Start then calls the script's LevelFlow by name. Both forms face the same expectations, so the
 * two sources must agree. The kinds share one LevelManager, so each group of checks has to follow
 * its own Start.
 */
using ContentBuilder;
using Platform.Content;
using Platform.Json;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.levels;

/// <summary>
/// The sample module sets up every level kind from the sample configuration, downloaded as the sample
/// server serves it and shipped in the packed sample content.
/// </summary>
public sealed class SampleTablesTests : HostContentFixture
{
    /// <summary>
    /// Climbs from the test output folder to the one holding Velmar.slnx. Above the drive root
    /// Parent is null, which ends the loop and fails the assertion instead of building a wrong
    /// path.
    /// </summary>
    private static string RepoFolder(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velmar.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, .. parts]);
    }

    public SampleTablesTests() => LevelTables.ResetStatics();

    private GameManager Install(bool shipped)
    {
        ContentPacker.Pack(RepoFolder("samples", "Content"), Served);
        ContentSystem.ContentRoot = Served;
        Complete(SyncAddressables.Init());
        ScriptModuleHost.Instance.Init();
        var gm = GameManager.Instance!;
        // The instance is read only after the module host's Init, and this check stops the case
        // early if it is not a HotGameManager.
        Assert.Equal("HotGameManager", gm.GetType().Name);
        if (shipped)
        {
            GameManager.isUseLocalConfig = true;
            GameManager.RigsterJsonEx();
            Complete(gm.CheckConfigJson("s", "", "", (_, _) => { }));
        }
        else
        {
            // The configuration document the sample server serves from its data folder.
            var document = GameServer.ConfigDocument.FromFolder(RepoFolder("samples", "GameServer", "Data", "config"));
            // The replaced downloader ignores its argument and returns the document's text, so the
            // sample address is never contacted. Text and Md5 come from the same document and
            // therefore belong together.
            GameManager.ConfigDownloader = _ => Task.FromResult((false, document.Text));
            Complete(gm.CheckConfigJson("s", "http://sample/config", document.Md5, (_, _) => { }));
        }
        Assert.True(gm.IsInitGameConfig());
        return gm;
    }

    private static string Start(string kind) => (string)ScriptModuleHost.Instance.InvokeStaticClass("LevelFlow", "Start", kind)!;

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void EveryLevelKindIsSetUpFromTheSampleTables(bool shipped)
    {
        var gm = Install(shipped);
        var lm = LevelManager.Instance;

        Assert.Equal("normal: 7 floors, 90 s", Start("normal"));
        Assert.Equal((120, 25, 640, 1600, 8000), (lm.mNormalMonster.MBlood, lm.mGroundThornMonster.MHurt, lm.mTanQiuMonster.MBlood, lm.mBigEliteMonster.MBlood, lm.mHenNianBoss.MBlood));
        Assert.Equal([1, 2], lm.mJumpAttackMapTypeArrary);

        Assert.Equal("assess: 4 floors, 60 s", Start("assess"));
        // Index 2 is the third of the four floors; its type and its length sit at the same
        // position in two parallel collections.
        Assert.Equal((1, FloorType.GuDiao, 100), (lm.ErrorLimitNum, lm.mFloorTypeData[2], lm.mLenghtData[2]));

        Assert.Equal("time: 1 floors, 60 s", Start("time"));
        Assert.Equal(FloorType.NormalFloor, lm.mFloorTypeData[0]);

        Assert.StartsWith("endless: 6 floors", Start("endless"));
        for (var i = 0; i < 6; i++) lm.OnRefereshEndlessDifLevel(1);
        Assert.Equal(10000, lm.mWangNianBoss.MBlood);

        Assert.Equal("speed: 1 floors, 12 s", Start("speed"));
        // Eleven rounds, each a difficulty refresh followed by a move to the next map. The
        // expected map index 13 and elite level 4 hold for this number of rounds, so change them
        // together.
        for (var i = 0; i < 11; i++)
        {
            lm.OnRefershSpeedEndlessDifLevel();
            lm.SetEndlessNextMap();
        }
        Assert.Equal(13, lm.mapIndex);
        Assert.Equal(4, lm.mCurEliteLevel);
        Assert.True(lm.mBigEliteMonster.MBlood > 1500);

        // InRange includes both ends, so grades 1 and 5 pass too.
        Assert.InRange(UStaticFuncs.DifficultEvaluate("fightEvent_1", JsonData.Parse("""{"kMinHp":3000,"kMaxHp":3000,"kAttack":150,"kDefense":30}""")), 1, 5);
        Assert.True(UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_2", null).avgMonsterHp > 12000);
        Assert.Equal("attack01", QteAttackConfig.Get(1)!.clipNmae);
        Assert.Equal(1, gm.GetConfigDataByKeyAndId("config", "rageCoefficient")!.AsInt());
    }
}
