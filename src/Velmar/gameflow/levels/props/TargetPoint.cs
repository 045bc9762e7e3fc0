/// <summary>Tells the script module that the player reached the target, then goes back to its pool.</summary>
public class TargetPoint : PlayerZone
{
    protected override void OnPlayerEnter()
    {
        NotiCenter.DispatchEvent("onPlayerEnterTargetPoint");
        PoolerManager.Put(SceneObject);
    }
}
