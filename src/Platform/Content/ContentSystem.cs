using System.IO.Compression;
using Platform.Engine;

namespace Platform.Content;

/// <summary>
/// The addressable content: a catalogue of keys at a content root (a folder or an http(s) URL), bundles
/// fetched into a cache under the persistent folder and verified by SHA-256 before use, loads of assets,
/// asset lists and scenes through reference-counted handles. Work runs on worker threads and never waits
/// for the main thread, so every handle can be waited on from inside a frame.
/// </summary>
public static class ContentSystem
{
    private const string SystemName = "content";

    private sealed class LoadedBundle
    {
        public required BundleInfo Info;
        public required ZipArchive Zip;
        public int References;
    }

    private sealed class LoadedAsset
    {
        public required string Key;
        public required string Source;
        public required object Value;
        public required LoadedBundle Bundle;
        public required List<LoadedAsset> Dependencies;
        public int References;
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, LoadedAsset> Assets = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, LoadedBundle> Bundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<LoadedBundle>> BundleLoads = new(StringComparer.Ordinal);
    private static readonly List<(ContentHandle Handle, SceneInstance Instance)> PendingScenes = new();
    private static string? _root;
    private static Task<ContentLocator>? _init;
    private static ContentLocator? _locator;
    private static int _generation;

    static ContentSystem()
    {
        Player.RegisterSystem(SystemName, FrameStage.Operations, Tick, Reset, order: 100);
    }

    // ---- root and initialisation ---------------------------------------------------------------

    /// <summary>
    /// The content root: an http or https URL, or a folder (a plain path or a file:// URL). Changing it
    /// takes effect at the next initialisation.
    /// </summary>
    public static string? ContentRoot
    {
        get { lock (Gate) return _root; }
        set { lock (Gate) _root = Normalise(value); }
    }

    /// <summary>True once an initialisation has been asked for (and not reset since).</summary>
    public static bool HasStartedInitialization
    {
        get { lock (Gate) return _init != null; }
    }

    /// <summary>True once a catalogue is loaded.</summary>
    public static bool IsInitialized
    {
        get { lock (Gate) return _locator != null; }
    }

    /// <summary>The locators of the loaded catalogues (one per content root).</summary>
    public static IReadOnlyList<ContentLocator> ResourceLocators
    {
        get { lock (Gate) return _locator == null ? [] : [_locator]; }
    }

    /// <summary>
    /// Reads the catalogue: the cached copy for this root when there is a good one, else the root's own
    /// (cached for next time). A second call answers with the first call's outcome until
    /// <see cref="ReSetHasStartedInitialization"/>.
    /// </summary>
    public static ContentHandle<ContentLocator> InitializeAsync()
    {
        SceneAssets.Resolver ??= ResolveForDocuments;
        var task = StartInitialization();
        var handle = new ContentHandle<ContentLocator>("initialisation");
        handle.Start(async () => await task.ConfigureAwait(false));
        return handle;
    }

    /// <summary>Forgets that initialisation has started, so that the next one reads settings and catalogues again.</summary>
    public static void ReSetHasStartedInitialization()
    {
        lock (Gate) _init = null;
    }

    private static Task<ContentLocator> StartInitialization()
    {
        lock (Gate)
        {
            if (_init != null) return _init;
            var ctx = Context();
            return _init = Task.Run(() => InitializeCore(ctx));
        }
    }

    private static async Task<ContentLocator> InitializeCore(RootContext ctx)
    {
        ContentLocator? locator = null;
        if (ctx.IsRemote) locator = ReadCachedCatalogue(ctx);
        if (locator == null)
        {
            var (catalog, hash) = await FetchCatalogueAsync(ctx).ConfigureAwait(false);
            locator = new ContentLocator(ctx.LocatorId, catalog, hash);
        }
        Publish(ctx, locator);
        return locator;
    }

