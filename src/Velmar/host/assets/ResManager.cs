using Platform.Content;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Tasks;

/// <summary>
/// The asset API of the host and the script module: lower-cased keys, blocking and asynchronous loads of
/// assets, lists and labels, UI package registration, sprite atlases, scenes, the game version, release.
/// Every load adds one reference to its key and every release removes one.
/// </summary>
public static class ResManager
{
    public static readonly Dictionary<string, SpriteAtlas> atlasMap = new();
    public static readonly Dictionary<string, string> resNameMap = new();

    // Atlases on their way in: a second request joins the first instead of taking a second reference.
    private static readonly Dictionary<string, List<Action<SpriteAtlas, float>?>> atlasLoading = new();

    private const string GameVersionKey = "gameVersion";

    // ---- blocking loads ------------------------------------------------------------------------

    public static T GetResource<T>(string name) where T : class => SyncAddressables.LoadAsset<T>(ToLowerKey(name));

    public static ObjectTemplate GetPrefab(string name) => GetResource<ObjectTemplate>(name);

    public static List<JsonData?> GetLabels(string name)
    {
        var key = ToLowerKey(name);
        var text = SyncAddressables.LoadAsset<TextAsset>(key).Text;
        SyncAddressables.Release(key);
        JsonData? json = null;
        try { json = JsonData.Parse(text); }
        catch (JsonParseException ex) { LogHelper.LogWarning("GetLabels {0}: {1}", key, ex.Message); }
        return json.ToList();
    }

    public static T[] GetAssetsByLabel<T>(string label) where T : class
    {
        var key = ToLowerKey(label);
        var list = SyncAddressables.LoadAssets<T>(key);
        AddUIPackages(key, list.Cast<object>().ToList());
        return list.ToArray();
    }

    public static void Load(string[] names, Action<LoadInfo>? callback)
    {
        if (names == null || names.Length == 0)
        {
            DispatchEventLoad(1, 1, null, callback);
            return;
        }
        for (var i = 0; i < names.Length; i++)
        {
            var key = ToLowerKey(names[i]);
            SyncAddressables.LoadAsset<object>(key);
            DispatchEventLoad(i + 1, names.Length, key, callback);
        }
    }

    public static void LoadResources(List<object> items, Action? onDone = null, Action<float, int>? onProgress = null)
    {
        var remaining = items?.Count ?? 0;
        // An empty list never completes: its caller has nothing to wait for (no host caller passes one).
        if (remaining == 0) return;
        var total = CountLocations(items!, out var step);
        var notices = 0;
        foreach (var item in items!)
        {
            // An item that is not a text names nothing; it must not match every key (and take a reference on each).
            if (item is string text)
            {
                var list = SyncAddressables.LoadAssets<object>(text, _ => Notice(ref notices, step, total, onProgress));
                AddUIPackages(text, list);
            }
            if (--remaining == 0) onDone?.Invoke();
        }
    }

    private static void Notice(ref int notices, int step, int total, Action<float, int>? onProgress)
    {
        // With fewer than 200 locations the step is 0 or 1, so every object reports.
        if (++notices >= step)
        {
            onProgress?.Invoke(total, notices);
            notices = 0;
        }
    }

    private static int CountLocations(List<object> items, out int step)
    {
        var handle = ContentSystem.LoadResourceLocationsAsync(items.Where(i => i is string).ToList(), MergeMode.Union);
        var locations = handle.WaitForCompletion() ?? [];
        handle.Release();
        var total = SyncAddressables.ConvertLocationListToDict(locations).Count;
        step = total / 100;
        return total;
    }

    // ---- asynchronous loads --------------------------------------------------------------------

    public static void GetSourceAsync<T>(string name, Action<T?, string>? callback, Action<ContentHandle>? handleCallback = null) where T : class
    {
        var key = ToLowerKey(name);
        var called = false;
        SyncAddressables.LoadAssetAsync<T>(key, obj =>
        {
            if (called) return;
            called = true;
            callback?.Invoke(obj, key);
        }, handleCallback);
    }

    public static void LoadSourceAsync<T>(string[] names, Action? onDone = null, Action<int, T?>? onItem = null) where T : class
    {
        var remaining = names?.Length ?? 0;
        // An empty array never completes, as with the list loads.
        if (remaining == 0) return;
        foreach (var entry in names!)
        {
            if (entry == null)
            {
                if (--remaining == 0) onDone?.Invoke();
                continue;
            }
            var pieces = entry.Split('.');
            if (pieces.Length >= 2 && pieces[1] == "png")
                GetSourceAsync<Texture2D>(pieces[0], (_, _) => Done(null));
            else
                GetSourceAsync<T>(pieces[0], (obj, _) => Done(obj));
        }

        void Done(T? obj)
        {
            remaining--;
            onItem?.Invoke(remaining, obj);
            if (remaining == 0) onDone?.Invoke();
        }
    }

