/// <summary>Floor lengths, for the script module.</summary>
[Serializable]
public class FloorLenghth
{
    public int[] lengths = Array.Empty<int>();
}
