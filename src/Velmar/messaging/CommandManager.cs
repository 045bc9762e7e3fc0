using Platform.Engine;

/// <summary>
/// Runs commands and records them, with player animations, positions and rotations, against a clock
/// that its owner advances once per fixed step. Times are kept to the millisecond.
/// </summary>
public class CommandManager
{
    public List<string> CommandSet = [];
    public List<string> AnimaCommand = [];
    public List<double> mFrameList = [];
    public List<double> mAnimaFrameList = [];
    public List<double> mPosFrameList = [];
    public List<double> mRoatFrameList = [];
    public List<Vector3Obj> mPosList = [];
    public List<Vector3Obj> mRoationList = [];
    public float mTime;

    public void CommandUpdate() => mTime += FrameClock.FixedDeltaTime;

    public void ExecutiveCommand(BaseCommand command)
    {
        CommandSet.Add(command.CommandDes);
        mFrameList.Add(SetDouble(mTime, 1000));
        command.ExecuteCommand();
    }

    public void RecordPlayerAnima(string name)
    {
        AnimaCommand.Add(name);
        mAnimaFrameList.Add(SetDouble(mTime, 1000));
    }

    public void RecordPlayerPos(Vector3Obj pos)
    {
        mPosList.Add(new Vector3Obj(SetDouble((float)pos.x, 1000), SetDouble((float)pos.y, 1000), SetDouble((float)pos.z, 1000)));
        mPosFrameList.Add(SetDouble(mTime, 1000));
    }

    /// <summary>Keeps the caller's record itself, unrounded.</summary>
    public void RecordPlayerRoat(Vector3Obj roation)
    {
        mRoationList.Add(roation);
        mRoatFrameList.Add(SetDouble(mTime, 1000));
    }

    /// <summary><paramref name="num"/> rounded to 1/<paramref name="num2"/>: the product and its rounding (halves to even) in single precision, the division in double.</summary>
    public double SetDouble(float num, int num2)
    {
        var product = num2 * num;
        var rounded = MathF.Round(product, MidpointRounding.ToEven);
        return (double)rounded / num2;
    }

    public void OnDestroy() { }
}