    public static void LoadResourcesAsync(List<object> items, Action? onDone = null, Action<float, int>? onProgress = null)
    {
        var remaining = items?.Count ?? 0;
        if (remaining == 0) return;
        var locations = ContentSystem.LoadResourceLocationsAsync(items!.Where(i => i is string).ToList(), MergeMode.Union);
        locations.Completed += _ =>
        {
            var total = SyncAddressables.ConvertLocationListToDict(locations.Result ?? []).Count;
            var step = total / 100;
            locations.Release();
            var notices = 0;
            foreach (var item in items!)
            {
                if (item is not string text)
                {
                    if (--remaining == 0) onDone?.Invoke();
                    continue;
                }
                SyncAddressables.LoadAssetsAsync<object>(text, _ => Notice(ref notices, step, total, onProgress), list =>
                {
                    AddUIPackages(text, list.ToList());
                    if (--remaining == 0) onDone?.Invoke();
                }).Forget();
            }
        };
    }

    public static void LoadAllSource(Action<float, int>? onProgress, Action? onDone) =>
        LoadResourcesAsync(["aaacommon_fui", "common_fui", "aaafont_fui", "main_fui", "aaalottery_fui", "aaafishing_fui", "login_fui", "aaachat_fui", "aaacommon"], onDone, onProgress);

    // ---- sprite atlases ------------------------------------------------------------------------

    public static bool IsTextureInAtlas(string atlasName, string spriteName) =>
        !string.IsNullOrEmpty(spriteName) && atlasMap.TryGetValue(ToLowerKey(atlasName), out var atlas) && atlas.GetSprite(spriteName).IsAlive();

    public static void GetAtlasSprite(string atlasName, string spriteName, Action<Sprite?>? callback)
    {
        if (atlasMap.TryGetValue(ToLowerKey(atlasName), out var atlas) && !string.IsNullOrEmpty(spriteName))
        {
            callback?.Invoke(atlas.GetSprite(spriteName));
            return;
        }
        GetSourceAsync<SpriteAtlas>(atlasName, (loaded, _) => callback?.Invoke(loaded!.GetSprite(spriteName)));
    }

    public static void LoadAltasAsync(string atlasName, Action<SpriteAtlas, float>? callback)
    {
        var key = ToLowerKey(atlasName);
        LogHelper.Log("LoadAltasAsync ###### " + atlasMap.ContainsKey(key) + "  " + key);
        if (atlasMap.ContainsKey(key)) return;
        if (atlasLoading.TryGetValue(key, out var waiting))
        {
            waiting.Add(callback);
            return;
        }
        var joined = new List<Action<SpriteAtlas, float>?> { callback };
        atlasLoading[key] = joined;
        ContentHandle? load = null;
        SyncAddressables.LoadAssetAsync<SpriteAtlas>(key, atlas =>
        {
            // The entry goes in every case, so that the next call after a failure loads again. Only its own:
            // a clear drops it, and a call after the clear makes a new one, which that call's own load answers.
            var own = atlasLoading.TryGetValue(key, out var current) && current == joined;
            if (own) atlasLoading.Remove(key);
            var callbacks = own ? joined : [];
            if (atlas == null)
            {
                // Its reference is counted once this returns, as every load's is, but no caller holds it: a
                // release of the key passes over it, and it goes when the atlas goes in or is released.
                if (load != null) SyncAddressables.Disown(load);
                // Each caller that joined is answered as a lone failed load would answer it: one error, no callback.
                for (var i = Math.Max(1, callbacks.Count); i > 0; i--) LogHelper.LogError("LoadAssetAsync Error for {0}", key);
                return;
            }
            // Loads on both sides of a clear can each enter the atlas, and the entry holds one reference: this
            // load's own is counted once this returns, so the one handed back here is the earlier load's.
            SyncAddressables.ReleaseUnheld(key);
            if (atlasMap.ContainsKey(key)) SyncAddressables.Release(key);
            LoadTextureCor(atlas.GetSprites(), (a, p) => { foreach (var c in callbacks) c?.Invoke(a, p); }, atlas);
            atlasMap[key] = atlas;
        }, handle => load = handle);
    }

    public static void LoadTextureCor(Sprite[] sprites, Action<SpriteAtlas, float>? callback, SpriteAtlas atlas) =>
        WarmUp(sprites, callback, atlas).Forget();

    private static async Task WarmUp(Sprite[] sprites, Action<SpriteAtlas, float>? callback, SpriteAtlas atlas)
    {
        SwatchManager.Start("LoadTextureCor");
        var met = new HashSet<Texture2D>();
        for (var i = 0; i < sprites.Length; i++)
        {
            // One sprite reports 1, as the last of several does.
            callback?.Invoke(atlas, sprites.Length == 1 ? 1f : (float)i / (sprites.Length - 1));
            var texture = sprites[i].Texture;
            if (met.Add(texture))
            {
                Sprite.Create(texture, new Rect(1, 1, 1, 1), System.Numerics.Vector2.Zero);
                await FrameTasks.Delay(0.016f, DelayClock.Realtime);
            }
        }
        SwatchManager.Log("LoadTextureCor");
        SwatchManager.Destory("LoadTextureCor");
    }

