/// <summary>A test on texts: whether one holds at least two wide characters.</summary>
public static class CheckCn
{
    /// <summary>
    /// True for two or more characters outside ASCII or of codes 63 to 90 (the question mark, the
    /// commercial at, the capitals), each counting 2 against a limit of 2. Counts UTF-16 units, so a
    /// character outside the basic plane counts twice.
    /// </summary>
    public static bool isHasChzn_C(string? str)
    {
        if (str == null) return false;
        var sum = 0;
        foreach (var c in str)
        {
            if (c > 127 || c is >= (char)63 and <= (char)90) sum += 2;
            if (sum > 2) return true;
        }
        return false;
    }
}
