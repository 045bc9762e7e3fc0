/// <summary>Tile kinds of an <see cref="AStarMapData"/> grid, stored as bytes.</summary>
public enum TiledEnum : byte
{
    Road = 0,
    Wall = 1,
    Event = 10,
}
