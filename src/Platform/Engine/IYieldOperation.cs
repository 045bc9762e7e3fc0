namespace Platform.Engine;

/// <summary>Anything a routine can wait for: it resumes in the first frame that finds it done.</summary>
public interface IYieldOperation
{
    bool IsDone { get; }
}
