using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Content;
using Platform.Engine;
using Platform.Json;
using Platform.Runtime;
using Platform.Tasks;

/// <summary>
/// The configuration store: every designer table, downloaded (kept as a local copy between runs) or
/// shipped with the game, installed once and served table by table as lazily parsed tables.
/// </summary>
public partial class GameManager
{
    public const string ConfigJsonKey = "velmar2ConfigJson";
    public const string ConfigMD5Key = "velmar2ConfigMD5";
    public const string DownloadFailedText = "下载失败";
    public const string ParseFailedText = "配置解析失败";
    public const string BadMarkText = "配置标记无效";
    private const string ServerConfigPath = "serverconfig/";
    private const string DataConfigKey = "serverconfig/dataconfig";
    private const string IndexSuffix = "_Cf";
    private const string ScriptTablesClass = "TableData.ConfigManager";

    /// <summary>Mark of the current configuration, appended to the keys of the local copy.</summary>
    public static string mark = "";

    /// <summary>Scratch builder for the shipped resource names.</summary>
    public static readonly StringBuilder stringBuf = new();

    /// <summary>The update-check switch "useLocalConfig": serve the shipped configuration instead of the downloaded one.</summary>
    public static bool isUseLocalConfig;

    /// <summary>Fetches the configuration text of an address: (isError, text). Replaceable for tests and tools.</summary>
    internal static Func<string, Task<(bool IsError, string Text)>> ConfigDownloader = DownloadConfigText;

    /// <summary>Loads a text asset and releases its key at once; none when it cannot be had.</summary>
    internal static Func<string, TextAsset?> ConfigAssetLoader = LoadAndReleaseText;

    /// <summary>Finds the script module's row class of a typed table by full name in place of the module (tests).</summary>
    internal static Func<string, Type?>? ScriptTypeResolver;

    /// <summary>The script module's class of that full name; none when the module lacks it or is not loaded.</summary>
    internal static Type? ResolveScriptType(string fullName) =>
        ScriptTypeResolver != null ? ScriptTypeResolver(fullName)
        : ScriptModuleHost.Instance.MyAssembly != null ? ScriptModuleHost.Instance.GetType(fullName) : null;

    private JsonData? gameConfig;

    /// <summary>Per-table cache of the lazily parsed tables; a missing table is stored as none.</summary>
    public readonly Dictionary<string, JsonData?> gameConfigDict = new();

    /// <summary>Typed-table cache of <see cref="GetConfigDataByKey{T}"/>.</summary>
    public readonly Dictionary<string, object> gameConfigClass = new();

    /// <summary>
    /// Fetches or reuses the configuration, then installs it; cb(isError, data) reports the result. The task
    /// ends once cb has been called. A download is stored as the local copy only after it has parsed, and a
    /// local copy that no longer parses is dropped, so that the next check downloads again.
    /// </summary>
    public virtual async Task CheckConfigJson(string mark, string url, string md5, Action<bool, JsonData?> cb)
    {
        GameManager.mark = mark ?? "";
        md5 ??= "";
        var fileKey = MadeKey(ConfigJsonKey);
        var md5Key = MadeKey(ConfigMD5Key);
        var haveFile = false;
        try
        {
            if (!isUseLocalConfig) haveFile = Utility.IsExistsLocalFileData(fileKey);
        }
        catch (ArgumentException)
        {
            // The mark comes from the server and names a file; one that is not a plain file name is refused.
            EngineLog.Warning($"GameManager.CheckConfigJson: the mark \"{mark}\" cannot name the local copy.");
            cb?.Invoke(true, Failure(BadMarkText, 400));
            return;
        }

        if (!isUseLocalConfig && (Prefs.GetString(md5Key, "") != md5 || !haveFile))
        {
            var (isErr, text) = await ConfigDownloader(url);
            if (isErr)
            {
                cb?.Invoke(true, Failure(DownloadFailedText, 404));
                return;
            }
            try
            {
                await ParseConfigJson(text, (err, data) =>
                {
                    if (!err) StoreLocalCopy(fileKey, md5Key, text, md5);
                    cb?.Invoke(err, data);
                });
            }
            catch (Exception ex) when (IsBadDocument(ex))
            {
                EngineLog.Warning($"GameManager.CheckConfigJson: the configuration of {url} does not read ({ex.Message}); the installed one stays.");
                cb?.Invoke(true, Failure(ParseFailedText, 500));
                return;
            }
            LogHelper.Log("配置更新完毕 {0}  {1}", url, md5);
            return;
        }

        try
        {
            await ParseConfigJson(null, cb);
        }
        catch (Exception ex) when (IsBadDocument(ex))
        {
            EngineLog.Warning($"GameManager.CheckConfigJson: the local configuration does not read ({ex.Message}); it is dropped.");
            if (!isUseLocalConfig)
            {
                TryDeleteLocalCopy(fileKey);
                Prefs.DeleteKey(md5Key);
            }
            cb?.Invoke(true, Failure(ParseFailedText, 500));
        }
    }

