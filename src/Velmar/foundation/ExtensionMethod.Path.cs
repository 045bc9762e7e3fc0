using Platform.Engine;
using Platform.Tween;

/// <summary>Extensions on authored paths.</summary>
public static partial class ExtensionMethod
{
    /// <summary>The sum of the path's way-point segment lengths; 0 for a missing path.</summary>
    public static float GetPathLength(this WayPointPath? path) => path.IsAlive() ? path.StraightLength() : 0f;
}
