/// <summary>A record with a weight for weighted random picks; table rows derive from it.</summary>
public class RandomObject
{
    public int Weight { get; set; }
}
