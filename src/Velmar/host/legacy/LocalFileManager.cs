using System.Globalization;
using Platform.Engine;

/// <summary>
/// The older pipeline's index of the bundle files in the local cache: each file by its name up to the
/// first ".", lower-cased, to its full path. The index is filled only by <see cref="LoadAllLocalFileInfo"/>
/// and emptied on every return to login.
/// </summary>
public class LocalFileManager : TSingleton<LocalFileManager>
{
    private readonly Dictionary<string, string> _fileInfoDic = new(StringComparer.Ordinal);
    private bool _isEditorAndTest;

    // The cache folder, or in test mode the editor's test resources beside the data folder.
    private string _mainUrl => _isEditorAndTest
        ? Path.GetFullPath(AppFolders.DataPath) + "/../Assets/RemoteResources_test/" + UStaticFuncs.GetPlatformFolder(AppInfo.Platform) + "/"
        : UStaticFuncs.ConfigSaveDir;

    public void SetTest(bool test) => _isEditorAndTest = test;

    /// <summary>Indexes every file below the root folder, except ".manifest" and ".meta" files; a later file of one key replaces the earlier.</summary>
    public void LoadAllLocalFileInfo() => LoadLocalFileInfo(_mainUrl);

    private void LoadLocalFileInfo(string folderPath)
    {
        if (!Directory.Exists(folderPath)) return;
        foreach (var file in Directory.EnumerateFiles(folderPath, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(".manifest", StringComparison.Ordinal) || name.EndsWith(".meta", StringComparison.Ordinal)) continue;
            AddLocalFileInfo(name, file.Replace('\\', '/'));
        }
    }

    private void AddLocalFileInfo(string fileName, string fileUrl)
    {
        var dot = fileName.IndexOf('.');
        _fileInfoDic[(dot < 0 ? fileName : fileName[..dot]).ToLowerInvariant()] = fileUrl;
    }

    public bool HasLocalFile(string name) => name != null && _fileInfoDic.ContainsKey(name);

    /// <summary>The full path of the indexed file; none when it is not indexed.</summary>
    public string? GetLocalFileInfo(string name) => name != null && _fileInfoDic.TryGetValue(name, out var path) ? path : null;

    public void Clear() => _fileInfoDic.Clear();

    /// <summary>Deletes every indexed file and its ".manifest" companion; the index stays.</summary>
    public void DeleteFile()
    {
        foreach (var path in _fileInfoDic.Values)
        {
            TryDelete(path);
            TryDelete(path + ".manifest");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"LocalFileManager: \"{path}\" could not be deleted ({ex.Message}).");
        }
    }

    /// <summary>
    /// Whether the local version is newer than the hot one, part by part from the left: the first part that
    /// differs decides (so 1.9 is not newer than 2.0). False for an empty text or a different number of parts.
    /// </summary>
    public static bool LocalGreaterThanHotVersion(string lv, string hv)
    {
        if (string.IsNullOrEmpty(lv) || string.IsNullOrEmpty(hv)) return false;
        var local = lv.Split('.');
        var hot = hv.Split('.');
        if (local.Length != hot.Length) return false;
        for (var i = 0; i < local.Length; i++)
        {
            var l = int.Parse(local[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            var h = int.Parse(hot[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (l != h) return l > h;
        }
        return false;
    }
}
