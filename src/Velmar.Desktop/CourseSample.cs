using System.Numerics;
using MFrameWork;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// A runner course of the "石林" theme over a packed content root: jump-attack floors combined per material
/// and placed with their mirroring, a stretch of up-down platforms after them, and the near and middle
/// decoration on both sides, seen from behind the start.
/// </summary>
public static class CourseSample
{
    public static readonly Color Sky = new(0.55f, 0.72f, 0.88f);

    /// <summary>What the course is made of, for the tests and the benchmark.</summary>
    public sealed record Course(List<SceneObject> Floors, MapBackGroundCreator Decoration);

    public static bool Show(string contentRoot)
    {
        if (!ViewsSample.OpenContent(contentRoot, "course")) return false;
        try
        {
            // The course is a picture of its own: the backdrop's camera and shapes give way.
            foreach (var root in Scenes.ActiveScene.GetRootObjects()) EngineObject.DestroyNow(root);
            Build();
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error($"The course sample failed: {ex.Message}");
            EngineLog.Exception(ex);
            return false;
        }
    }

    /// <summary>Lays the course out in the active scene; the content must be open.</summary>
    public static Course Build()
    {
        SyncAddressables.SetKeys();
        EngineRandom.InitState(7);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 26f, -34f);
        camera.Transform.LocalEulerAngles = new Vector3(24f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 60f;
        cam.FarClip = 4000f;

        RFloorResources.mFloorSceneType = FloorSceneType.石林;
        var helper = FloorHelper.Instance;
        var jumps = new List<EngineObject>();
        for (var variant = 0; variant < 2; variant++)
        {
            FloorUtil.curFloorRand = variant;
            foreach (var template in RFloorResources.GetFloors((int)FloorType.NormalFloor))
                jumps.Add(helper.AddMeshRenderer(Path.GetFileName(template.Name), template));
        }
        var platforms = RFloorResources.GetFloors((int)FloorType.JumpFloor).Select(t => helper.AddMeshRenderer(Path.GetFileName(t.Name), t)).ToList();

        var floors = new List<SceneObject>();
        var next = 0;
        var side = 0;
        FloorUtil.InitFloorUtil();
        FloorUtil.lastPos = new Vector3(0f, 0f, -14f);
        FloorUtil.curFloorNum = 8;
        FloorUtil.interval = 14f;
        var points = new List<Transform>();
        var marks = new List<bool>();
        var index = 0;
        FloorUtil.CreateJumpAttackFloor(points, ref marks, floors, _ => jumps[next++ % jumps.Count], ref index, 40, Place,
            (_, _) =>
            {
                // Every other floor steps across and is mirrored.
                FloorUtil.randX = ++side % 2 == 0 ? 2f : 6f;
                FloorUtil.interval = 14f;
            });
        FloorUtil.maxFloorNum = index + 60;
        FloorUtil.CreateUpDownFloor(floors, _ => platforms[0], ref index, 30, Place);

        var decoration = new MapBackGroundCreator();
        decoration.Init();
        for (var z = 0; z <= 300; z += 60) decoration.Create(z, GameType.JumpAttack, GameType.UpDown, FloorSceneType.石林);
        decoration.Create(120, GameType.UpDown, GameType.UpDown, FloorSceneType.石林);

        var runner = new SceneObject("Runner") { Tag = PlayerZone.PlayerTag };
        runner.Transform.Position = new Vector3(2f, 1f, -8f);
        runner.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        runner.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Capsule);
        runner.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.95f, 0.95f, 0.2f) };
        return new Course(floors, decoration);
    }

    private static SceneObject Place(EngineObject? template)
    {
        var floor = SceneObject.Instantiate((SceneObject)template!);
        floor.SetActive(true);
        return floor;
    }
}
