using System.Collections;
using MFrameWork.Event;
using Platform.Animation;
using Platform.Engine;
using Platform.Tween;

/// <summary>
/// A trader of the home scene: sitting ones idle through stand clips with an extra clip (writing,
/// stamping) at least every fifth loop; walking ones stroll out and back along their local x for ever,
/// with random pauses. The script module starts and stops it with <see cref="MainOnEnable"/> and
/// <see cref="MainOnDisable"/>.
/// </summary>
public sealed class TradingMinerAI : Behaviour
{
    public enum MinerType
    {
        Sit = 1,
        MySit = 2,
        Move = 3,
    }

    public MinerType minerType = MinerType.Sit;
    public Animator? anim;
    public bool isExtraAnimPlaying;
    public List<string> extraAnimName = ["maobi", "gaizhang"];
    public List<string> standAnimName = ["stand01", "stand03"];
    public List<string> myStandAnimName = ["stand01", "stand02", "stand03"];
    public float move_x;
    public float normMoveSpeed = 5f;
    public float initMove_x;
    public float initRoat_y;
    public int maxPlayExtraAnim = 5;

    /// <summary>Stand loops since the last extra clip.</summary>
    public int curPlayExtraAnim;

    public Routine? loopIE;
    public bool isAnimStop;
    public TweenHandle? moveTW;
    public TweenHandle? roatTW;

    protected override void OnCreate()
    {
        anim = GetComponent<Animator>();
        initMove_x = Transform.LocalPosition.X;
        initRoat_y = Transform.LocalEulerAngles.Y;
        move_x = -initMove_x;
        foreach (var extra in extraAnimName) anim.SetTarget(extra).OnCompleted(_ => StartAI());
    }

    public void MainOnEnable() => StartAI();

    public void StartAI(string animName = "")
    {
        isExtraAnimPlaying = false;
        switch (minerType)
        {
            case MinerType.Sit:
                PlayStrAnim("", true, 0.1f);
                break;
            case MinerType.MySit:
                PlayStrAnim(animName, true, 0.1f);
                break;
            case MinerType.Move:
                anim?.Play("BzoShuDuiZou");
                MinerMove(true, 0f);
                break;
        }
    }

    public void MainOnDisable()
    {
        roatTW?.Kill();
        moveTW?.Kill();
        StopRoutine(loopIE);
        roatTW = null;
        moveTW = null;
    }

    public void StopAnim() { }

    private void PlayStrAnim(string name, bool isLoop = true, float crossTime = 0.3f)
    {
        StopRoutine(loopIE);
        if (string.IsNullOrEmpty(name)) name = Pick(minerType == MinerType.MySit ? myStandAnimName : standAnimName);
        anim?.CrossFadeInFixedTime(name, crossTime);
        if (!isLoop) return;
        if (curPlayExtraAnim >= maxPlayExtraAnim || EngineRandom.Value > 0.8f)
        {
            // The extra clip's last frame starts the miner again.
            curPlayExtraAnim = 0;
            isExtraAnimPlaying = true;
            anim?.CrossFadeInFixedTime(Pick(extraAnimName), 0.05f);
            return;
        }
        curPlayExtraAnim++;
        if (SceneObject.ActiveInHierarchy) loopIE = StartRoutine(StandAgain(EngineRandom.Range(5f, 8f)));
    }

    private IEnumerator StandAgain(float seconds)
    {
        yield return Wait.Seconds(seconds);
        PlayStrAnim("", true, 0.3f);
    }

    /// <summary>One leg of the stroll, out to <see cref="move_x"/> or back to <see cref="initMove_x"/>; the next follows on arrival.</summary>
    private void MinerMove(bool isMoveMax = true, float delayTime = 0f)
    {
        roatTW?.Kill();
        moveTW?.Kill();
        var duration = EngineRandom.Range(3f, 8f);
        var turnOut = EngineRandom.Range(-0.7f, 0.5f);
        var armed = EngineRandom.Value > 0.6f;
        if (anim != null) anim.Speed = normMoveSpeed / duration;
        roatTW = Transform.TweenLocalRotate(new System.Numerics.Vector3(0f, initRoat_y * (isMoveMax ? -1f : 1f), 0f), 0.5f);
        moveTW = Transform.TweenLocalMoveX(isMoveMax ? move_x : initMove_x, duration)
            .SetEase(Ease.Linear)
            .SetDelay(delayTime)
            .OnUpdate(() =>
            {
                if (!armed || MathF.Abs(Transform.LocalPosition.X - turnOut) > 0.1f) return;
                armed = false;
                anim?.CrossFadeInFixedTime("BzoShuDuiZou_PaoQi", 0.1f);
            })
            .OnComplete(() => MinerMove(!isMoveMax, EngineRandom.Range(0f, 15f)));
    }

    private static string Pick(List<string> names) => names.Count == 0 ? "" : names[EngineRandom.Range(0, names.Count)];
}
