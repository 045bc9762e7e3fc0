namespace MFrameWork;

/// <summary>A level's barrier maps and floors as a JSON-mapped record of the script module.</summary>
public class LevelData
{
    public string[] barrierMaps = [];
    public FloorType[] floorTypes = [];
    public List<FloorSceneType> floorScenceType = new();
    public List<FloorType[]> floorTypesList = new();
    public int[] floorLengths = [];

    public void Init()
    {
    }
}
