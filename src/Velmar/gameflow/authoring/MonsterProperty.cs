using System.Globalization;
using System.Numerics;

namespace FrightCreator;

/// <summary>
/// One spawn point of a fight map. Every value but "t" and "hp" is kept as text, as the fight map has
/// always been written: the difficulty a decimal number, the position fixed-point with one decimal.
/// </summary>
[Serializable]
public class MonsterProperty
{
    public string id = "1001";
    public string diffcult = "0.5";
    public float t;
    public int hp;
    public string posX = "0";
    public string posY = "0";
    public string posZ = "0";

    /// <summary>
    /// The spawn point's depth is stored 15 units nearer than the floor scene's local position, so that
    /// a point at z 15 reads "0.0".
    /// </summary>
    public const float DepthOffset = 15f;

    /// <summary>Writes the position texts from a local position under the floor scene (z minus 15, one decimal each).</summary>
    public void SetPos(Vector3 vector)
    {
        posX = Fixed(vector.X);
        posY = Fixed(vector.Y);
        posZ = Fixed(vector.Z - DepthOffset);
    }

    private static string Fixed(float value) => value.ToString("F1", CultureInfo.InvariantCulture);
}
