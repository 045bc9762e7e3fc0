using System.Globalization;
using System.Xml;
using System.Xml.Serialization;
using Platform.Engine;

/// <summary>
/// Per-template reference counts of script components, from which every instance gets its own data key.
/// The table is process-wide and emptied by every conversion that adds a component. In the editor it can
/// be read back from the cache file; the player never reads or writes that file.
/// </summary>
public class PlaceholderDataKeys : IDataKeyLocator
{
    public const string CacheFolder = "/Resources_ext/AutoLoad/GameJsonData/";
    public const string CacheFile = "DataKeyCache.txt";
    public const string MissingKeyText = "未找到对应的数据索引，请确认是否预先加入缓存AddDataKeyCache";

    /// <summary>Reference key (instance id of the target, then the script type's short name) to count, each 1 or more.</summary>
    public static SerializableDictionary<string, int> references = new();

    public static string DataKeyCacheFileName = "";

    private static string ReferenceKey(SceneObject target, Type type) =>
        target.InstanceId.ToString(CultureInfo.InvariantCulture) + type.Name;

    /// <summary>One more instance of <paramref name="type"/> on <paramref name="target"/>; <paramref name="originalKey"/> plays no part.</summary>
    public void AddDataKeyCache(object originalKey, SceneObject target, Type type)
    {
        var key = ReferenceKey(target, type);
        references[key] = references.GetValueOrDefault(key) + 1;
    }

    /// <summary>One instance fewer; the key goes when its count reaches 0. An absent key changes nothing.</summary>
    public void RemoveDataKeyCache(SceneObject target, Type type)
    {
        var key = ReferenceKey(target, type);
        if (!references.TryGetValue(key, out var count)) return;
        if (count <= 1) references.Remove(key);
        else references[key] = count - 1;
    }

    /// <summary>The original key without "/", "_", the type's short name, "_" and the current count.</summary>
    public object GetLinkDataKeyByInstance(object originalKey, SceneObject target, Type type)
    {
        if (!references.TryGetValue(ReferenceKey(target, type), out var count))
            throw new KeyNotFoundException(MissingKeyText);
        var original = Convert.ToString(originalKey, CultureInfo.InvariantCulture) ?? "";
        return original.Replace("/", "", StringComparison.Ordinal) + "_" + type.Name + "_" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Empties the table; in the editor also deletes the cache file.</summary>
    public static void ClearCache()
    {
        references.Clear();
        if (!AppInfo.IsEditor) return;
        var path = GetCacheFilePath();
        if (File.Exists(path)) File.Delete(path);
        DataKeyCacheFileName = "";
    }

    /// <summary>The cache file under the data folder; its folder is made when missing.</summary>
    public static string GetCacheFilePath()
    {
        var folder = AppFolders.DataPath + CacheFolder;
        Directory.CreateDirectory(folder);
        return folder + CacheFile;
    }

    public void Initialize()
    {
    }

    public void WriteCacheFile(string jsonPath)
    {
    }

    /// <summary>In the editor, makes the cache file's table the table; nothing when the file is missing or in the player.</summary>
    public void ReadCacheFile(string jsonPath)
    {
        if (!AppInfo.IsEditor) return;
        var path = GetCacheFilePath();
        if (!File.Exists(path)) return;
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        var table = (SerializableDictionary<string, int>?)new XmlSerializer(typeof(SerializableDictionary<string, int>)).Deserialize(reader);
        references = table ?? new SerializableDictionary<string, int>();
    }

    internal static void Reset()
    {
        references = new SerializableDictionary<string, int>();
        DataKeyCacheFileName = "";
    }
}
