/// <summary>The pond data the script module hands every creature: which of the three leaves a frog sits on.</summary>
public sealed class PondManager
{
    public bool[] BjumpPointArrary = new bool[3];
}
