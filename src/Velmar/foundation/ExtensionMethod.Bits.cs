public static partial class ExtensionMethod
{
    // Positions count from 1 (the lowest bit) and wrap every 32.
    private static int Shift(int i) => (i - 1) & 31;

    /// <summary>v 0 clears bit <paramref name="i"/>, v 1 sets it, any other v changes nothing.</summary>
    public static void SetTargetBit(this ref int n, int i, int v)
    {
        var mask = 1 << Shift(i);
        if (v == 0) n &= ~mask;
        else if (v == 1) n |= mask;
    }

    public static int ChangeBit(this int n, int i, int v)
    {
        SetTargetBit(ref n, i, v);
        return n;
    }

    /// <summary>0 or 1; a set position 32 reads -1 (the sign bit shifted down).</summary>
    public static int GetTargetBit(this int n, int i)
    {
        var s = Shift(i);
        return (n & (1 << s)) >> s;
    }

    /// <summary>Whether the bit reads 1: a set position 32 reads -1, so it gives false.</summary>
    public static bool GetTargetBoolean(this int n, int i) => GetTargetBit(n, i) == 1;
}