    private static ContentLocator? ReadCachedCatalogue(RootContext ctx)
    {
        var file = Path.Combine(ctx.CatalogCacheDir, ContentCatalog.FileName);
        var hashFile = Path.Combine(ctx.CatalogCacheDir, ContentCatalog.HashFileName);
        if (!File.Exists(file) || !File.Exists(hashFile)) return null;
        try
        {
            var bytes = File.ReadAllBytes(file);
            var hash = File.ReadAllText(hashFile).Trim();
            if (ContentCatalog.Hash(bytes) != hash) throw new InvalidDataException("it does not match its digest");
            return new ContentLocator(ctx.LocatorId, ContentCatalog.Parse(bytes), hash);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Content: cached catalogue dropped ({ex.Message}); reading the content root's.");
            BundleStore.TryDelete(file);
            BundleStore.TryDelete(hashFile);
            return null;
        }
    }

    private static async Task<(ContentCatalog, string)> FetchCatalogueAsync(RootContext ctx)
    {
        var bytes = await BundleStore.ReadRootFileAsync(ctx, ContentCatalog.FileName).ConfigureAwait(false);
        var hash = await FetchHashAsync(ctx).ConfigureAwait(false);
        if (ContentCatalog.Hash(bytes) != hash)
            throw new InvalidDataException($"Catalogue at {ctx.LocatorId} does not match its digest.");
        var catalog = ContentCatalog.Parse(bytes);
        if (ctx.IsRemote)
        {
            Directory.CreateDirectory(ctx.CatalogCacheDir);
            AtomicFile.WriteAllBytes(Path.Combine(ctx.CatalogCacheDir, ContentCatalog.FileName), bytes);
            AtomicFile.WriteAllText(Path.Combine(ctx.CatalogCacheDir, ContentCatalog.HashFileName), hash);
        }
        return (catalog, hash);
    }

    private static async Task<string> FetchHashAsync(RootContext ctx)
    {
        var bytes = await BundleStore.ReadRootFileAsync(ctx, ContentCatalog.HashFileName).ConfigureAwait(false);
        var hash = System.Text.Encoding.ASCII.GetString(bytes).Trim().ToLowerInvariant();
        if (!ContentCatalog.IsValidHash(hash)) throw new InvalidDataException($"Catalogue digest at {ctx.Root} is not a SHA-256.");
        return hash;
    }

    private static void Publish(RootContext ctx, ContentLocator locator)
    {
        lock (Gate)
        {
            if (ctx.Generation != _generation) throw new OperationCanceledException("The content system was reset.");
            _locator = locator;
        }
    }

    private static async Task<ContentLocator> LocatorAsync()
    {
        lock (Gate)
            if (_locator != null) return _locator;
        return await StartInitialization().ConfigureAwait(false);
    }

    // ---- catalogues ----------------------------------------------------------------------------

    /// <summary>The ids of loaded catalogues whose content root now holds another catalogue.</summary>
    public static ContentHandle<List<string>> CheckForCatalogUpdates()
    {
        var handle = new ContentHandle<List<string>>("catalogue check");
        var ctx = Context();
        handle.Start(async () => await CheckCore(ctx).ConfigureAwait(false));
        return handle;
    }

    private static async Task<List<string>> CheckCore(RootContext ctx)
    {
        var locator = await LocatorAsync().ConfigureAwait(false);
        var hash = await FetchHashAsync(ctx).ConfigureAwait(false);
        return hash == locator.Hash && locator.LocatorId == ctx.LocatorId ? [] : [ctx.LocatorId];
    }

    /// <summary>Loads the named catalogues anew (null: those a check finds changed) and caches them.</summary>
    public static ContentHandle<List<ContentLocator>> UpdateCatalogs(IEnumerable<string>? catalogs = null)
    {
        var handle = new ContentHandle<List<ContentLocator>>("catalogue update");
        var ctx = Context();
        var ids = catalogs?.ToList();
        handle.Start(async () =>
        {
            ids ??= await CheckCore(ctx).ConfigureAwait(false);
            if (ids.Count == 0) return new List<ContentLocator>(ResourceLocators);
            foreach (var id in ids)
                if (id != ctx.LocatorId) throw new ArgumentException($"\"{id}\" is not a catalogue of the content root {ctx.Root}.");
            var (catalog, hash) = await FetchCatalogueAsync(ctx).ConfigureAwait(false);
            var locator = new ContentLocator(ctx.LocatorId, catalog, hash);
            Publish(ctx, locator);
            return new List<ContentLocator> { locator };
        });
        return handle;
    }

