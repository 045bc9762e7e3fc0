using System.Text;

/// <summary>Splits table text into rows of cells: every non-empty line, double quotes dropped.</summary>
public static class CSCSV
{
    private static readonly char[] LineBreaks = ['\r', '\n'];

    /// <summary>Appends the rows of a UTF-8 file; a missing file raises the file system's error.</summary>
    public static bool OpenCSVFile(ref List<string[]> mycsvdt, string filepath)
    {
        ParseFile(ref mycsvdt, File.ReadAllText(filepath, Encoding.UTF8));
        return true;
    }

    /// <summary>Appends each non-empty line split on tabs, empty cells kept.</summary>
    public static void ParseFile(ref List<string[]> mycsvdt, string sContent)
    {
        mycsvdt ??= new List<string[]>();
        if (string.IsNullOrEmpty(sContent)) return;
        foreach (var line in sContent.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries))
            mycsvdt.Add(line.Replace("\"", "").Split('\t'));
    }

    /// <summary>As <see cref="ParseFile(ref List{string[]}, string)"/>, split on any of spliters into at most countLimit cells.</summary>
    public static void ParseFile(ref List<string[]> mycsvdt, string sContent, int countLimit, char[] spliters)
    {
        mycsvdt ??= new List<string[]>();
        if (string.IsNullOrEmpty(sContent)) return;
        foreach (var line in sContent.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries))
            mycsvdt.Add(line.Replace("\"", "").Split(spliters, countLimit));
    }
}
