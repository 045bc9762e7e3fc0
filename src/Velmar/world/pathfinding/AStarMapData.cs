/// <summary>
/// A grid of tile kinds for <see cref="AStar"/>: cell (x, y) with 0 ≤ x &lt; <see cref="width"/> and
/// 0 ≤ y &lt; <see cref="height"/>. Flat cell indices read x = idx / w and y = idx mod w.
/// </summary>
public class AStarMapData
{
    public int width;
    public int height;
    public byte[,] map;
    public Dictionary<int, TiledEnum> tileColliderPosDic = new();

    public AStarMapData(int w, int h, TiledEnum num = TiledEnum.Road)
    {
        width = w;
        height = h;
        map = new byte[w, h];
        if (num != TiledEnum.Road)
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                    map[x, y] = (byte)num;
    }

    public void ChangeTiledData(int x, int y, TiledEnum num) => map[x, y] = (byte)num;

    /// <summary>
    /// Sets the cell of a flat index and records the index with its kind. An index outside the grid raises an
    /// index error before anything is recorded, so the recorded indices always name real cells.
    /// </summary>
    public void ChangeTiledData(int idx, TiledEnum num)
    {
        int x = GetX(idx), y = GetY(idx);
        if ((uint)x >= (uint)map.GetLength(0) || (uint)y >= (uint)map.GetLength(1))
            throw new IndexOutOfRangeException($"Flat cell index {idx} is cell ({x}, {y}), outside the {width} x {height} grid.");
        tileColliderPosDic[idx] = num;
        map[x, y] = (byte)num;
    }

    /// <summary>Marks each flat index as a wall, in order; stops with an index error at the first index outside the grid.</summary>
    public void AddWall(int[] colliders)
    {
        foreach (var idx in colliders) ChangeTiledData(idx, TiledEnum.Wall);
    }

    public TiledEnum GetTiledData(int x, int y) => (TiledEnum)map[x, y];

    public int GetX(int idx, int _width = -1) => idx / (_width == -1 ? width : _width);

    public int GetY(int idx, int _width = -1) => idx % (_width == -1 ? width : _width);

    public Dictionary<int, TiledEnum> GetColliderPosDic() => tileColliderPosDic;
}
