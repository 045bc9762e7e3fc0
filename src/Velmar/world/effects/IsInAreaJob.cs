using System.Numerics;

/// <summary>
/// For every element, whether its point lies in its sector: within half the sector's angle of its facing
/// and nearer than its radius (scaled by x of the scale). Reads only <see cref="jobStctArr"/> and writes
/// only <see cref="isInCrileArr"/>, so parts of it may run on several threads.
/// </summary>
public struct IsInAreaJob
{
    private const float Rad2Deg = 57.29578f;

    public jobStct[] jobStctArr;
    public bool[] isInCrileArr;

    public readonly void Execute()
    {
        for (var i = 0; i < jobStctArr.Length && i < isInCrileArr.Length; i++)
        {
            ref readonly var e = ref jobStctArr[i];
            var d = e.pos - e.gobjPos;
            var length = d.Length();
            // A point on the origin faces every way; rounding must not push the cosine past ±1.
            var angle = length > 0f ? MathF.Acos(Math.Clamp(Vector3.Dot(d / length, e.forward), -1f, 1f)) * Rad2Deg : 0f;
            isInCrileArr[i] = angle < e.areaAngle * 0.5f && length < e.lossyScale.X * e.radius && e.isTure;
        }
    }
}
