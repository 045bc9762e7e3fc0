using System.Globalization;

/// <summary>File helpers called by name by the script module.</summary>
public static class FileUtils
{
    private static readonly string[] Units = { "K", "M", "G", "T" };

    /// <summary>"512B" below 1024, else the size in K, M, G or T with <paramref name="floatSize"/> decimals ("1.50K").</summary>
    public static string FileSizeToString(long fileSize, int floatSize = 2)
    {
        if (fileSize < 1024) return fileSize.ToString(CultureInfo.InvariantCulture) + "B";
        double value = fileSize;
        var unit = -1;
        while (unit < Units.Length - 1 && (unit < 0 || value >= 1024))
        {
            value /= 1024;
            unit++;
        }
        return value.ToString("F" + Math.Max(0, floatSize).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) + Units[unit];
    }

    /// <summary>Copies a folder tree, overwriting files of the same name.</summary>
    public static void CopyDirectory(string source, string target)
    {
        if (!Directory.Exists(target)) Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source))
            File.Copy(file, target + "/" + Path.GetFileName(file), overwrite: true);
        foreach (var folder in Directory.GetDirectories(source))
            CopyDirectory(folder, target + "/" + Path.GetFileName(folder));
    }
}
