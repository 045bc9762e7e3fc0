using Platform.Engine;
using Platform.Physics;

/// <summary>Counts the colliders inside the bubble terrain's zone and tells the script module each new count.</summary>
public class PopoTerrain : Behaviour
{
    private int num;

    protected override void OnTriggerEnter(Collider other) => NotiCenter.DispatchEvent("popoTerrainChange", ++num);

    protected override void OnTriggerExit(Collider other) => NotiCenter.DispatchEvent("popoTerrainChange", --num);
}
