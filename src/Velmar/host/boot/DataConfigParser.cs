using Platform.Engine;
using Platform.Json;

/// <summary>
/// Reads and writes one JSON configuration file of the streaming-assets folder "Config": UTF-8 with a
/// byte-order mark, one object whose members are the record's public fields, then a line break.
/// </summary>
public class DataConfigParser<T> where T : new()
{
    /// <summary>A new record from the file; an empty or missing file fails with a file-not-found error.</summary>
    public static T Read(string path)
    {
        var text = SyncTextReader.GetTextForStreamingAssets(path);
        if (string.IsNullOrEmpty(text)) throw new FileNotFoundException("数据文件丢失，请确定是否被误删：" + path, path);
        text = text.Replace("\r\n", "");
        // Files are written with a byte-order mark, which is dropped; a file saved without one keeps its first character.
        if (text[0] == '\uFEFF') text = text.Substring(1);
        var record = new T();
        JsonMapping.Populate(record!, text);
        return record;
    }

    /// <summary>Writes the record as compact JSON; allowed only inside the editors.</summary>
    public static void Write(T config, string path)
    {
        if (AppInfo.Platform is not (RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor))
            throw new NotSupportedException("数据文件只允许在编辑器环境下被写入");
        FileOperation.FileWrite(path, JsonMapping.ToJson(config));
    }
}
