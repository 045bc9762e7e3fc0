using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// Shows an award the script module announces with "CollectResStart": a burst of items for each resource
/// of the award around the start point of its group, under the input blocker, and the start points sent
/// back in "playGetHouShanAward". When every resource's burst is over the blocker goes and the next queued
/// server event is released, exactly once per award, also for an award without a known resource.
/// </summary>
public sealed class ResCollectControl : Behaviour
{
    private const string CollectResStart = "CollectResStart";
    private const string SetCollectTypeEvent = "SetCollectType";

    /// <summary>[0] ore, [1] LinShu, [2] TianCan: where each group's items start.</summary>
    public Transform?[] startImg = new Transform?[3];

    /// <summary>One item template per item index of <see cref="resTypeResDict"/>.</summary>
    public SceneObject?[] resPrefabs = Array.Empty<SceneObject?>();

    public SceneObject? gameObjectPool;
    public ResCollectBase? resEffect;

    /// <summary>Items per resource in one burst.</summary>
    public int collectNum;

    public int collectType;

    public Dictionary<string, int> resTypeResDict = new(StringComparer.Ordinal)
    {
        ["d1"] = 0,
        ["g1"] = 1,
        ["a1"] = 2,
        ["b1"] = 3,
        ["c1"] = 4,
        ["f1"] = 5,
        ["h1"] = 6,
        ["w1"] = 7,
        ["e1"] = 8,
        ["j2"] = 9,
        ["j3"] = 10,
        ["j4"] = 11,
        ["j5"] = 12,
        ["q1"] = 13,
        ["n1"] = 14,
        ["x1"] = 15,
        ["r1"] = 0,
    };

    public string oreResStr = "d1,g1,a1,b1,c1,f1,h1,r1";
    public string LinShuResStr = "w1,e1,j2,j3,j4,j5,q1";
    public string TianCanResStr = "n1,x1";

    protected override void OnStart()
    {
        var templates = new List<SceneObject?>(resPrefabs);
        foreach (var t in templates) t?.SetActive(false);
        gameObjectPool?.SetActive(false);
        resEffect?.Init(gameObjectPool, templates);
        NotiCenter.AddEventListener<JsonData?>(CollectResStart, Play);
        NotiCenter.AddEventListener<JsonData?>(SetCollectTypeEvent, SetCollectType);
    }

    protected override void OnDestroyed()
    {
        NotiCenter.RemoveEventListener<JsonData?>(CollectResStart, Play);
        NotiCenter.RemoveEventListener<JsonData?>(SetCollectTypeEvent, SetCollectType);
    }

    protected override void OnFrame()
    {
        if (!GameManager.GetKeyDown(KeyCode.Q)) return;
        var award = JsonData.Parse("""
        {"awardChange": {"moneys": {"d1": 300, "g1": 100, "a1": 100, "b1": 100, "c1": 100, "f1": 100, "h1": 100, "w1": 100,
          "e1": 100, "j2": 1, "j3": 1, "j4": 1, "j5": 1, "q1": 66, "n1": 5}, "boxs": {"10013": 1}}}
        """)!;
        QueueEventCenter.Enqueue("awardChange", award["awardChange"]);
        Play(award);
    }

    /// <summary>The payload (a number) is not used: every call sets the same type and count.</summary>
    public void SetCollectType(JsonData? data)
    {
        collectType = 4;
        collectNum = 10;
    }

    public void Play(JsonData? data)
    {
        UIManager.ShowProtectBg(null, 3f);
        FMODSoundSelector.Instance?.Play2DVoice(1556);
        var change = Member(data, "awardChange");
        var resources = Member(change, "moneys") ?? data;

        // Bursts that end inside this call (no items to show) count as they come, but the queue is
        // released only after every key has been looked at, so that key order cannot keep it held.
        var expected = 0;
        var finished = 0;
        var counting = true;
        var released = false;
        void Release()
        {
            if (released) return;
            released = true;
            UIManager.HideProtectBg(0.1f);
            QueueEventCenter.Dequeue();
        }
        void OnFinish(int stage)
        {
            if (stage != 1) return;
            finished++;
            if (!counting && finished == expected) Release();
        }

        var positions = JsonData.NewArray();
        var point = Vector3.Zero;
        if (resources is { IsObject: true })
            foreach (var key in resources.Keys)
            {
                if (!resTypeResDict.TryGetValue(key, out var index)) continue;
                expected++;
                if (GroupStart(key) is { } start) point = start;
                positions.Add(string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", Text(point.X), Text(point.Y), Text(point.Z)));
                if (resEffect.IsAlive()) resEffect.Play(index, point, point + new Vector3(0f, 5f, 0f), collectNum, OnFinish);
                else OnFinish(1);
            }
        counting = false;
        if (finished == expected) Release();

        var shown = JsonData.NewObject();
        shown["pos"] = positions;
        shown["awardData"] = change ?? data;
        NotiCenter.DispatchEvent("playGetHouShanAward", shown);
    }

    private Vector3? GroupStart(string key)
    {
        var group = oreResStr.Contains(key, StringComparison.Ordinal) ? 0
            : LinShuResStr.Contains(key, StringComparison.Ordinal) ? 1
            : TianCanResStr.Contains(key, StringComparison.Ordinal) ? 2
            : -1;
        return group >= 0 && group < startImg.Length && startImg[group].IsAlive() ? startImg[group]!.Position : null;
    }

    private static JsonData? Member(JsonData? data, string name) =>
        data is { IsObject: true } && data.TryGetValue(name, out var value) && value is { IsObject: true } ? value : null;

    private static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
