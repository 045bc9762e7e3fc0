using Platform.Engine;

/// <summary>A mount point that script code reads.</summary>
public class UIMount : Behaviour
{
    public Transform? GNode;
}
