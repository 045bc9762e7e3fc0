/// <summary>What the error capture does with caught errors; the numbers are those of the mode file.</summary>
public enum LogHandleType
{
    IgnoreLog = 0,
    OnlyShowLog = 1,
    BlockAfterShowLog = 2,
    CustomLog = 3,
}
