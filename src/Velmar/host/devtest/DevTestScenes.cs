using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Json;
using Platform.UI;

/// <summary>A test scene's reference counts: three loads of one template, and its releases one by one.</summary>
public class AddressablesTest : Behaviour
{
    private const string Key = "野猪01";

    public SceneObject? canvas;
    public CanvasImage? gobj;

    public void AddResource()
    {
        for (var i = 0; i < 3; i++)
            ResManager.GetSourceAsync<ObjectTemplate>(Key, (template, _) =>
            {
                if (template != null) SceneObject.Instantiate(template, canvas.IsAlive() ? canvas.Transform : null);
            });
    }

    public void DeleteResource() => ResManager.Release(Key);
}

/// <summary>A test scene for allocation costs: many values made at once, then template copies and transform reads.</summary>
public class JsonDataScene : Behaviour
{
    public CanvasText? text;
    public ObjectTemplate? gobj;
    public SceneObject? parent1;
    public SceneObject? parent2;

    private float[] floats = [];
    private JsonData[] jsons = [];
    private SceneObject?[] objects = [];
    private Dictionary<string, object>[] maps = [];
    private UiRichTextField?[] richLabels = [];
    private CanvasText?[] labels = [];
    private JsonData? empty;
    public string first = "";
    public string second = "";

    protected override void OnCreate()
    {
        floats = new float[10000];
        jsons = new JsonData[10000];
        for (var i = 0; i < jsons.Length; i++) jsons[i] = new JsonData();
        objects = new SceneObject?[1000];
        maps = new Dictionary<string, object>[10000];
        for (var i = 0; i < maps.Length; i++) maps[i] = new Dictionary<string, object>();
        richLabels = new UiRichTextField?[10];
        labels = new CanvasText?[10];
        empty = new JsonData();
        first = "";
        second = "";
    }

    public void Test2()
    {
        if (gobj == null) return;
        for (var i = 0; i < objects.Length; i++) objects[i] = SceneObject.Instantiate(gobj, parent1.IsAlive() ? parent1.Transform : null);
    }

    public void Test()
    {
        for (var round = 0; round < 10; round++)
            foreach (var obj in objects)
                if (obj.IsAlive()) _ = obj.Transform.Position;
    }
}

/// <summary>A countdown, in minutes, to a time of day typed as "hours:minutes".</summary>
public class AutoUpload : Behaviour
{
    public CanvasButton? btn;
    public CanvasText? txt;
    public CanvasInputField? inputTxt;
    public float overTime;

    protected override void OnStart() => btn?.OnClick.AddListener(btnDown);

    public void btnDown()
    {
        if (MinutesUntil(inputTxt?.Text ?? "", GameClock.LocalNow.TimeOfDay) is { } minutes) overTime = minutes;
    }

    /// <summary>
    /// Minutes from the time of day <paramref name="now"/> to the typed one, through midnight when the typed
    /// time is earlier; none for a text that is not "hours:minutes".
    /// </summary>
    public static float? MinutesUntil(string typed, TimeSpan now)
    {
        var parts = typed.Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var hours)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes))
            return null;
        var target = hours * 60f + minutes;
        var current = (float)now.TotalMinutes;
        return target >= current ? target - current : 1440f - current + target;
    }

    protected override void OnFrame() => overTime -= FrameClock.DeltaTime;
}

/// <summary>An empty component of the loading scene.</summary>
public class TLoading : Behaviour
{
}

/// <summary>A world-space bubble that follows its root, facing back, after every frame's updates.</summary>
public class Dialog : Behaviour
{
    private static readonly Quaternion Facing = EulerAngles.ToQuaternion(new Vector3(0, 180, 0), Transform.DefaultOrder);

    public SceneObject? root;
    public Vector3 disPos;

    protected override void OnCreate() => root = null;

    protected override void OnLateFrame()
    {
        if (!root.IsAlive()) return;
        Transform.Position = root.Transform.Position + disPos;
        Transform.Rotation = Facing;
    }
}
