using Platform.Engine;

/// <summary>Award trail state the script module keeps; the host gives it no behaviour.</summary>
public class AwardTrail : Behaviour
{
    public bool isMove;
}
