/*
 * Carries an award's data in plain mutable fields, with no logic of its own; sort starts at 100,
 * the counts at 0.
 */
using Platform.Json;

/// <summary>One award item as the script module's views show it.</summary>
public class AwardInfo
{
    public int sort = 100;
    public int nums;
    public int costNums;
    public string name = "";
    public string desc = "";
    public string pkgName = "";
    public string resName = "";
    public string poolIndex = "";
    public string type = "";
    public string key = "";
    public string essKey = "";
    /// <summary>
    /// Null until assigned, unlike the text fields, which start empty.
    /// </summary>
    public JsonData? value;
    public string extend1 = "";
    public string extend2 = "";
    public string extend3 = "";
}
