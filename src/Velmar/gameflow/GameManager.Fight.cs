using Platform.Engine;

/// <summary>The player and the monster count of the current fight, set by the script module for the audio rules.</summary>
public partial class GameManager
{
    private Transform? fightPlayer;
    private int curMonsterNum;

    public virtual void SetFightPlayer(Transform? player) => fightPlayer = player;

    public virtual Transform? GetFightPlayer() => fightPlayer;

    public virtual void SetCurMonsterNum(int monsterNum) => curMonsterNum = monsterNum;

    public virtual int GetMonsterNum() => curMonsterNum;
}
