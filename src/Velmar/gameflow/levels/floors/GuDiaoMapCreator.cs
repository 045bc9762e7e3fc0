using System.Numerics;
using Platform.Engine;

/// <summary>The overrides of the GuDiao mode: the script module's judges that force or stop floor kinds.</summary>
public class GuDiaoMapCreator : Singleton<GuDiaoMapCreator>
{
    public bool m_isGuDiaoMode;
    public bool m_isCreatePlatformCube;

    /// <summary>True while only jump floors are to be made.</summary>
    public Func<bool>? m_judgeJumpFunc;

    /// <summary>True while no jump-attack floors are to be made.</summary>
    public Func<bool>? m_judgeStopCreateJAFunc;

    public Vector3 NextSceneStartPos { get; private set; }

    public void SetGuDiaoMode(bool isGuDiao) => m_isGuDiaoMode = isGuDiao;

    public void SetJudgeJumpFunc(Func<bool>? judge) => m_judgeJumpFunc = judge;

    public void SetJumpStopCreateJAFunc(Func<bool>? judge) => m_judgeStopCreateJAFunc = judge;

    public void SetNextSceneStartPos(Vector3 pos) => NextSceneStartPos = pos;

    public void SetCreateJACube(Vector3 pos)
    {
        if (m_isCreatePlatformCube) m_isCreatePlatformCube = false;
    }

    public void SetCreatePlatformCube(Vector3 pos)
    {
    }

    public bool IsOnlyCreateJump() => m_judgeJumpFunc?.Invoke() ?? false;

    public bool IsStopCreateJA_GuDiao() => m_judgeStopCreateJAFunc?.Invoke() ?? false;

    public bool IsStopCreateJA_Normal() => m_isGuDiaoMode && IsStopCreateJA_GuDiao();

    public void ChangeJumpProb(ref int prob)
    {
        if (m_isGuDiaoMode && IsOnlyCreateJump()) prob = 100;
    }

    /// <summary>The jump-attack variant of a GuDiao floor: platforms or a random A/D while only jumps are made, else by the current variant.</summary>
    public void ChangeFloorType(ref string variant)
    {
        if (m_isGuDiaoMode && IsOnlyCreateJump())
        {
            if (IsStopCreateJA_GuDiao()) variant = "R上下平台";
            else if (IsOnlyCreateJump()) variant = EngineRandom.Value < 0.5f ? "R跳砍/A" : "R跳砍/D";
            return;
        }
        variant = FloorUtil.curFloorRand switch
        {
            0 => "R跳砍/A",
            1 => "R跳砍/B",
            2 => "R跳砍/C",
            _ => variant,
        };
    }
}