    /// <summary>
    /// Parses a downloaded text, the local copy (json empty) or, in shipped mode, the shipped table list;
    /// installs the document and empties the caches. A text that does not decode or parse faults the task,
    /// does not call cb, and leaves the installed document and caches as they were.
    /// </summary>
    protected virtual async Task ParseConfigJson(string? json, Action<bool, JsonData?>? cb)
    {
        JsonData document;
        if (isUseLocalConfig)
        {
            var asset = ConfigAssetLoader(DataConfigKey)
                        ?? throw new InvalidDataException($"The asset \"{DataConfigKey}\" is missing.");
            var names = JsonData.Parse(asset.Text);
            if (names is not { IsArray: true }) throw new InvalidDataException($"\"{DataConfigKey}\" is not a JSON array.");
            document = JsonData.NewObject();
            foreach (var name in names.Elements)
                if (name is { Kind: JsonKind.String }) document[name.AsString()] = null;
        }
        else
        {
            if (string.IsNullOrEmpty(json)) json = Utility.ReadLocalFileData(MadeKey(ConfigJsonKey), "");
            // The decoded bytes go to the parser as they are; the document is never held as one text.
            var utf8 = await ZipHelper.GZipDecompressUtf8(json);
            if (utf8.Length == 0) throw new InvalidDataException("The configuration text is empty.");
            // The bytes are the store's alone, so the document may keep them for the texts not read yet.
            var parsed = JsonData.Parse(utf8.AsMemory());
            document = parsed is { IsObject: true } ? parsed : throw new InvalidDataException("The configuration is not a JSON object.");
        }

        gameConfig = document;
        gameConfigDict.Clear();
        gameConfigClass.Clear();
        UStaticFuncs.ClearMonsterDict();
        GC.Collect();
        try
        {
            NotiCenter.DispatchEvent(EventName.ClearGameConfig);
        }
        catch (Exception ex)
        {
            // A failing listener must not keep the caller from learning that the configuration is in.
            EngineLog.Exception(ex);
        }
        cb?.Invoke(false, null);
    }

    /// <summary>True once a document is installed.</summary>
    public virtual bool IsInitGameConfig() => gameConfig != null;

    /// <summary>The table key as a lazy table, cached; none when no document is installed or the table is absent.</summary>
    public virtual JsonData? GetConfigDataByKey(string key)
    {
        if (key == null) return null;
        if (gameConfigDict.TryGetValue(key, out var cached) && cached != null) return cached;
        if (gameConfig == null) return null;
        JsonData? table;
        if (isUseLocalConfig)
        {
            table = ParseConfigData(key);
        }
        else
        {
            var text = GetConfigString(gameConfig, key);
            table = string.IsNullOrEmpty(text) ? null : new JsonDataEx(text);
        }
        gameConfigDict[key] = table;
        return table;
    }

