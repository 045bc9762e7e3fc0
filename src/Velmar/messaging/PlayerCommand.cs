/// <summary>A command that runs one action.</summary>
public class PlayerCommand : BaseCommand
{
    /// <summary>
    /// Null after the parameterless constructor until Init supplies an action; while it is null,
    /// ExecuteCommand does nothing.
    /// </summary>
    protected Action? comdFunction;

    public PlayerCommand() { }

    public PlayerCommand(Action? comdFunction, string commandDes) => Init(comdFunction, commandDes);

    /// <summary>
    /// A repeated call overwrites both values, so one instance can be reused.
    /// </summary>
    public void Init(Action? comdFunction, string commandDes)
    {
        this.comdFunction = comdFunction;
        this.commandDes = commandDes;
    }

    public override void ExecuteCommand() => comdFunction?.Invoke();
}
