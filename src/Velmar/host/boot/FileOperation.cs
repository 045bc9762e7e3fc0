using System.Text;
using Platform.Engine;

/// <summary>Writes the configuration files of the editors.</summary>
public static class FileOperation
{
    /// <summary>Replaces the file with the text (UTF-8 with a byte-order mark, then a line break); a failure is logged, not raised.</summary>
    public static void FileWrite(string path, string data)
    {
        try
        {
            // The editors' streaming-assets root may be given as a file URL.
            if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) path = new Uri(path).LocalPath;
            var bytes = new UTF8Encoding(true).GetPreamble().Concat(Encoding.UTF8.GetBytes(data + Environment.NewLine)).ToArray();
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.ToString());
        }
    }
}
