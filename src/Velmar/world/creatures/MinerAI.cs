using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Navigation;
using Platform.Tween;
using Platform.UI;

/// <summary>
/// A home miner walking between its work point, where it digs, and its rest point. A "bubbleEgg_" miner
/// answers clicks with the lines of the table "bubbleEgg"; "bubbleEgg_1001" can go on strike, hand out an
/// award and, after a sulk, complain and go back to work. A "walkMiner_" miner is shown only while its
/// game system is open and takes random times. Everything runs on the miner's own frame and its button.
/// </summary>
public sealed class MinerAI : Behaviour
{
    private const string BubbleEgg = "bubbleEgg_";
    private const string WalkMiner = "walkMiner_";
    private const string StrikingMiner = "bubbleEgg_1001";

    /// <summary>[0] work point, [1] rest point and start, [2] strike point.</summary>
    public Vector3[] directPoints = [];

    /// <summary>[0]: the Euler angles the miner turns to at the work point; empty, no turning.</summary>
    public Vector3[] directRoat = [];

    public Vector2 randomPatroTime = new(5f, 20f);
    public Vector2 randomStateTime = new(5f, 20f);

    /// <summary>The miner's identity: its row in "bubbleEgg" and its kind.</summary>
    public string name = StrikingMiner;

    public NavMeshAgent? navMeshAgent;
    public float timer;

    /// <summary>Seconds at the work point.</summary>
    public float patroTime = 3.2f;

    /// <summary>Seconds at the rest point.</summary>
    public float state = 2f;

    /// <summary>0 work, 1 rest, 2 running to strike, 30 on strike.</summary>
    public int index;

    public Animator? aiAnimation;

    /// <summary>A standing miner: it never runs its cycle.</summary>
    public bool idle;

    public Quaternion targetRotation;
    public Vector3 initPos;
    public UiButton? monkeyBtn;
    public UiComponent? resTip;
    public UiTransition? resTipAnim;
    public Transform? resTipParent;
    public Vector3 lockPoint = new(40.9f, 15.1f, 71.86f);
    public Routine? animIE;
    public float clickCD = 0.5f;
    public float stayTime = 30f;
    public bool isClick;
    public bool isGoBack;
    public bool isStop;
    public float navMeshAgentSpeed;
    public int clickNum;

    private bool _visible = true;

    private bool IsWalkMiner => name.Contains(WalkMiner, StringComparison.Ordinal);

