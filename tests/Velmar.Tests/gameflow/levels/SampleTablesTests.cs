using ContentBuilder;
using Platform.Content;
using Platform.Json;
using Velmar.Tests.host;

/// <summary>The sample configuration sets up every level kind, downloaded from its files and shipped in the packed content.</summary>
public sealed class SampleTablesTests : HostContentFixture
{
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
        var gm = new Platform.Engine.SceneObject("gm").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => gm;
        if (shipped)
        {
            // The packed sample content, read through the asset layer as the player reads it.
            ContentPacker.Pack(RepoFolder("samples", "Content"), Served);
            ContentSystem.ContentRoot = Served;
            Complete(SyncAddressables.Init());
            GameManager.isUseLocalConfig = true;
            GameManager.RigsterJsonEx();
            Complete(gm.CheckConfigJson("s", "", "", (_, _) => { }));
        }
        else
        {
            // The configuration document the sample server serves from its data folder.
            var document = GameServer.ConfigDocument.FromFolder(RepoFolder("samples", "GameServer", "Data", "config"));
            GameManager.ConfigDownloader = _ => Task.FromResult((false, document.Text));
            Complete(gm.CheckConfigJson("s", "http://sample/config", document.Md5, (_, _) => { }));
        }
        Assert.True(gm.IsInitGameConfig());
        return gm;
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void EveryLevelKindIsSetUpFromTheSampleTables(bool shipped)
    {
        var gm = Install(shipped);
        var lm = LevelManager.Instance;
        JsonData? Row(string table, string id) => gm.GetConfigDataByKeyAndId(table, id);
        var level = "level_1";
        MethodCenter.AddFunc("GetCurLevelConfigData", () => Row("level", level));

        lm.SetData();
        Assert.Equal(7, lm.mFloorTypeData.Count);
        Assert.Equal((120, 25, 640, 1600, 8000), (lm.mNormalMonster.MBlood, lm.mGroundThornMonster.MHurt, lm.mTanQiuMonster.MBlood, lm.mBigEliteMonster.MBlood, lm.mHenNianBoss.MBlood));
        Assert.Equal([1, 2], lm.mJumpAttackMapTypeArrary);

        level = "level_2";
        var assess = true;
        MethodCenter.AddFunc("IsStartAssessTask", () => assess);
        lm.SetData();
        Assert.Equal((1, FloorType.GuDiao, 100), (lm.ErrorLimitNum, lm.mFloorTypeData[2], lm.mLenghtData[2]));
        assess = false;

        var kind = "time";
        MethodCenter.AddFunc("IsTimeLevelModel", () => kind == "time");
        MethodCenter.AddFunc("IsEndlessLevel", () => kind == "endless");
        MethodCenter.AddFunc("IsSpeedEndless", () => kind == "speed");
        MethodCenter.AddFunc("GetTimeLevelModelData", () => Row("timeModel", "timeModel_1"));
        MethodCenter.AddFunc<int, JsonData?>("GetEndlessLevelData", _ => Row("endlessLevel", "endlessLevel_1"));
        MethodCenter.AddFunc("GetSpeedEndlessData", () => Row("speedEndless", "speedEndless_1"));

        lm.SetData();
        lm.SetTimeLevelModelNextMap();
        Assert.Equal((60f, FloorType.NormalFloor), (lm.mGameTime, lm.mFloorTypeData[0]));

        kind = "endless";
        lm.SetData();
        Assert.Equal(6, lm.mFloorTypeData.Count);
        for (var i = 0; i < 6; i++) lm.OnRefereshEndlessDifLevel(1);
        Assert.Equal(10000, lm.mWangNianBoss.MBlood);

        kind = "speed";
        lm.SetData();
        for (var i = 0; i < 12; i++)
        {
            lm.SetEndlessNextMap();
            lm.OnRefershSpeedEndlessDifLevel();
        }
        Assert.Equal(13, lm.mapIndex);
        Assert.Equal(4, lm.mCurEliteLevel);
        Assert.True(lm.mBigEliteMonster.MBlood > 1500);
        Assert.InRange(UStaticFuncs.DifficultEvaluate("fightEvent_1", JsonData.Parse("""{"kMinHp":3000,"kMaxHp":3000,"kAttack":150,"kDefense":30}""")), 1, 5);
        Assert.True(UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_2", null).avgMonsterHp > 12000);
        Assert.Equal("attack01", QteAttackConfig.Get(1)!.clipNmae);
        Assert.Equal(1, gm.GetConfigDataByKeyAndId("config", "rageCoefficient")!.AsInt());
    }
}
