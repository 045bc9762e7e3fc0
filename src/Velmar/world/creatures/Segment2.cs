using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// One rigid link of a chain body: it runs from <see cref="a"/> (the trailing end) to <see cref="b"/> (the
/// leading end) with length <see cref="len"/> in the direction given by two angles in radians, and draws
/// its object at its middle, facing along it. Positions are local positions of the drawn objects.
/// </summary>
public class Segment2
{
    public static int id;
    public static bool bIsFixedX;
    public static bool bIsFixedY;
    public static bool bIsFixedZ;
    public static Vector3 m_xdir = Vector3.UnitX;
    public static Vector3 m_ydir = Vector3.UnitY;
    public static Vector3 m_zdir = Vector3.UnitZ;
    public static float m_HeadAgZ;

    /// <summary>The up direction every drawn object is turned with.</summary>
    public static Vector3 UpDir = Vector3.UnitY;

    public Vector3 a;
    public Vector3 b;
    public float len;

    /// <summary>Around the up axis: the angle in the x-z plane from +x towards +z.</summary>
    public float angle1;

    /// <summary>From the up axis: 0 points straight up.</summary>
    public float angle2;

    public SceneObject? sphere;
    public SceneObject? sylinder;
    public bool bIsHead;
    public bool bIsFirst;
    public Vector2 zRange = new(-50f, 50f);

    public Segment2(Vector3 vector3, float len_, float angle1_, float angle2_, SceneObject? mGb)
    {
        a = vector3;
        len = len_;
        angle1 = angle1_;
        angle2 = angle2_;
        sylinder = mGb;
        update();
    }

    public Segment2(Segment2 parent_, float len_, float angle1_, float angle2_, SceneObject? mGb)
        : this(parent_.b, len_, angle1_, angle2_, mGb)
    {
    }

    /// <summary>Aims the link at <paramref name="pos"/> and moves its start so that its end lands there; <see cref="b"/> waits for <see cref="update"/>.</summary>
    public void Follow(Vector3 pos)
    {
        var d = pos - a;
        Aim(d);
        a = pos - Normalized(d) * len;
    }

    public void update()
    {
        calculateB();
        DrawLine();
    }

    public void SetA(Vector3 a_)
    {
        a = a_;
        update();
    }

    public void calculateB()
    {
        var s = MathF.Sin(angle2);
        b = a + len * new Vector3(s * MathF.Cos(angle1), MathF.Cos(angle2), s * MathF.Sin(angle1));
    }

    /// <summary>Places the drawn object at the middle of the link, facing along it; makes a cylinder when there is none.</summary>
    public void DrawLine()
    {
        sylinder ??= Cylinder();
        if (!sylinder.IsAlive()) return;
        var t = sylinder.Transform;
        t.LocalPosition = (a + b) * 0.5f;
        t.Rotation = EngineMath.LookRotation(b - a, UpDir);
        t.LocalScale = Vector3.One;
    }

    /// <summary>Where the start would go to follow <paramref name="targetPos"/>; aims the link but does not move it. The flags are not used.</summary>
    public Vector3 GetNextPos(Vector3 targetPos, bool bIsFixedX, bool bIsFixedY, bool bIsFixedZ)
    {
        var d = targetPos - a;
        Aim(d);
        return targetPos - Normalized(d) * len;
    }

    /// <summary>Aims the link from <paramref name="start"/> towards <paramref name="end"/> and starts it there; <see cref="b"/> is left as it was.</summary>
    public void Reset(Vector3 start, Vector3 end)
    {
        Aim(end - start);
        a = start;
    }

    public void ResetZ()
    {
        if (!sylinder.IsAlive()) return;
        var z = sylinder.Transform.LocalPosition.Z;
        a.Z = z;
        b.Z = z;
    }

    public void NormalizeZ(float z) { }

    public static void SetXYZDir(Vector3 xdir, Vector3 ydir, Vector3 zdir)
    {
        m_xdir = xdir;
        m_ydir = ydir;
        m_zdir = zdir;
    }

    public static void SetFixedXYZ(bool _bIsFixedX, bool _bIsFixedY, bool _bIsFixedZ)
    {
        bIsFixedX = _bIsFixedX;
        bIsFixedY = _bIsFixedY;
        bIsFixedZ = _bIsFixedZ;
    }

    public static void SetHeadAgZ(float z) => m_HeadAgZ = z;

    private void Aim(Vector3 d)
    {
        angle1 = MathF.Atan2(d.Z, d.X);
        angle2 = MathF.Atan2(MathF.Sqrt(d.X * d.X + d.Z * d.Z), d.Y);
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    private static SceneObject Cylinder()
    {
        var so = new SceneObject("Cylinder");
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Cylinder);
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        return so;
    }
}