    protected override void OnCreate()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        aiAnimation = GetComponent<Animator>();
        resTipParent = Transform.Find("resTipParent");
        navMeshAgentSpeed = navMeshAgent?.Speed ?? 0f;
        lockPoint = new Vector3(40.9f, 15.1f, 71.86f);
        clickNum = 0;
        if (directPoints.Length > 1) initPos = directPoints[1];
    }

    protected override void OnStart()
    {
        if (!name.Contains(BubbleEgg, StringComparison.Ordinal)) return;
        resTip = resTipParent?.Find("resTip")?.GetComponent<UiPanel>()?.Ui;
        resTipAnim = resTip?.GetTransition("t0");
        monkeyBtn = (Transform.Find("monkeyBtn") ?? resTipParent?.Find("monkeyBtn"))?.GetComponent<UiPanel>()?.Ui as UiButton;
        isClick = true;
        if (resTip != null)
        {
            resTip.Visible = false;
            resTip.Touchable = false;
        }
        monkeyBtn?.OnClick.Add(_ => Click());
    }

    /// <summary>What the button does; clicks count only near the work point and outside the cooldown.</summary>
    public void Click()
    {
        if (isGoBack || isClick || index == 1) return;
        isClick = true;
        ClickStep("", null);
    }

    protected override void OnEnabled()
    {
        OnShow();
        if (!_visible) return;
        index = 1;
        var agent = navMeshAgent;
        if (agent != null) agent.Warp(initPos);
        else Transform.Position = initPos;
        if (Walkable(agent))
        {
            agent!.Speed = navMeshAgentSpeed;
            GoTo(1);
        }
        if (IsWalkMiner)
        {
            patroTime = Between(randomPatroTime);
            state = Between(randomStateTime);
        }
        clickNum = 0;
        isStop = false;
        isClick = false;
        isGoBack = false;
    }

    /// <summary>Shows the miner, or hides it while the game system a "walkMiner_" miner stands for is closed.</summary>
    private void OnShow()
    {
        _visible = true;
        if (IsWalkMiner)
        {
            var parts = name.Split('_');
            var system = parts.Length > 1 ? parts[1] : "";
            _visible = system.Contains("100", StringComparison.Ordinal) || MethodCenter.InvokeFunc<string, bool>("IsOpenSystem", system);
        }
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Enabled = _visible;
    }

    protected override void OnFrame()
    {
        if (resTipParent != null)
        {
            var away = resTipParent.Position - lockPoint;
            if (away.LengthSquared() > 1e-8f) resTipParent.Rotation = EngineMath.LookRotation(away);
        }
        var agent = navMeshAgent;
        if (!_visible || isStop || !Walkable(agent)) return;
        var remaining = agent!.RemainingDistance;
        if (remaining < 0.5f && !idle && index == 0) isClick = false;
        if (remaining >= 0.1f || idle)
        {
            if (remaining < 0.1f && idle) aiAnimation?.SetBool("idle", true);
            return;
        }
        aiAnimation?.SetBool("idle", false);
        var dt = FrameClock.DeltaTime;
        timer += dt;
        switch (index)
        {
            case 0:
                AtWork(dt);
                break;
            case 1:
                AtRest();
                break;
            default:
                if (remaining == 0f && index == 2) Park();
                break;
        }
    }

    private void AtWork(float dt)
    {
        if (directRoat.Length > 0)
        {
            targetRotation = EngineMath.QuaternionEuler(directRoat[0]);
            var turned = EngineMath.Slerp(Transform.Rotation, targetRotation, 4f * dt);
            Transform.Rotation = EngineMath.Angle(turned, targetRotation) < 1f ? targetRotation : turned;
        }
        aiAnimation?.SetBool("runBack", false);
        aiAnimation?.SetBool("canDump", true);
        if (timer <= patroTime) return;
        aiAnimation?.SetBool("canDump", false);
        index = 1;
        resTip?.TweenFade(0f, 0.2f);
        if (Walkable(navMeshAgent)) GoTo(1);
        timer = 0f;
        isClick = true;
        if (!IsWalkMiner) return;
        state = Between(randomStateTime);
        navMeshAgent!.Speed = navMeshAgentSpeed;
    }

    private void AtRest()
    {
        aiAnimation?.SetBool("runBack", true);
        if (timer <= state) return;
        index = 0;
        state = EngineRandom.Range(0, 3);
        if (Walkable(navMeshAgent)) GoTo(0);
        timer = 0f;
        if (!IsWalkMiner) return;
        patroTime = Between(randomPatroTime);
        navMeshAgent!.Speed = navMeshAgentSpeed / 2f;
    }

    /// <summary>Arrived at the strike point: sits down, sulks, then complains.</summary>
    private void Park()
    {
        index = 30;
        aiAnimation?.SetBool("isStrike", true);
        isStop = true;
        isClick = false;
        isGoBack = false;
        navMeshAgent!.Speed = 0f;
        GoTo(1);
        animIE = StartRoutine(After(stayTime, Complain));
    }

    private void Complain()
    {
        isClick = true;
        isGoBack = true;
        ClickStep("-1", () =>
        {
            BubbleHolder()?.TweenScale(1.81f, 1f);
            aiAnimation?.SetBool("idle", false);
            aiAnimation?.SetBool("runBack", false);
            aiAnimation?.SetBool("isStrike", false);
            StartRoutine(After(2f, () =>
            {
                index = 1;
                clickNum = 0;
                isStop = false;
                if (navMeshAgent != null) navMeshAgent.Speed = navMeshAgentSpeed;
                isGoBack = false;
            }));
        });
    }

    /// <summary>Says the line of the click (or of <paramref name="key"/>); the miner stands still while it talks.</summary>
    private void ClickStep(string key, Action? onDone)
    {
        if (resTip != null) resTip.Alpha = 1f;
        if (navMeshAgent != null) navMeshAgent.Speed = 0f;
        var lines = Lines();
        var text = Line(lines, string.IsNullOrEmpty(key) ? (clickNum + 1).ToString(CultureInfo.InvariantCulture) : key);
        var strike = false;
        if (name == StrikingMiner && string.IsNullOrEmpty(key))
        {
            if (text == "sitDown")
            {
                GoOnStrike();
                text = "不干了!不干了!";
                strike = true;
            }
            else if (text == "getAward" && !MethodCenter.InvokeFunc<string, bool>("GetIsGetEggMapAward", name))
            {
                NotiCenter.DispatchEvent("getBubbleEggAward", new JsonData(name).ToJson());
                text = "";
            }
            else
            {
                // Later clicks alternate between the first two lines.
                text = Line(lines, (clickNum % 2 + 1).ToString(CultureInfo.InvariantCulture));
            }
            clickNum++;
        }
        void Done()
        {
            if (!isStop && navMeshAgent != null) navMeshAgent.Speed = navMeshAgentSpeed;
            onDone?.Invoke();
        }
        if (text.Length > 0 && resTip != null)
        {
            resTip.Visible = true;
            resTip.Text = text;
            if (resTipAnim != null) resTipAnim.Play(Done);
            else Done();
        }
        else
        {
            // Nothing to say: walk on at once rather than stand until enabled again.
            Done();
        }
        if (!strike) GameManager.Instance?.DelayDo(() =>
        {
            if (index != 1) isClick = false;
        }, clickCD);
    }

    private void GoOnStrike()
    {
        isGoBack = true;
        var agent = navMeshAgent;
        index = 2;
        isClick = true;
        if (agent != null)
        {
            agent.Speed = navMeshAgentSpeed;
            agent.ResetPath();
        }
        BubbleHolder()?.TweenScale(1.3f, 1f);
        GoTo(2);
        aiAnimation?.Play("Run02");
        aiAnimation?.SetBool("idle", false);
        aiAnimation?.SetBool("canDump", false);
    }

    private JsonData? Lines()
    {
        var table = GameManager.Instance?.GetConfigDataByKey("bubbleEgg");
        return table is { IsObject: true } && table.TryGetValue(name, out var row) && row is { IsObject: true } && row.TryGetValue("str", out var str)
            ? str
            : null;
    }

    private static string Line(JsonData? lines, string key) =>
        lines is { IsObject: true } && lines.TryGetValue(key, out var line) && line != null ? line.ToString() : "";

    /// <summary>The transform two levels above the bubble's own object.</summary>
    private Transform? BubbleHolder() => resTip?.DisplayObject.SceneObject.Transform.Parent?.Parent;

    private void GoTo(int point)
    {
        if (navMeshAgent != null && point < directPoints.Length) navMeshAgent.SetDestination(directPoints[point]);
    }

    private static bool Walkable(NavMeshAgent? agent) => agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh;

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private static float Between(Vector2 range) => EngineRandom.Range(range.X, range.Y);
}
