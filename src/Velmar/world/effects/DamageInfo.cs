/// <summary>Tuning of the floating damage numbers, read by the script module.</summary>
[Serializable]
public class DamageInfo
{
    /// <summary>Range of the number's random offset.</summary>
    public int offsetXMin;
    public int offsetXMax;
    public int offsetYMin;
    public int offsetYMax;

    /// <summary>The box in which the turning point of the number's flight is chosen.</summary>
    public int zhuanZheDianBoxXMin;
    public int zhuanZheDianBoxXMax;
    public int zhuanZheDianBoxYMin;
    public int zhuanZheDianBoxYMax;
}
