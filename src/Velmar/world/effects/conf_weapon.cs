namespace MFrameWork;

/// <summary>A row of the weapon table; the values are read by the script module.</summary>
public class conf_weapon
{
    public string name = "";
    public int jumpAttack;
    public int upDown_noEnemy;
    public int upDown_Enemy;
    public double strop;
}
