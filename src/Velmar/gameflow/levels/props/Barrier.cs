using Platform.Engine;

/// <summary>Barrier state the script module keeps; the host gives it no behaviour.</summary>
public class Barrier : Behaviour
{
    public bool isShow;
}