    // ---- locations -----------------------------------------------------------------------------

    public static ContentHandle<IList<ContentLocation>> LoadResourceLocationsAsync(object key, Type? type = null) =>
        LoadResourceLocationsAsync([key], MergeMode.Union, type);

    /// <summary>The locations of addresses or labels; none found is an empty list, not a failure.</summary>
    public static ContentHandle<IList<ContentLocation>> LoadResourceLocationsAsync(IEnumerable<object> keys, MergeMode mode, Type? type = null)
    {
        var list = keys.ToList();
        var handle = new ContentHandle<IList<ContentLocation>>("locations");
        handle.Start(async () => Merge(await LocatorAsync().ConfigureAwait(false), list, mode, type));
        return handle;
    }

    private static List<ContentLocation> Merge(ContentLocator locator, IEnumerable<object> keys, MergeMode mode, Type? type)
    {
        List<ContentLocation>? result = null;
        foreach (var key in keys)
        {
            if (key == null) continue;
            locator.Locate(key, type, out var found);
            if (result == null)
            {
                result = found.ToList();
                if (mode == MergeMode.UseFirst && result.Count > 0) break;
                continue;
            }
            if (mode == MergeMode.Intersection) result.RemoveAll(l => !found.Contains(l));
            else if (mode == MergeMode.UseFirst) { if (result.Count == 0) result = found.ToList(); else break; }
            else foreach (var l in found) if (!result.Contains(l)) result.Add(l);
        }
        return result ?? [];
    }

    // ---- sizes and downloads -------------------------------------------------------------------

    public static ContentHandle<long> GetDownloadSizeAsync(object key) => GetDownloadSizeAsync([key]);

    /// <summary>Bytes still to fetch for the keys, their dependencies included; what the cache holds counts nothing.</summary>
    public static ContentHandle<long> GetDownloadSizeAsync(IEnumerable<object> keys)
    {
        var list = keys.ToList();
        var ctx = Context();
        var handle = new ContentHandle<long>("download size");
        handle.Start(async () =>
        {
            var locator = await LocatorAsync().ConfigureAwait(false);
            return (object?)BundlesOf(locator, list, MergeMode.Union).Where(b => !BundleStore.IsCached(ctx, b)).Sum(b => b.Size);
        });
        return handle;
    }

    /// <summary>
    /// Fetches every bundle the keys need (their locations merged as <paramref name="mode"/>) into the
    /// cache. The handle's download status counts the bytes that were missing.
    /// </summary>
    public static ContentHandle DownloadDependenciesAsync(IEnumerable<object> keys, MergeMode mode = MergeMode.Union)
    {
        var list = keys.ToList();
        var ctx = Context();
        var handle = new ContentHandle("dependency download");
        var downloads = new List<BundleDownload>();
        long total = 0;
        var finished = false;
        handle.Track(() =>
        {
            lock (downloads)
            {
                var got = finished ? total : downloads.Sum(d => Math.Min(d.Received, d.Info.Size));
                return new DownloadStatus(total, got, finished);
            }
        }, null);
        handle.Start(async () =>
        {
            var locator = await LocatorAsync().ConfigureAwait(false);
            var missing = BundlesOf(locator, list, mode).Where(b => !BundleStore.IsCached(ctx, b)).ToList();
            lock (downloads)
            {
                total = missing.Sum(b => b.Size);
                downloads.AddRange(missing.Select(b => BundleStore.EnsureDownloadedAsync(ctx, b)));
            }
            try
            {
                await Task.WhenAll(downloads.Select(d => d.Task)).ConfigureAwait(false);
            }
            catch
            {
                var error = downloads.Select(d => d.Task.Exception).FirstOrDefault(e => e != null);
                var cancelled = downloads.FirstOrDefault(d => d.Task.IsCanceled);
                if (error != null) throw ContentHandle.Unwrap(error);
                if (cancelled != null) throw new OperationCanceledException($"{Net.WebRequest.AbortedText}: {cancelled.Info.Name}");
                throw;
            }
            lock (downloads) finished = true;
            return null;
        });
        return handle;
    }

