using Platform.Engine;
using Platform.Physics;

/// <summary>A trigger zone that answers only the player: a collider whose object carries the tag "Player".</summary>
public abstract class PlayerZone : Behaviour
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsAlive() && other.SceneObject.CompareTag(PlayerTag)) OnPlayerEnter();
    }

    protected abstract void OnPlayerEnter();
}
