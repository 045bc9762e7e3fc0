using Platform.Content;
using Platform.Engine;
using Platform.Tasks;

/// <summary>
/// The one door to the content system: blocking loads, one handle list per key whose length is the key's
/// reference count, the known-key set, and the scope key lists. Main thread only.
/// </summary>
public static class SyncAddressables
{
    public static bool s_Initialized;

    public static readonly HashSet<string> locatorKeys = new(StringComparer.Ordinal);

    public static readonly List<Dictionary<string, string>> scopeList = new();

    public static readonly Dictionary<object, List<ContentHandle>> operationHandlepDict = new();

    // Listed handles that no caller holds: a load whose caller keeps nothing of a load that found nothing. A
    // release takes a held entry, never one of these, so it takes the releaser's own; they go by ReleaseUnheld.
    private static readonly HashSet<ContentHandle> unheld = new();

    private const string MissingKey = "所指定的key不存在于addressable中:";

    /// <summary>Initialises the content system, over the build's content root <see cref="CCD.cds_url"/> unless a root is set.</summary>
    public static async Task Init()
    {
        if (ContentSystem.ContentRoot == null && !string.IsNullOrEmpty(CCD.cds_url)) ContentSystem.ContentRoot = CCD.cds_url;
        var handle = ContentSystem.InitializeAsync();
        try
        {
            await handle.Task;
        }
        finally
        {
            handle.Release();
        }
        s_Initialized = true;
    }

    public static bool IsCached(string key) =>
        key != null && operationHandlepDict.TryGetValue(key, out var list) && list.Count > 0;

    public static void SetKeys()
    {
        locatorKeys.Clear();
        foreach (var locator in ContentSystem.ResourceLocators)
            foreach (var key in locator.Keys)
                locatorKeys.Add(key.ToString()!);
    }

    public static bool IsAddressableResourceExists(object key) => key != null && locatorKeys.Contains(key.ToString()!);

    public static async Task<Dictionary<string, string>> GetAllKeys(string scope)
    {
        var handle = ContentSystem.LoadResourceLocationsAsync((scope ?? "").ToLowerInvariant());
        await handle.Task;
        var locations = handle.Result ?? [];
        var result = new Dictionary<string, string>();
        foreach (var primary in ConvertLocationListToDict(locations).Values) result[primary] = primary;
        return result;
    }

    public static Dictionary<string, string> ConvertLocationListToDict(IList<ContentLocation> locations)
    {
        var map = new Dictionary<string, string>();
        if (locations == null) return map;
        foreach (var location in locations)
        {
            var key = location.PrimaryKey;
            var slash = key.LastIndexOf('/');
            map[slash < 0 ? key : key[(slash + 1)..]] = key;
        }
        return map;
    }

    public static async Task<List<Dictionary<string, string>>> SetScopeLise()
    {
        if (scopeList.Count > 0) return scopeList;
        scopeList.Clear();
        foreach (var dir in AddressableUpdater.sourceDirs)
            scopeList.Add(await GetAllKeys(dir));
        return scopeList;
    }

    public static void ClearScope() => scopeList.Clear();

    /// <summary>Blocking load that adds one reference; a key already held reuses its handle.</summary>
    public static T LoadAsset<T>(object key, Action<ContentHandle>? handleCallback = null) where T : class
    {
        if (!s_Initialized) throw new InvalidOperationException("Whoa there friend!  We haven't init'd yet!");
        // A held key whose first handle found nothing forgets that handle alone and is loaded again: another
        // caller's handle stays counted, and a good one is taken as the key's.
        if (operationHandlepDict.TryGetValue(key, out var held) && held.Count > 0 && held[0].Result == null)
        {
            Forget(key, held, held[0]);
            return LoadAsset<T>(key, handleCallback);
        }
        try
        {
            ContentHandle handle;
            if (operationHandlepDict.TryGetValue(key, out var list) && list.Count > 0)
            {
                handle = list[0];
                list.Add(handle);
            }
            else
            {
                handle = ContentSystem.LoadAssetAsync<T>(key);
                AddHandler(key, handle);
                if (handle.WaitForCompletion() == null)
                    throw new KeyNotFoundException(MissingKey + key);
            }
            handleCallback?.Invoke(handle);
            return (T)handle.Result!;
        }
        catch (Exception ex)
        {
            throw new InvalidOperationException(MissingKey + key + ex, ex);
        }
    }

    private static void Forget(object key, List<ContentHandle> list)
    {
        operationHandlepDict.Remove(key);
        foreach (var h in list.Distinct()) HandBack(h);
        list.Clear();
    }

    private static void Forget(object key, List<ContentHandle> list, ContentHandle handle)
    {
        list.RemoveAll(h => h == handle);
        if (list.Count == 0) operationHandlepDict.Remove(key);
        HandBack(handle);
    }