    /// <summary>Aborts every running and every queued bundle download; their operations fail.</summary>
    public static void CancelDownload() => BundleStore.CancelAll();

    private static List<BundleInfo> BundlesOf(ContentLocator locator, IEnumerable<object> keys, MergeMode mode)
    {
        var byName = locator.Catalog.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var result = new List<BundleInfo>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var stack = new Stack<ContentLocation>(Enumerable.Reverse(Merge(locator, keys, mode, null)));
        while (stack.Count > 0)
        {
            var l = stack.Pop();
            if (!seen.Add(l.PrimaryKey)) continue;
            var b = byName[l.Bundle];
            if (!result.Contains(b)) result.Add(b);
            foreach (var dep in l.Dependencies)
                if (locator.Find(dep) is { } d) stack.Push(d);
        }
        return result;
    }

    // ---- loads ---------------------------------------------------------------------------------

    /// <summary>Loads the first asset under an address or label that fits <typeparamref name="T"/>.</summary>
    public static ContentHandle<T> LoadAssetAsync<T>(object key)
    {
        var text = key?.ToString() ?? "";
        var handle = new ContentHandle<T>($"load \"{text}\"");
        var held = new List<LoadedAsset>();
        handle.Freed = () => ReleaseAll(held);
        var ctx = Context();
        handle.Start(async () =>
        {
            var locator = await LocatorAsync().ConfigureAwait(false);
            if (!locator.Locate(text, typeof(T), out var found)) throw new ContentKeyException(text, typeof(T));
            return await AcquireAsync(ctx, locator, found[0], held).ConfigureAwait(false);
        });
        return handle;
    }

    public static ContentHandle<IList<T>> LoadAssetsAsync<T>(object key, Action<T>? callback) =>
        LoadAssetsAsync([key], callback, MergeMode.Union);