    /// <summary>The row id of the table key, parsed on first access; none when the table or the row is absent.</summary>
    public virtual JsonData? GetConfigDataByKeyAndId(string key, string id)
    {
        var table = GetConfigDataByKey(key);
        if (table == null || id == null || !gameConfigDict.ContainsKey(key)) return null;
        return table.GetValue(id, null);
    }

    /// <summary>The row of an id "table_rest": the part before the first "_" names the table.</summary>
    public virtual JsonData? GetConfigDataById(string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        return GetConfigDataByKeyAndId(TableOf(id), id);
    }

    /// <summary>
    /// One member of a row without parsing the row where that can be avoided: the parsed row's member as
    /// text, the member's own bytes in shipped mode, or a search of the raw row text for a text of letters
    /// and digits in downloaded mode ("" when not found there).
    /// </summary>
    public virtual JsonData? GetConfigOneKey(string id, string key)
    {
        if (string.IsNullOrEmpty(id) || key == null) return null;
        if (GetConfigDataByKey(TableOf(id)) is not JsonDataEx table || !table.ContainsKey(id)) return null;
        if (table.IsAnalyzing(id))
        {
            var row = table[id];
            return new JsonData(row != null && row.IsObject && row.TryGetValue(key, out var member) ? member!.ToString() : "");
        }
        if (table.dictCfg != null) return table.GetOneValue(id, key);
        var raw = table.dict![id];
        try
        {
            // The key is matched as written, never as a pattern, and a search may not run away.
            var m = Regex.Match(raw, "\"" + Regex.Escape(key) + "\":\"([A-Za-z0-9]+)", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));
            return new JsonData(m.Success ? m.Groups[1].Value : "");
        }
        catch (RegexMatchTimeoutException)
        {
            return new JsonData("");
        }
    }

    /// <summary>The typed table of key, created on first use and kept until the next install or return to login.</summary>
    public virtual JsonClass<T> GetConfigDataByKey<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (gameConfigClass.TryGetValue(key, out var o) && o is JsonClass<T> typed) return typed;
        typed = new JsonClass<T>(key);
        gameConfigClass[key] = typed;
        return typed;
    }

    /// <summary>
    /// The row <paramref name="id"/> as the script module's table object of <paramref name="key"/> gives it:
    /// the public static property <paramref name="key"/> of "TableData.ConfigManager", read once and kept
    /// beside the typed tables, answers "GetValue". None while the module offers no such table object.
    /// </summary>
    public virtual object? GetConfigDataObjectByKey(string key, string id)
    {
        if (key == null) return null;
        if (!gameConfigClass.TryGetValue(key, out var table))
        {
            var property = ResolveScriptType(ScriptTablesClass)?.GetProperty(key, BindingFlags.Public | BindingFlags.Static);
            table = property?.GetValue(null);
            if (table == null) return null;
            gameConfigClass[key] = table;
        }
        var getValue = ScriptRuntime.FindMethod(table.GetType(), "GetValue")
            ?? throw new MissingMethodException($"The table object \"{key}\" ({table.GetType().FullName}) has no public method \"GetValue\".");
        return ScriptRuntime.Call(getValue, getValue.IsStatic ? null : table, [id]);
    }

    /// <summary>Drops the table key from the document; a table already cached stays served until the next install.</summary>
    public virtual void RemoveData(string key)
    {
        if (key == null || gameConfig == null || !gameConfig.ContainsKey(key)) return;
        gameConfig[key] = null;
        gameConfig.Remove(key);
    }

    public virtual void ClearDict()
    {
    }

    /// <summary>Empties the typed-table cache (the return to login); the document and the table cache stay.</summary>
    public void ClearGameConfigClass() => gameConfigClass.Clear();

    /// <summary>Shipped mode's table load: the lazy table over the table's index, or none when the document lacks it.</summary>
    public JsonData? ParseConfigData(string key) =>
        gameConfig != null && gameConfig.ContainsKey(key) ? ParseConfigDataCf(key) : null;

    /// <summary>The lazy table of a shipped table: its offset index is read now, its bytes on the first row read.</summary>
    public static JsonDataEx? ParseConfigDataCf(string key)
    {
        stringBuf.Clear().Append(ServerConfigPath).Append(key);
        var path = stringBuf.ToString();
        var indexName = stringBuf.Append(IndexSuffix).ToString();
        var asset = ConfigAssetLoader(indexName);
        if (asset == null)
        {
            EngineLog.Warning($"GameManager.ParseConfigDataCf: the index \"{indexName}\" is missing.");
            return null;
        }
        try
        {
            return new JsonDataEx(BinaryReaderEX.ReaderBinaryDict(asset.Bytes, 0, 0), path);
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or InvalidDataException or ArgumentException)
        {
            EngineLog.Warning($"GameManager.ParseConfigDataCf: the index \"{indexName}\" does not read ({ex.Message}).");
            return null;
        }
    }

    /// <summary>The member key of json as text when it is a string; else none.</summary>
    public static string? GetConfigString(JsonData? json, string key) =>
        json != null && key != null && json.TryGetValue(key, out var v) && v!.Kind == JsonKind.String ? v.AsString() : null;

    public static string MadeKey(string key) => key + mark;

    /// <summary>Installs the lazy table's loader and row reader hooks.</summary>
    public static void RigsterJsonEx()
    {
        JsonDataEx.loadFun ??= path => ConfigAssetLoader(path);
        JsonDataEx.ReaderBinary ??= BinaryReaderEX.ReaderBinaryValue;
    }

    private static string TableOf(string id)
    {
        var i = id.IndexOf('_');
        return i < 0 ? id : id[..i];
    }

    private static JsonData Failure(string message, int code)
    {
        var reply = JsonData.NewObject();
        reply["message"] = message;
        reply["code"] = code;
        return reply;
    }

    private static bool IsBadDocument(Exception ex) =>
        ex is JsonParseException or FormatException or InvalidDataException or IOException or ArgumentException;

    private static void StoreLocalCopy(string fileKey, string md5Key, string text, string md5)
    {
        try
        {
            Utility.StoreLocalFileData(fileKey, text);
            Prefs.SetString(md5Key, md5);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The configuration is installed; without a copy the next run downloads it again.
            EngineLog.Warning($"GameManager: the local configuration copy could not be written ({ex.Message}).");
        }
    }

    private static void TryDeleteLocalCopy(string fileKey)
    {
        try
        {
            var path = Utility.LocalFilePath(fileKey);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Warning($"GameManager: the local configuration copy could not be removed ({ex.Message}).");
        }
    }

    private static TextAsset? LoadAndReleaseText(string key)
    {
        try
        {
            var asset = ResManager.GetResource<TextAsset>(key);
            ResManager.Release(key);
            return asset;
        }
        catch (Exception ex) when (ex is ContentKeyException or InvalidOperationException or ArgumentException or IOException)
        {
            EngineLog.Warning($"GameManager: the text asset \"{key}\" could not be loaded ({ex.Message}).");
            return null;
        }
    }

    /// <summary>The request layer's configuration download, with its loading panel "DownloadConfig" and its retries.</summary>
    private static Task<(bool, string)> DownloadConfigText(string url)
    {
        var done = new TaskCompletionSource<(bool, string)>();
        NetworkManager.Instance.RequestConfig(url, (isError, text) => done.TrySetResult((isError, text ?? "")), isInGame: true).Forget();
        return done.Task;
    }

    /// <summary>The service object when there is one, without creating the root object when there is none.</summary>
    internal static GameManager? ConfigOwner() =>
        instance.IsAlive() ? instance : CanAskScriptModule ? Instance : null;

    internal static void ResetConfig()
    {
        mark = "";
        stringBuf.Clear();
        isUseLocalConfig = false;
        ConfigDownloader = DownloadConfigText;
        ConfigAssetLoader = LoadAndReleaseText;
        ScriptTypeResolver = null;
        JsonDataEx.loadFun = null;
        JsonDataEx.ReaderBinary = null;
    }
}
