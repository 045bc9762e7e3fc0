using Platform.Engine;

namespace MFrameWork;

/// <summary>The marker of a floor template: values set on the template for the script module.</summary>
public class Floor : Behaviour
{
    public FloorSceneType mFloorScenceType;
    public FloorType mFloortype;
    public string mRunFloorType = "";
    public int mFloorNumber;
    public bool isEnd;
}
