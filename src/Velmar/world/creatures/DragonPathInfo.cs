using Platform.Tween;

/// <summary>One leg of a serpent's path list: an authored path and either its speed or its duration.</summary>
public class DragonPathInfo
{
    public WayPointPath? path;
    public bool bIsFixedZ;

    /// <summary>True: <see cref="limitValue"/> is a speed in units per second; false: the leg's duration in seconds.</summary>
    public bool bIsLimitSpd;

    public float limitValue;
}
