/// <summary>Three numbers in double precision, as records store positions.</summary>
public class Vector3Obj
{
    public double x;
    public double y;
    public double z;

    public Vector3Obj() { }

    public Vector3Obj(double x, double y, double z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}
