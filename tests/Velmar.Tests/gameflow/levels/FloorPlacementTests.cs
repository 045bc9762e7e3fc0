/*
 * Checks how floors, platforms, zip lines and barriers get their resource paths and where they are
 * placed. The path tests set the theme and variant in static fields of RFloorResources and
 * FloorUtil, then compare the returned path. The placement tests hand FloorUtil callbacks from
 * Course, which supplies templates, makes copies and records the calls, and then check positions,
 * mirroring and counters. GuDiaoMapCreator can override both the path and the point where
 * placement stops. Since this state is static, the constructor resets it before each test.
 */
using System.Numerics;
using MFrameWork;
using Platform.Engine;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.levels;

public sealed class FloorPlacementTests : HostContentFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so values left in the
    /// static fields by one row do not reach the next.
    /// </summary>
    public FloorPlacementTests()
    {
        FloorUtil.Reset();
        RFloorResources.Reset();
        GuDiaoMapCreator.Dispose();
    }

    /// <summary>A template-like floor object with <paramref name="points"/> children under its "point".</summary>
    private static SceneObject FloorWithPoints(string name, int points)
    {
        var floor = new SceneObject(name);
        // The holder is made even for zero points, so such a floor has an empty point list rather
        // than none.
        var holder = new SceneObject(FloorUtil.PointChild);
        holder.Transform.SetParent(floor.Transform, false);
        for (var i = 0; i < points; i++) new SceneObject("p" + i).Transform.SetParent(holder.Transform, false);
        return floor;
    }

    /// <summary>
    /// In these rows curFloorRand 0 to 2 selects A to C. 3 selects D only if that variant exists
    /// and otherwise falls back to A, as does 9. Theme 蛊雕 reads from the 树屋 folder, and zip lines
    /// choose between platform and decoration by the flag instead of the random value.
    /// </summary>
    public static TheoryData<FloorType, int, FloorSceneType, bool, bool, string> Paths() => new()
    {
        // kind, curFloorRand, theme, a D variant exists, zip-line platform, path
        { FloorType.NormalFloor, 0, FloorSceneType.石林, false, false, "Prefabs/Mark/floor/Group/石林/R跳砍/A" },
        { FloorType.NormalFloor, 2, FloorSceneType.石林, false, false, "Prefabs/Mark/floor/Group/石林/R跳砍/C" },
        { FloorType.NormalFloor, 3, FloorSceneType.石林, true, false, "Prefabs/Mark/floor/Group/石林/R跳砍/D" },
        { FloorType.NormalFloor, 3, FloorSceneType.石林, false, false, "Prefabs/Mark/floor/Group/石林/R跳砍/A" },
        { FloorType.NormalFloor, 9, FloorSceneType.巨峰, false, false, "Prefabs/Mark/floor/Group/巨峰/R跳砍/A" },
        { FloorType.JumpFloor, 1, FloorSceneType.蛊雕, false, false, "Prefabs/Mark/floor/Group/树屋/R上下平台" },
        { FloorType.HuaSuo, 0, FloorSceneType.石林, false, true, "Prefabs/Mark/floor/Group/石林/R上下滑索" },
        { FloorType.HuaSuo, 0, FloorSceneType.石林, false, false, "Prefabs/Mark/floor/Group/石林/R滑索装饰" },
        { FloorType.GuDiao, 1, FloorSceneType.树屋, false, false, "Prefabs/Mark/floor/Group/树屋/R跳砍/B" },
        { FloorType.GuDiao, 3, FloorSceneType.树屋, false, false, "Prefabs/Mark/floor/Group/树屋/R跳砍/A" },
        { FloorType.Surf, 2, FloorSceneType.道场, false, false, "Prefabs/Mark/floor/Group/道场/R跳砍/A" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Floor_paths_follow_the_kind_the_variant_and_the_theme(FloorType kind, int rand, FloorSceneType theme, bool hasD, bool zipPlatform, string path)
    {
        // The D variant's lookup is made once and kept; seeding it stands for what the store holds.
        RFloorResources.m_FloorDic["Prefabs/Mark/floor/Group/" + theme + "/R跳砍/D"] = hasD ? [ObjectTemplate.Parse(Template.Replace("%", "d"))] : [];
        RFloorResources.mFloorSceneType = theme;
        FloorUtil.curFloorRand = rand;
        Assert.Equal(path, RFloorResources.GetPath((int)kind, zipPlatform));
    }

    [Fact]
    public void GuDiao_judges_force_platforms_or_a_random_A_or_D()
    {
        var gd = GuDiaoMapCreator.Instance;
        RFloorResources.mFloorSceneType = FloorSceneType.树屋;
        // The lambdas capture these locals, so the test can change the judges' answers later
        // without registering them again.
        var onlyJump = true;
        var stop = true;
        gd.SetJudgeJumpFunc(() => onlyJump);
        gd.SetJumpStopCreateJAFunc(() => stop);
        // The stop judge already answers true, but it counts only once GuDiao mode is on.
        Assert.False(gd.IsStopCreateJA_Normal());
        gd.SetGuDiaoMode(true);
        Assert.True(gd.IsStopCreateJA_Normal());
        // With only jumps allowed and the stop judge true, the up-down platform is forced.
        Assert.Equal("Prefabs/Mark/floor/Group/树屋/R上下平台", RFloorResources.GetPath((int)FloorType.GuDiao));

        stop = false;
        // The fixed seed makes the 40 draws repeatable, and that many are enough for both A and D
        // to turn up.
        EngineRandom.InitState(3);
        var seen = Enumerable.Range(0, 40).Select(_ => RFloorResources.GetPath((int)FloorType.GuDiao)).ToHashSet();
        Assert.Equal(["Prefabs/Mark/floor/Group/树屋/R跳砍/A", "Prefabs/Mark/floor/Group/树屋/R跳砍/D"], seen.Order());
        var prob = 30;
        // While only jumps are allowed, the chance passed by reference is raised from 30 to 100.
        gd.ChangeJumpProb(ref prob);
        Assert.Equal(100, prob);

        onlyJump = false;
        FloorUtil.curFloorRand = 2;
        // Without the jump restriction the path follows curFloorRand again, so 2 gives C.
        Assert.Equal("Prefabs/Mark/floor/Group/树屋/R跳砍/C", RFloorResources.GetPath((int)FloorType.GuDiao));
        onlyJump = true;
        // onlyJump is true again, so the false result comes from the missing judge, not from its
        // answer.
        gd.SetJudgeJumpFunc(null);
        Assert.False(gd.IsOnlyCreateJump());
    }

    /// <summary>Records what the placement asks of the script module; templates come round-robin from a list.</summary>
    private sealed class Course
    {
        public readonly List<SceneObject> Floors = new();
        public readonly List<string> Calls = new();
        private readonly SceneObject[] _templates;
        private int _next;

        /// <summary>
        /// The list may be empty as long as Next is not called, since its modulo would then divide
        /// by zero. The zip-line test relies on this and uses only Create.
        /// </summary>
        public Course(params SceneObject[] templates) => _templates = templates;

        public SceneObject Next(bool isCreatZhu)
        {
            var t = _templates[_next++ % _templates.Length];
            Calls.Add($"set({isCreatZhu})={t.Name}");
            return t;
        }

        public SceneObject Create(EngineObject? template)
        {
            var instance = SceneObject.Instantiate((SceneObject)template!);
            // The copy gets the template's plain name back, so tests can tell by name which
            // template a placed floor came from.
            instance.Name = template!.Name;
            return instance;
        }

        /// <summary>
        /// Stands in for the script that picks the gap. It writes the two statics that place the
        /// next floor: x 6, and 10 further along z.
        /// </summary>
        public void Interval(int next, int current)
        {
            Calls.Add($"interval({next},{current})");
            FloorUtil.randX = 6;
            FloorUtil.interval = 10;
        }
    }

    [Fact]
    public void Jump_attack_floors_go_along_z_mirrored_past_x_5_with_their_points_read()
    {
        var course = new Course(FloorWithPoints("A", 2), FloorWithPoints("B", 3));
        FloorUtil.InitFloorUtil();
        FloorUtil.lastPos = new Vector3(0, 0, 30);
        FloorUtil.curFloorNum = 2;
        var points = new List<Transform>();
        var marks = new List<bool>();
        var index = 0;
        FloorUtil.CreateJumpAttackFloor(points, ref marks, course.Floors, course.Next, ref index, 10, course.Create, course.Interval);

        // Each round draws two templates, the current floor and the one after it, and passes their
        // point counts to the interval callback, next before current: B has 3, A has 2. With two
        // templates, the current one is A both times.
        Assert.Equal(["set(False)=A", "set(False)=B", "interval(3,2)", "set(False)=A", "set(False)=B", "interval(3,2)"], course.Calls);
        // The first floor stands at the starting z of 30. The callback then sets x 6 and a gap of
        // 10, so the second lands at (6, 0, 40) and is mirrored because 6 is past 5.
        Assert.Equal([new Vector3(2, 0, 30), new Vector3(6, 0, 40)], course.Floors.Select(f => f.Transform.Position));
        Assert.Equal([Vector3.One, new Vector3(-1, 1, 1)], course.Floors.Select(f => f.Transform.LocalScale));
        Assert.Equal(2, index);
        // Two floors of two points give four marks, and only the first point of the new map is
        // marked.
        Assert.Equal([true, false, false, false], marks);
        Assert.Equal(4, points.Count);

        // A later call continues the map: the first point takes isEmpty; the maximum stops it early.
        FloorUtil.isEmpty = true;
        // Five floors are asked for, but index already stands at the maximum of 2, so just one
        // more is placed, adding two points.
        FloorUtil.curFloorNum = 5;
        FloorUtil.CreateJumpAttackFloor(points, ref marks, course.Floors, course.Next, ref index, 2, course.Create, course.Interval);
        Assert.Equal(3, course.Floors.Count);
        Assert.Equal([true, false], marks.Skip(4));

        // In GuDiao mode the stop judge is asked before every floor.
        GuDiaoMapCreator.Instance.SetGuDiaoMode(true);
        // The judge reads the live count: at 3 floors it lets a fourth be placed, then it answers
        // true and the loop ends before its five floors are reached.
        GuDiaoMapCreator.Instance.SetJumpStopCreateJAFunc(() => course.Floors.Count >= 4);
        FloorUtil.CreateJumpAttackFloor(points, ref marks, course.Floors, course.Next, ref index, 10, course.Create, course.Interval);
        Assert.Equal(4, course.Floors.Count);
        GuDiaoMapCreator.Dispose();
    }

    [Fact]
    public void A_floor_without_points_fails_with_its_name()
    {
        // This object has no "point" child at all, unlike a floor with an empty list, and the
        // error must name it in quotes.
        var course = new Course(new SceneObject("bare"));
        FloorUtil.curFloorNum = 1;
        var marks = new List<bool>();
        var index = 0;
        var ex = Assert.Throws<InvalidOperationException>(() =>
            FloorUtil.CreateJumpAttackFloor(new List<Transform>(), ref marks, course.Floors, course.Next, ref index, 5, course.Create, course.Interval));
        Assert.Contains("\"bare\"", ex.Message);
    }

    /// <summary>
    /// The rows give max, expected floors and step. 50 gives 10 floors and 12 gives 2, a fifth
    /// rounded down, both 20 apart. 雪峰 places all 5, but only 4 apart.
    /// </summary>
    [Theory]
    [InlineData(FloorSceneType.石林, 50, 10, 20)]
    [InlineData(FloorSceneType.巨峰, 12, 2, 20)]
    [InlineData(FloorSceneType.雪峰, 5, 5, 4)]
    public void Up_down_platforms_step_by_theme_and_stop_at_their_share_of_the_maximum(FloorSceneType theme, int max, int floors, int step)
    {
        RFloorResources.mFloorSceneType = theme;
        var course = new Course(FloorWithPoints("P", 1));
        FloorUtil.maxFloorNum = 1000;
        FloorUtil.lastPos = new Vector3(1, 2, 0);
        var index = 0;
        FloorUtil.CreateUpDownFloor(course.Floors, course.Next, ref index, max, course.Create);

        Assert.Equal(floors, course.Floors.Count);
        // The first platform stands one full step past lastPos, not on it; x and y are carried
        // over unchanged.
        Assert.Equal(Enumerable.Range(1, floors).Select(i => new Vector3(1, 2, i * step)), course.Floors.Select(f => f.Transform.Position));
        Assert.All(course.Floors, f => Assert.Equal(-1, f.Transform.LocalScale.X));
        // The index moves by half a step per platform: 10 platforms of 20 give 100, and 5 of 4
        // give 10.
        Assert.Equal(floors * step / 2, index);

        // An index beyond maxFloorNum is pulled back to 1000, and no platform is added.
        index = 2000;
        FloorUtil.CreateUpDownFloor(course.Floors, course.Next, ref index, max, course.Create);
        Assert.Equal(1000, index);
        Assert.Equal(floors, course.Floors.Count);
    }

    [Fact]
    public void Zip_lines_stand_pillars_at_the_start_every_20_and_the_end_with_cords_between()
    {
        var platform = FloorWithPoints("platform", 0);
        var deco = FloorWithPoints("deco", 0);
        var cord = new SceneObject("cord");
        var course = new Course();
        SceneObject Create(EngineObject? t)
        {
            var made = course.Create(t);
            // Cord copies start at a spot no cell uses, so one that was never positioned would
            // break the comparison below.
            if (t == cord) made.Transform.Position = new Vector3(-1, -1, -1);
            return made;
        }
        var grid = FloorUtil.CreateMap(6, 41, 0);
        Assert.Equal(6 * 41, grid.Count);
        // Cells run along x first: with 6 per row, index 11 is 1 * 6 + 5, which is x 5 in row 1.
        Assert.Equal(new Vector3(5, 0, 1), grid[11]);
        var index = 0;
        FloorUtil.CreateHuaSuo(grid, course.Floors, zhu => zhu ? platform : deco, ref index, 3, Create, cord, 0);

        Assert.Equal([("platform", 0f), ("deco", 20f), ("platform", 40f)], course.Floors.Select(f => (f.Name, f.Transform.Position.Z)));
        Assert.All(course.Floors, f => Assert.Equal(4, f.Transform.Position.X));
        // Cords are not added to the floor list, so they are searched for among the live objects,
        // leaving out the template itself.
        var placedCords = SceneObject.FindAll<Transform>().Where(t => t.Name == "cord" && t != cord.Transform).Select(t => t.Position).ToList();
        // There are 40 cords, at z 0 to 39; the end pillar at 40 has none. They are sorted because
        // the search order is not relied on.
        Assert.Equal(Enumerable.Range(0, 40).Select(z => new Vector3(4, 0, z)), placedCords.OrderBy(p => p.Z));
        // The index ends on the last cell, 245 of 246.
        Assert.Equal(grid.Count - 1, index);
    }

    [Fact]
    public void Platform_barriers_are_loaded_once_and_others_take_the_common_path()
    {
        PackAndInit(
            """
            { "file": "prefabs/spike.template.json", "key": "prefabs/mark/障碍/group/场景/石林/石林_障碍物_平台1" },
            { "file": "prefabs/stone.template.json", "key": "prefabs/mark/障碍/group/通用/stone" },
            { "file": "prefabs/log.template.json", "key": "prefabs/mark/障碍/group/场景/石林/石林_log" },
            { "file": "prefabs/thorn.template.json", "key": "prefabs/mark/障碍/group/场景/石林/石林_平台刺2" },
            { "file": "m1.txt", "key": "map/石林/m1" },
            { "file": "m2.txt", "key": "map/old/m2" },
            { "file": "m3.txt", "key": "map/m3" },
            { "file": "m4.txt", "key": "map/old/m3" }
            """,
            TemplateFile("spike"), TemplateFile("stone"), TemplateFile("log"), TemplateFile("thorn"),
            ("m1.txt", Utf8("theme map")), ("m2.txt", Utf8("old map")), ("m3.txt", Utf8("new map")), ("m4.txt", Utf8("older map")));
        // The keys are taken over after the content is packed and initialised. They are lower case
        // while the paths asked for below are mixed case, so lookups must ignore case.
        SyncAddressables.SetKeys();
        RFloorResources.mFloorSceneType = FloorSceneType.石林;

        const string scenePath = "Prefabs/Mark/障碍/Group/场景/石林/石林_障碍物_平台1";
        Assert.Equal(scenePath, RFloorResources.GetBarrierPrefab("障碍物_平台1"));
        Assert.StartsWith("spike", SceneObject.Instantiate(RFloorResources.m_BarrierDic["石林_障碍物_平台1"]).Name);
        // The second request returns the same path without adding another entry, as the
        // single-entry check shows.
        Assert.Equal(scenePath, RFloorResources.GetBarrierPrefab("障碍物_平台1"));
        Assert.Single(RFloorResources.m_BarrierDic);
        // "stone" has no entry under the scene, so the path falls to the common folder.
        Assert.Equal("Prefabs/Mark/障碍/Group/通用/stone", RFloorResources.GetBarrierPrefab("stone"));
        // The platform spikes are the other scene barrier that is loaded and kept.
        Assert.Equal("Prefabs/Mark/障碍/Group/场景/石林/石林_平台刺2", RFloorResources.GetBarrierPrefab("平台刺2"));
        Assert.StartsWith("thorn", SceneObject.Instantiate(RFloorResources.m_BarrierDic["石林_平台刺2"]).Name);

        Assert.StartsWith("log", SceneObject.Instantiate(RFloorResources.GetBarrier("log")).Name);
        Assert.StartsWith("stone", SceneObject.Instantiate(RFloorResources.GetBarrier("stone")).Name);

        // With the flag set, the map comes from the theme's folder. Without it, the top folder
        // wins over "old": m3 exists in both and gives the new map, while m2 exists only in "old".
        Assert.Equal("theme map", RFloorResources.GetMap("m1", isDiffent: true));
        Assert.Equal("old map", RFloorResources.GetMap("m2", isDiffent: false));
        Assert.Equal("new map", RFloorResources.GetMap("m3", isDiffent: false));
    }
}