    public static void ReleseAltasAsync(string atlasName)
    {
        var key = ToLowerKey(atlasName);
        var held = atlasMap.ContainsKey(key);
        LogHelper.Log("ReleseAltasAsync ###### " + held + "  " + key);
        if (!held) return;
        atlasMap.Remove(key);
        ReleaseAtlasReference(key);
    }

    public static void ReleseAllAltas()
    {
        foreach (var key in atlasMap.Keys.ToList()) ReleaseAtlasReference(key);
        atlasMap.Clear();
    }

    // A failed atlas load that finished after the atlas went in (one begun before a clear) goes with the entry.
    private static void ReleaseAtlasReference(string key)
    {
        SyncAddressables.Release(key);
        SyncAddressables.ReleaseUnheld(key);
    }

    // ---- game version --------------------------------------------------------------------------

    public static JsonData? SetGameVersionData()
    {
        var text = SyncAddressables.LoadAsset<TextAsset>("config/gameversion").Text;
        if (string.IsNullOrEmpty(text))
        {
            var fallback = new JsonData();
            fallback["version"] = "0.0.0";
            fallback["buildT"] = "202103012";
            return fallback;
        }
        Prefs.SetString(GameVersionKey, text);
        return ParseOrNull(text);
    }

    public static JsonData? LoadGameVersion()
    {
        var stored = Prefs.GetString(GameVersionKey, "");
        if (Prefs.HasKey(GameVersionKey) && ParseOrNull(stored) is { } json) return json;
        var made = new JsonData();
        made["version"] = AppInfo.Version;
        made["buildT"] = CCD._buildT;
        return made;
    }

    public static string GetGameVersion() => LoadGameVersion()?["version"]?.ToString() ?? "";

    public static string GetShowGameVersion()
    {
        var json = LoadGameVersion();
        var digit = CCD._bucketKey switch { "开发" => 1, "测试" => 2, _ => 3 };
        return string.Format("{0}-{1}-{2}", json?["version"], json?["buildT"], digit);
    }

    private static JsonData? ParseOrNull(string text)
    {
        try { return JsonData.Parse(text); }
        catch (JsonParseException ex)
        {
            LogHelper.LogWarning("game version: {0}", ex.Message);
            return null;
        }
    }

    // ---- scenes, release, clearing -------------------------------------------------------------

    public static ContentHandle<SceneInstance> LoadSceneAsync(string sceneName, LoadSceneMode mode, bool activateOnLoad) =>
        ContentSystem.LoadSceneAsync(ToLowerKey(sceneName), mode, activateOnLoad, 100);

    public static ContentHandle<SceneInstance> UnLoadSceneAsync(SceneInstance scene) => ContentSystem.UnloadSceneAsync(scene);

    public static void Release(string name)
    {
        if (name != null) SyncAddressables.Release(ToLowerKey(name));
    }

    public static void Release(object obj)
    {
        if (obj != null) Release(obj.ToString()!);
    }

    public static void Release(List<object> objects)
    {
        if (objects == null) return;
        foreach (var o in objects) Release(o);
    }

    public static void ReleaseOneAll(string name)
    {
        if (name != null) SyncAddressables.ReleaseOneAll(ToLowerKey(name));
    }

    public static void Clear()
    {
        SyncAddressables.ReleaseAll();
        ReleseAllAltas();
        atlasLoading.Clear();
    }

    private static string ToLowerKey(string name)
    {
        name ??= "";
        if (!resNameMap.TryGetValue(name, out var lower)) resNameMap[name] = lower = name.ToLowerInvariant();
        return lower;
    }

    private static void DispatchEventLoad(int loaded, int total, string? text, Action<LoadInfo>? callback, Dictionary<string, ObjectTemplate>? map = null)
    {
        var info = new LoadInfo
        {
            complete = loaded >= total,
            progress = Math.Min((float)loaded / total, 1f),
            error = text,
            name = text,
            resMap = map,
        };
        callback?.Invoke(info);
    }

    private static void AddUIPackages(string? key, List<object>? objects)
    {
        if (objects == null) return;
        foreach (var obj in objects)
        {
            var objName = obj is EngineObject e ? e.Name : obj?.ToString() ?? "";
            var lower = ToLowerKey(objName);
            if (!lower.Contains("_fui")) continue;
            if (obj is not TextAsset text)
            {
                LogHelper.LogError("无效UI资源{0}-{1}", key, objName);
                continue;
            }
            UIManager.Instance.AddUIPackage(text.Bytes, lower.Split('_')[0]);
        }
    }

    internal static void Reset()
    {
        atlasMap.Clear();
        atlasLoading.Clear();
        resNameMap.Clear();
    }
}
