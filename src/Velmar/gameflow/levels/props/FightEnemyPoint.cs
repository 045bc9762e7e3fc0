using Platform.Engine;

namespace Fight;

/// <summary>Marks a fight enemy spawn point for the script module.</summary>
public class FightEnemyPoint : Behaviour
{
    public SceneObject? BloodGb;
}
