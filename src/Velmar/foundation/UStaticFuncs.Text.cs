using System.Globalization;

public static partial class UStaticFuncs
{
    /// <summary>The decimal text of <paramref name="i"/>, zero-filled in front to <paramref name="count"/> characters.</summary>
    public static string NumberToStringWithCount(int i, int count) => i.ToString(CultureInfo.InvariantCulture).PadLeft(count, '0');
}
