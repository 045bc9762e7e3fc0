namespace Platform.Tween;

/// <summary>How a path tween runs between its way points.</summary>
public enum PathKind
{
    /// <summary>Straight lines.</summary>
    Linear = 0,
    /// <summary>A Catmull-Rom curve through every way point.</summary>
    CatmullRom = 1,
}
