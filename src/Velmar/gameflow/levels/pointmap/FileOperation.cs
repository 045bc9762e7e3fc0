using System.Text;

namespace MapRuntime;

public static class FileOperation
{
    /// <summary>The whole file as UTF-8 text; empty when it does not exist or cannot be read (the error is logged).</summary>
    public static string FileRead(string path)
    {
        if (!File.Exists(path)) return "";
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogHelper.LogError("FileRead: {0}", ex.Message);
            return "";
        }
    }
}
