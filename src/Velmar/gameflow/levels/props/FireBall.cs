using Platform.Engine;

/// <summary>Fire-ball state the script module keeps; hit is armed at creation and again at the start.</summary>
public class FireBall : Behaviour
{
    public bool isHit = true;
    public bool isPlay;

    protected override void OnStart() => isHit = true;
}
