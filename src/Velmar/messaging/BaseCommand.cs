/// <summary>A recorded command; the base does nothing.</summary>
public class BaseCommand
{
    protected string commandDes = "";

    public string CommandDes
    {
        get => commandDes;
        set => commandDes = value;
    }

    public virtual void ExecuteCommand() { }

    public virtual void UnDoCommand() { }
}
