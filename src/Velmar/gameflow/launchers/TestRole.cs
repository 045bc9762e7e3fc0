using Platform.Animation;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// A fight prototype on a timeline: while hurting, each second of frame time the role and its enemy trade
/// blows until one of them falls; "TimelineJump" events move the timeline to the named moment that fits the
/// state ("Win" once the enemy fell, "Fail" once the role fell, "Attack" while both stand).
/// </summary>
public class TestRole : Behaviour
{
    public TimelineDirector? director;
    public int Hp = 1000;
    public int EnemyHp = 1000;
    public bool isHurt;
    public bool isWin;
    public bool isDie;

    private float _clock;

    protected override void OnCreate() => NotiCenter.AddEventListener<JsonData>(EventName.TimelineJump, OnJump, 2);

    protected override void OnDestroyed() => NotiCenter.RemoveEventListener<JsonData>(EventName.TimelineJump, OnJump);

    private void OnJump(JsonData data)
    {
        var name = data?["name"]?.ToString();
        var fits = name switch
        {
            "Win" => isWin,
            "Fail" => isDie,
            "Attack" => !isWin && !isDie,
            _ => false,
        };
        if (!fits) return;
        if (name == "Attack") isHurt = true;
        if (director.IsAlive() && data!["time"] is { } time) director.Time = (double)time;
    }

    protected override void OnFrame()
    {
        if (!isHurt) return;
        _clock += FrameClock.DeltaTime;
        while (isHurt && _clock >= 1f)
        {
            _clock -= 1f;
            Exchange();
        }
    }

    /// <summary>One second of the fight: the role takes 90 to 199, or, still standing, deals 150 to 299.</summary>
    public void Exchange()
    {
        Hp -= EngineRandom.Range(90, 200);
        if (Hp <= 0)
        {
            isDie = true;
            isHurt = false;
            return;
        }
        EnemyHp -= EngineRandom.Range(150, 300);
        if (EnemyHp > 0) return;
        isWin = true;
        isHurt = false;
    }
}
