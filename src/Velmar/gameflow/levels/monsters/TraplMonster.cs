using Platform.Json;

namespace MF;

/// <summary>Stats of a trap: ground, wall and rolling thorns and arrows.</summary>
public class TraplMonster : MonsterBase
{
    public int mHurt;
    public float mSpeed;
    public float mRange;

    public int MHurt { get => mHurt; set => mHurt = value; }
    public float MSpeed { get => mSpeed; set => mSpeed = value; }
    public float MRange { get => mRange; set => mRange = value; }

    /// <summary>Sets every stat from the row; absent members and members of another kind give the defaults.</summary>
    internal void Fill(JsonData? row)
    {
        mHurt = row.GetValueInt("hurt", 0);
        mSpeed = row.GetValueFloat("speed", 0);
        mRange = row.GetValueFloat("range", 0);
    }
}
