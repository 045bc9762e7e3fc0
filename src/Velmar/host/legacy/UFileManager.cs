/// <summary>A cached file of the older pipeline; its version lives in the per-user preferences.</summary>
public class UFileInfo
{
    public readonly string name;

    public UFileInfo(string name, string version)
    {
        this.name = name;
        this.version = version;
    }

    public string version
    {
        get => Utility.ReadLocalData(name + "ver");
        set => Utility.StoreLocalData(name + "ver", value);
    }
}

/// <summary>The registry of files in the older pipeline's cache folder and their versions.</summary>
public class UFileManager : Singleton<UFileManager>
{
    public readonly Dictionary<string, UFileInfo> dFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// The record of a cached file; a file cached in an earlier launch is recognised by the MD5 of its bytes.
    /// None when the path would leave the cache folder or nothing is cached there.
    /// </summary>
    public UFileInfo? OnGetFile(string name)
    {
        name = name.Replace('\\', '/');
        if (dFiles.TryGetValue(name, out var info)) return info;
        var path = LegacyPaths.CachePath(name);
        if (path == null || !File.Exists(path)) return null;
        info = new UFileInfo(name, MD5String.GetMD5HashFromFile(path));
        dFiles[name] = info;
        return info;
    }

    public void OnAddFile(string name, string version) => dFiles[name] = new UFileInfo(name, version);

    public void OnRemoveFile(string name) => dFiles.Remove(name);
}

/// <summary>Relative paths of the older pipeline, which come from a remote list, kept inside their folder.</summary>
public static class LegacyPaths
{
    /// <summary>
    /// The path with one leading "/" or "\" dropped and "\" turned into "/"; none when it is rooted, names a
    /// drive, or has an empty, "." or ".." segment.
    /// </summary>
    public static string? Normalize(string path)
    {
        if (path.StartsWith('/') || path.StartsWith('\\')) path = path[1..];
        path = path.Replace('\\', '/');
        if (path.Length == 0 || path.Contains(':') || path.Contains('\0')) return null;
        foreach (var segment in path.Split('/'))
            if (segment is "" or "." or "..") return null;
        return path;
    }

    /// <summary>The full path of a relative path in the cache folder; none when it would leave the folder.</summary>
    public static string? CachePath(string relative) => Inside(UStaticFuncs.ConfigSaveDir, relative);

    public static string? Inside(string folder, string relative)
    {
        var normal = Normalize(relative);
        if (normal == null) return null;
        var root = Path.GetFullPath(folder);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, normal));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
