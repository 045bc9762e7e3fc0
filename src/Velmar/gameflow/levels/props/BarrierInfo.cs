/// <summary>Barrier data for the script module; it has no members.</summary>
public class BarrierInfo
{
}
