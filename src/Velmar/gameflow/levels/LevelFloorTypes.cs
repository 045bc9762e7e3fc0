/// <summary>The floor kinds of one level, as a JSON-mapped record.</summary>
public class LevelFloorTypes
{
    public FloorType[] floorTypes = [];
}