    private static void HandBack(ContentHandle handle)
    {
        unheld.Remove(handle);
        if (handle.IsValid) handle.Release();
    }

    public static List<T> LoadAssets<T>(string text, Action<T>? callback = null) where T : class
    {
        var result = new List<T>();
        var keys = locatorKeys.Where(k => k.Contains(text ?? "", StringComparison.Ordinal)).ToList();
        foreach (var key in keys)
        {
            var obj = LoadAsset<T>(key);
            if (obj is EngineObject engineObject && engineObject.IsAlive())
            {
                engineObject.Name = key;
                result.Add(obj);
            }
            callback?.Invoke(obj);
        }
        return result;
    }

    /// <summary>
    /// Asynchronous load that adds one reference once it has completed; a key already held is answered at
    /// once, before this returns. Nothing is thrown into the caller: a failure is an error of the main thread
    /// (the engine log, which the error capture watches) and the callback then receives none, as it does
    /// for a first load that finds nothing.
    /// </summary>
    public static void LoadAssetAsync<T>(object key, Action<T?>? callback = null, Action<ContentHandle>? handleCallback = null) where T : class
    {
        if (IsCached(key?.ToString()!))
        {
            T? loaded = null;
            try
            {
                loaded = LoadAsset<T>(key!, handleCallback);
            }
            catch (Exception ex)
            {
                // A held key whose load failed is loaded afresh by the blocking load, which raises when it fails again.
                EngineLog.Exception(ex);
            }
            Answer(callback, loaded);
            return;
        }
        ContentHandle<T> handle;
        try
        {
            handle = ContentSystem.LoadAssetAsync<T>(key!);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            Answer(callback, null);
            return;
        }
        try
        {
            handleCallback?.Invoke(handle);
        }
        catch (Exception ex)
        {
            // The load goes on, so that its reference is still counted when it completes.
            EngineLog.Exception(ex);
        }
        FrameTasks.Run(async () =>
        {
            await FrameTasks.WaitUntil(() => handle.IsDone);
            callback?.Invoke(handle.Result as T);
            AddHandler(key!, handle);
        });
    }

    private static void Answer<T>(Action<T?>? callback, T? result) where T : class
    {
        try
        {
            callback?.Invoke(result);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    public static async Task LoadAssetsAsync<T>(object key, Action<T>? callback = null, Action<IList<T>>? listCallback = null) where T : class
    {
        var handle = ContentSystem.LoadAssetsAsync(key, callback);
        try
        {
            await handle.Task;
        }
        catch
        {
            handle.Release();
            throw;
        }
        listCallback?.Invoke(handle.Result!);
        AddHandler(key, handle);
    }

    public static void AddHandler(object key, ContentHandle handle)
    {
        if (!operationHandlepDict.TryGetValue(key, out var list)) operationHandlepDict[key] = list = new List<ContentHandle>();
        list.Add(handle);
    }

    public static void Release(object key)
    {
        if (key != null) Release(key.ToString()!);
    }

    public static void Release(string key)
    {
        if (key == null || !operationHandlepDict.TryGetValue(key, out var list)) return;
        var index = list.FindIndex(h => !unheld.Contains(h));
        if (index < 0) return;
        var removed = list[index];
        list.RemoveAt(index);
        if (list.Count == 0) operationHandlepDict.Remove(key);
        // A handle is handed back once no entry of the list holds it any more: for the usual list of one
        // handle that is the last release; a distinct handle of an overlapping load is not left behind.
        if (!list.Contains(removed) && removed.IsValid) removed.Release();
    }

    /// <summary>
    /// Marks the handle of a load as held by no caller, before or after it is listed: a release of its key
    /// passes over it, and <see cref="ReleaseUnheld"/> drops it.
    /// </summary>
    internal static void Disown(ContentHandle handle) => unheld.Add(handle);

    /// <summary>Drops every listed handle of the key that no caller holds; the key goes when no reference is left.</summary>
    internal static void ReleaseUnheld(string key)
    {
        if (key == null || !operationHandlepDict.TryGetValue(key, out var list)) return;
        foreach (var handle in list.Where(unheld.Contains).Distinct().ToList()) Forget(key, list, handle);
    }

    public static void ReleaseOneAll(string key)
    {
        if (key == null || !operationHandlepDict.TryGetValue(key, out var list)) return;
        Forget(key, list);
    }

    public static void ReleaseAll()
    {
        foreach (var (_, list) in operationHandlepDict.ToList())
        {
            foreach (var h in list.Distinct())
                if (h.IsValid) h.Release();
            list.Clear();
        }
        operationHandlepDict.Clear();
        unheld.Clear();
        scopeList.Clear();
    }

    internal static void Reset()
    {
        s_Initialized = false;
        locatorKeys.Clear();
        scopeList.Clear();
        operationHandlepDict.Clear();
        unheld.Clear();
    }
}