    /// <summary>
    /// Loads every asset that fits <typeparamref name="T"/> under the keys; <paramref name="callback"/>
    /// is called for each object, in order, on the main thread, before the handle's completion.
    /// </summary>
    public static ContentHandle<IList<T>> LoadAssetsAsync<T>(IEnumerable<object> keys, Action<T>? callback, MergeMode mode = MergeMode.Union)
    {
        var list = keys.ToList();
        var handle = new ContentHandle<IList<T>>($"load all of \"{string.Join(", ", list)}\"");
        var held = new List<LoadedAsset>();
        handle.Freed = () => ReleaseAll(held);
        if (callback != null)
            handle.BeforeCompleted = h =>
            {
                if (h.Result is IList<T> items)
                    foreach (var item in items) LifeCycle.Guard(() => callback(item));
            };
        var ctx = Context();
        handle.Start(async () =>
        {
            var locator = await LocatorAsync().ConfigureAwait(false);
            var found = Merge(locator, list, mode, typeof(T));
            if (found.Count == 0) throw new ContentKeyException(string.Join(", ", list), typeof(T));
            var result = new List<T>();
            foreach (var location in found)
                result.Add((T)await AcquireAsync(ctx, locator, location, held).ConfigureAwait(false));
            return result;
        });
        return handle;
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>
    /// Loads a scene document and hands it to the engine. Without activation the handle completes when the
    /// scene is ready (<see cref="SceneInstance.ActivateAsync"/> lets it in). A blocking wait covers the
    /// content part; the engine adds the scene in the coming frames.
    /// </summary>
    public static ContentHandle<SceneInstance> LoadSceneAsync(object key, LoadSceneMode mode = LoadSceneMode.Single,
        bool activateOnLoad = true, int priority = 100)
    {
        var text = key?.ToString() ?? "";
        var handle = new ContentHandle<SceneInstance>($"scene \"{text}\"");
        var held = new List<LoadedAsset>();
        handle.Freed = () => ReleaseAll(held);
        var ctx = Context();
        handle.StartPending(async () =>
        {
            var locator = await LocatorAsync().ConfigureAwait(false);
            if (!locator.Locate(text, typeof(SceneDocument), out var found)) throw new ContentKeyException(text, typeof(SceneDocument));
            return await AcquireAsync(ctx, locator, found[0], held).ConfigureAwait(false);
        }, () =>
        {
            var work = handle.Work!;
            if (!work.IsCompletedSuccessfully)
            {
                handle.Complete(null, work.Exception != null ? ContentHandle.Unwrap(work.Exception) : new OperationCanceledException(handle.Description));
                return;
            }
            var document = (SceneDocument)work.Result!;
            var name = document.Name.Length > 0 ? document.Name : AssetDecoder.LastPart(text);
            var operation = Scenes.LoadAsync(name, document.Build, mode);
            operation.AllowActivation = activateOnLoad;
            operation.Priority = priority;
            var instance = new SceneInstance(text, operation) { Handle = handle };
            lock (Gate) PendingScenes.Add((handle, instance));
        });
        return handle;
    }

    /// <summary>Unloads a scene loaded from content and releases its load handle.</summary>
    public static ContentHandle<SceneInstance> UnloadSceneAsync(SceneInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var handle = new ContentHandle<SceneInstance>($"unload scene \"{instance.Key}\"");
        var scene = instance.Scene;
        if (scene == null || !scene.IsLoaded)
        {
            handle.Complete(null, new InvalidOperationException($"Scene \"{instance.Key}\" is not loaded."));
            return handle;
        }
        var operation = Scenes.UnloadAsync(scene);
        operation.Completed += op =>
        {
            var load = instance.Handle;
            instance.Handle = null;
            if (load != null && load.IsValid) load.Release();
            handle.Complete(instance, op.Failed ? new InvalidOperationException(op.Error) : null);
        };
        return handle;
    }

    private static void Tick()
    {
        (ContentHandle Handle, SceneInstance Instance)[] pending;
        lock (Gate)
        {
            if (PendingScenes.Count == 0) return;
            pending = PendingScenes.ToArray();
        }
        foreach (var (handle, instance) in pending)
        {
            var op = instance.Operation;
            if (!op.IsDone && !op.IsReadyForActivation) continue;
            lock (Gate) PendingScenes.Remove((handle, instance));
            handle.Complete(instance, op.Failed ? new InvalidOperationException(op.Error) : null);
        }
    }

    // ---- release and inspection ----------------------------------------------------------------

    /// <summary>Removes one reference from the handle.</summary>
    public static void Release(ContentHandle handle) => handle?.Release();

    /// <summary>References held on the loaded asset of an address; 0 when it is not loaded.</summary>
    public static int GetReferenceCount(string key)
    {
        lock (Gate) return Assets.TryGetValue(key, out var a) ? a.References : 0;
    }

    /// <summary>Bundles open in memory.</summary>
    public static int OpenBundleCount
    {
        get { lock (Gate) return Bundles.Count; }
    }

    // ---- internals -----------------------------------------------------------------------------

    private static async Task<object> AcquireAsync(RootContext ctx, ContentLocator locator, ContentLocation location,
        List<LoadedAsset> held, HashSet<string>? visiting = null)
    {
        var entry = location.Entry;
        var bundleInfo = locator.Catalog.Bundles.First(b => b.Name == entry.Bundle);
        var source = bundleInfo.Sha256 + "/" + entry.Entry + "/" + entry.Type;
        lock (Gate)
        {
            if (Assets.TryGetValue(entry.Key, out var loaded) && loaded.Source == source)
            {
                loaded.References++;
                lock (held) held.Add(loaded);
                return loaded.Value;
            }
        }

        visiting ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        visiting.Add(entry.Key);
        var dependencies = new List<LoadedAsset>();
        LoadedBundle? bundle = null;
        object value;
        try
        {
            foreach (var dep in entry.Dependencies)
                if (visiting.Add(dep) && locator.Find(dep) is { } d)
                    await AcquireAsync(ctx, locator, d, dependencies, visiting).ConfigureAwait(false);
            bundle = await AcquireBundleAsync(ctx, bundleInfo).ConfigureAwait(false);
            var b = bundle;
            value = AssetDecoder.Decode(entry, ReadEntry(b, entry.Entry), name => ReadEntry(b, name),
                (key, _) => FindDependency(dependencies, key, entry.Key));
        }
        catch
        {
            ReleaseAll(dependencies);
            if (bundle != null) ReleaseBundle(bundle);
            throw;
        }

        LoadedAsset? result = null;
        lock (Gate)
        {
            if (ctx.Generation == _generation)
            {
                if (Assets.TryGetValue(entry.Key, out var raced) && raced.Source == source)
                {
                    raced.References++;
                    result = raced;
                }
                else
                {
                    result = new LoadedAsset { Key = entry.Key, Source = source, Value = value, Bundle = bundle, Dependencies = dependencies, References = 1 };
                    Assets[entry.Key] = result;
                }
            }
        }
        if (result == null || result.Value != value)
        {
            Free(value);
            ReleaseAll(dependencies);
            ReleaseBundle(bundle);
            if (result == null) throw new OperationCanceledException("The content system was reset.");
        }
        lock (held) held.Add(result);
        return result.Value;
    }

    // Data assets name their dependencies in their fields; those were loaded first, so they are at hand.
    private static object? FindDependency(List<LoadedAsset> dependencies, string key, string of)
    {
        lock (dependencies)
            foreach (var d in dependencies)
                if (string.Equals(d.Key, key, StringComparison.OrdinalIgnoreCase)) return d.Value;
        EngineLog.Warning($"\"{of}\": asset \"{key}\" is not among its dependencies.");
        return null;
    }

    private static byte[] ReadEntry(LoadedBundle bundle, string name)
    {
        lock (bundle)
        {
            var zipEntry = bundle.Zip.GetEntry(name) ?? throw new InvalidDataException($"Bundle \"{bundle.Info.Name}\" has no entry \"{name}\".");
            if (zipEntry.Length > BundleStore.MaxEntryBytes)
                throw new InvalidDataException($"Bundle \"{bundle.Info.Name}\" entry \"{name}\" is too large.");
            using var stream = zipEntry.Open();
            var bytes = new byte[zipEntry.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    private static async Task<LoadedBundle> AcquireBundleAsync(RootContext ctx, BundleInfo info)
    {
        while (true)
        {
            Task<LoadedBundle> load;
            lock (Gate)
            {
                if (Bundles.TryGetValue(info.Sha256, out var open))
                {
                    open.References++;
                    return open;
                }
                if (!BundleLoads.TryGetValue(info.Sha256, out load!))
                {
                    load = Task.Run(() => OpenBundleAsync(ctx, info));
                    BundleLoads[info.Sha256] = load;
                }
            }
            try
            {
                await load.ConfigureAwait(false);
            }
            finally
            {
                lock (Gate)
                    if (BundleLoads.TryGetValue(info.Sha256, out var current) && current == load) BundleLoads.Remove(info.Sha256);
            }
        }
    }

    private static async Task<LoadedBundle> OpenBundleAsync(RootContext ctx, BundleInfo info)
    {
        var bytes = await BundleStore.ReadVerifiedAsync(ctx, info).ConfigureAwait(false);
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"Bundle \"{info.Name}\" is not a zip archive: {ex.Message}", ex);
        }
        var bundle = new LoadedBundle { Info = info, Zip = zip };
        lock (Gate)
        {
            if (ctx.Generation != _generation)
            {
                zip.Dispose();
                throw new OperationCanceledException("The content system was reset.");
            }
            Bundles[info.Sha256] = bundle;
        }
        return bundle;
    }

    private static void ReleaseBundle(LoadedBundle bundle)
    {
        lock (Gate)
        {
            if (--bundle.References > 0) return;
            if (Bundles.TryGetValue(bundle.Info.Sha256, out var current) && current == bundle) Bundles.Remove(bundle.Info.Sha256);
        }
        lock (bundle) bundle.Zip.Dispose();
    }

    private static void ReleaseAll(List<LoadedAsset> held)
    {
        LoadedAsset[] items;
        lock (held)
        {
            items = held.ToArray();
            held.Clear();
        }
        foreach (var a in items) ReleaseAsset(a);
    }

    private static void ReleaseAsset(LoadedAsset asset)
    {
        lock (Gate)
        {
            if (--asset.References > 0) return;
            if (Assets.TryGetValue(asset.Key, out var current) && current == asset) Assets.Remove(asset.Key);
        }
        Free(asset.Value);
        ReleaseAll(asset.Dependencies);
        ReleaseBundle(asset.Bundle);
    }

    // Text stays readable after release (callers read tables after handing them back); other assets die.
    private static void Free(object value)
    {
        if (value is Asset asset and not TextAsset && asset.IsAlive()) asset.DestroyCore();
    }

    /// <summary>Asset fields of scene and template documents ({"asset": key}) load through here.</summary>
    private static object? ResolveForDocuments(string key, Type wanted)
    {
        // A key the loaded catalogue does not hold is not this content's: the executable's own resources
        // answer it (the built-in scenes name their logo so, on every pass after content is set), so asking
        // for it would only log a failed load. Without a catalogue (a start whose initialisation failed, as
        // offline) no key is this content's either; the initialisation has told its failure already.
        ContentLocator? locator;
        Task<ContentLocator>? init;
        lock (Gate) (locator, init) = (_locator, _init);
        if (locator == null && init != null)
        {
            // The load would wait for the catalogue first all the same; that work never needs the main thread.
            ((IAsyncResult)init).AsyncWaitHandle.WaitOne();
            if (!init.IsCompletedSuccessfully) return null;
            locator = init.Result;
        }
        if (locator != null && !locator.Locate(key, typeof(object), out _)) return null;
        var handle = LoadAssetAsync<object>(key);
        var value = handle.WaitForCompletion();
        if (value == null) handle.Release();
        // The document's objects keep the asset for as long as the content system lives.
        return value;
    }

    /// <summary>Folder of the cached catalogues (one sub-folder per content root), under the persistent folder.</summary>
    public static string CatalogCacheFolder => Path.Combine(AppFolders.PersistentDataPath, "content", "catalogs");

    /// <summary>Folder of the downloaded bundles, under the persistent folder.</summary>
    public static string BundleCacheFolder => Path.Combine(AppFolders.PersistentDataPath, "content", "bundles");

    internal static RootContext Context()
    {
        string root;
        int generation;
        lock (Gate)
        {
            root = _root ?? throw new InvalidOperationException("No content root is set.");
            generation = _generation;
        }
        var remote = root.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || root.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        var id = ContentCatalog.Hash(System.Text.Encoding.UTF8.GetBytes(root))[..16];
        return new RootContext(root, remote, Path.Combine(CatalogCacheFolder, id), BundleCacheFolder, generation);
    }

    private static string? Normalise(string? root)
    {
        if (string.IsNullOrWhiteSpace(root)) return null;
        root = root.Trim();
        if (Uri.TryCreate(root, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var text = uri.GetLeftPart(UriPartial.Path);
            return text.EndsWith('/') ? text : text + "/";
        }
        if (uri is { IsFile: true }) return Path.GetFullPath(uri.LocalPath);
        if (root.Contains("://")) throw new ArgumentException($"Content root \"{root}\" is neither an http(s) URL nor a folder.", nameof(root));
        return Path.GetFullPath(root);
    }

    /// <summary>Forgets the root, the catalogue, every loaded asset and bundle; aborts downloads.</summary>
    internal static void Reset()
    {
        LoadedBundle[] open;
        lock (Gate)
        {
            _generation++;
            _root = null;
            _init = null;
            _locator = null;
            Assets.Clear();
            open = Bundles.Values.ToArray();
            Bundles.Clear();
            BundleLoads.Clear();
            PendingScenes.Clear();
        }
        foreach (var b in open)
            lock (b) b.Zip.Dispose();
        BundleStore.Reset();
    }
}
