using Platform.Engine;

namespace VX.Framework;

/// <summary>The ambience emitters of a map, started by the script module through the sound facade.</summary>
public class MapAmbDatabase : DataAsset
{
    public string databaseName = "";
    public List<MapAmbData> mapAmbs = new();
}
