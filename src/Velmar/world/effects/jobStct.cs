using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>One element of an <see cref="IsInAreaJob"/>: a point, a sector (origin, facing, angle, radius) and the result slot; 60 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct jobStct
{
    public Vector3 pos;
    public Vector3 gobjPos;
    public Vector3 forward;
    public Vector3 lossyScale;
    public int areaAngle;
    public float radius;
    public bool isTure;
    public bool isInCrile;
}
