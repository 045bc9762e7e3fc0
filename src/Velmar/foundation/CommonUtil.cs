using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Engine;

/// <summary>GUID texts, number lists, bit counts and the clipboard.</summary>
public static class CommonUtil
{
    /// <summary>Puts <paramref name="text"/> on the system clipboard.</summary>
    public static void CopyText(string text) => Clipboard.Text = text ?? "";

    private static readonly Regex GuidPattern = new(
        @"^[0-9a-fA-F]{8}\-[0-9a-fA-F]{4}\-[0-9a-fA-F]{4}\-[0-9a-fA-F]{4}\-[0-9a-fA-F]{12}$", RegexOptions.CultureInvariant);

    public static bool IsGuidValid(string? inputGuid) => !string.IsNullOrEmpty(inputGuid) && GuidPattern.IsMatch(inputGuid);

    /// <summary>Each GUID quoted, joined with ","; absent for an empty list.</summary>
    public static string? ConvertGuidToString(List<Guid> vGuids)
    {
        if (vGuids == null || vGuids.Count == 0) return null;
        return string.Join(",", vGuids.Select(g => "'" + g.ToString("D") + "'"));
    }

    public static string CollectionToString(IEnumerable<long> coll, string separator) =>
        string.Join(separator, coll.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The parts as integers: -1 for an empty part, 0 for one that is not a number.</summary>
    public static int[] StringToArray(string sContent, char cSeparator) =>
        sContent.Split(cSeparator).Select(s => typeParser.intParse(s, -1)).ToArray();

    public static int GetStringLength(string sStr) => Encoding.Default.GetByteCount(sStr);

    public static uint BitCountInUint32(uint iParam) => (uint)BitOperations.PopCount(iParam);
}
