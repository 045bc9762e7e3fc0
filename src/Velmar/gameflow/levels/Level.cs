/// <summary>One level's floors as the script module keeps them: a theme and parallel kind and length arrays.</summary>
public class Level
{
    public MFrameWork.FloorSceneType mFloorSceneType;
    public FloorType[] mFloorTypeArrary = [];
    public int[] mLengthArrary = [];
}
