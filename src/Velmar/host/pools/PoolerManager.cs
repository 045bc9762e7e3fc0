/*
 * Keeps used objects for reuse under a pool name: a request takes a parked object from the name's
 * queue, and only when none is usable does it load or instantiate one. Scene objects come back
 * through Put, which reads the pool name from the object's own name, so that name must stay
 * unchanged while the object is out. CreatePool builds the shared root and a holder per name on
 * demand, so no setup call is needed. Clearing destroys or drops what is parked and releases asset
 * references through ResManager. The Fight and PaoKu records remember which holders to destroy
 * together.
 */
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

/// <summary>
/// Pools of scene objects (instances of templates, parked under the inactive root "PoolerRoot"), of any
/// loaded object, of UI objects and of holder records, all keyed by name and unbounded.
/// </summary>
public static partial class PoolerManager
{
    public const string root = "PoolerRoot";
    public static SceneObject? poolerRoot;
    public static SceneObject? clsRoot;
    /// <summary>
    /// Holder object per pool name, the parent of that pool's parked instances; uiObjQueue has the
    /// matching queue of what can be handed out.
    /// </summary>
    public static readonly Dictionary<string, SceneObject> mPools = new();
    public static readonly Dictionary<string, Queue<SceneObject>> uiObjQueue = new();
    public static readonly Dictionary<string, Queue<object>> anyObjQueue = new();
    public static readonly Dictionary<string, List<BasePoolCls>> mClsPools = new();
    /// <summary>
    /// Templates for the Get family, which only instantiates what is registered here; the RGet
    /// family asks ResManager instead.
    /// </summary>
    public static readonly Dictionary<string, ObjectTemplate> mPrefabMap = new();
    /// <summary>
    /// Instances handed out with isGamePool set, keyed by instance id, so one that is reused is
    /// recorded once.
    /// </summary>
    public static readonly Dictionary<int, SceneObject> mCachePrefab_Game = new();
    public static readonly Dictionary<string, SceneObject> mCachePrefab_FightDict = new();
    public static readonly Dictionary<string, SceneObject> mCachePrefab_PaoKuDict = new();
    public static readonly Dictionary<string, Queue<UiObject>> uiPoolQueue = new();

    // ---- root and holders ----------------------------------------------------------------------

    private static void Init()
    {
        if (poolerRoot.IsAlive()) return;
        poolerRoot = new SceneObject(root);
        // Parked objects are hidden by this inactive ancestor and not by their own flag, so an
        // instance can keep ActiveSelf true while it is parked.
        poolerRoot.SetActive(false);
        EngineObject.KeepAcrossLoads(poolerRoot);
        clsRoot = new SceneObject("ClsPool");
        clsRoot.Transform.SetParent(poolerRoot.Transform, false);
    }

    private static void CreateCls()
    {
        Init();
        // Destroying the old holder also destroys the scene objects still parked under it, which
        // is how ClearClsPool gets rid of them.
        if (clsRoot.IsAlive()) EngineObject.Destroy(clsRoot);
        clsRoot = new SceneObject("ClsPool");
        clsRoot.Transform.SetParent(poolerRoot!.Transform, false);
    }

    private static void CreatePool(string poolName, ResType group = ResType.Normal)
    {
        Init();
        if (!mPools.TryGetValue(poolName, out var holder))
        {
            // Pool "Hero" gets a holder named "HeroPool", while the dictionary key stays "Hero".
            holder = new SceneObject(poolName + "Pool");
            holder.Transform.SetParent(poolerRoot!.Transform, false);
            mPools[poolName] = holder;
        }
        // Runs for existing pools too, so a pool first made as Normal joins the Fight or PaoKu
        // record once it is asked for with that group.
        AddCachePrefab(poolName, group, holder);
    }

    private static Queue<SceneObject> QueueOf(string poolName)
    {
        if (!uiObjQueue.TryGetValue(poolName, out var queue)) uiObjQueue[poolName] = queue = new Queue<SceneObject>();
        return queue;
    }

    public static void AddCachePrefab(string poolName, ResType group, SceneObject holder)
    {
        // Normal pools go into no record, so the group clears leave them alone.
        var record = group switch
        {
            ResType.Fight => mCachePrefab_FightDict,
            ResType.PaoKu => mCachePrefab_PaoKuDict,
            _ => null,
        };
        if (record == null) return;
        // A record whose holder was destroyed (the pools were cleared) points at the live holder again.
        if (!record.TryGetValue(poolName, out var existing) || !existing.IsAlive()) record[poolName] = holder;
    }

    // ---- scene-object pools --------------------------------------------------------------------

    public static SceneObject? RGet(string poolName, string prefabName)
    {
        // A parked instance is returned still attached to its holder under the inactive root, so
        // it does not show until the caller gives it another parent.
        CreatePool(poolName);
        var queue = QueueOf(poolName);
        while (queue.Count > 0)
        {
            var parked = queue.Dequeue();
            if (!parked.IsAlive()) continue;
            parked.SetActive(true);
            return parked;
        }
        // The pool name doubles as the asset name when an addressable exists under its lower-case
        // form; otherwise prefabName is loaded.
        var name = SyncAddressables.IsAddressableResourceExists(poolName.ToLowerInvariant()) ? poolName : prefabName;
        var template = ResManager.GetPrefab(name);
        if (!template.IsAlive())
        {
            LogHelper.LogWarning("预制不存在：{0}", poolName);
            return null;
        }
        var instance = SceneObject.Instantiate(template);
        instance.Name = name;
        instance.SetActive(true);
        return instance;
    }

    public static SceneObject? RGet(string poolName, ResType group = ResType.Normal, bool IsActive = true)
    {
        while (true)
        {
            CreatePool(poolName, group);
            var queue = QueueOf(poolName);
            SceneObject instance;
            if (queue.Count == 0)
            {
                var template = ResManager.GetPrefab(poolName);
                if (!template.IsAlive())
                {
                    LogHelper.LogWarning("预制不存在：{0}", poolName);
                    return null;
                }
                instance = SceneObject.Instantiate(template);
                instance.Name = poolName;
            }
            else
            {
                instance = queue.Dequeue();
                // A destroyed instance is dropped and the loop starts over, so the request ends
                // with a live parked instance or, once the queue is empty, a new one.
                if (!instance.IsAlive()) continue;
            }
            // ActiveSelf is compared, not the state in the hierarchy, because a parked instance is
            // always inactive there.
            if (instance.ActiveSelf != IsActive) instance.SetActive(IsActive);
            return instance;
        }
    }

    public static bool IsHavePoolerObj(string poolName) => uiObjQueue.TryGetValue(poolName, out var q) && q.Count > 0;

    public static void Get(ref SceneObject? obj, int id, Transform parent)
    {
        // An object already held by the caller is reused and id is then ignored; the pool is asked
        // only when the reference is null.
        obj ??= Get(id);
        if (obj == null) return;
        obj.SetActive(true);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public static SceneObject? Get(int id)
    {
        // A missing row throws here, whereas AddPrefab(id) logs a warning and returns null.
        var row = PrefabConfig.Get(id) ?? throw new KeyNotFoundException($"PrefabConfig has no row {id}.");
        if (!HasPool(row.pname)) AddPrefab(id);
        var instance = Get(row.pname, false);
        // Detaches the instance from the inactive holder, keeping its world placement, so that it
        // can be active in the scene.
        if (instance.IsAlive()) instance.Transform.SetParent(null, true);
        return instance;
    }

    public static SceneObject? Get(string poolName, bool isGamePool = false) => Get(poolName, isGamePool, false);

    public static SceneObject? Get(string poolName, bool isGamePool, bool isCreateMat)
    {
        // Without a registered template the result is null even if instances are parked under the
        // name.
        if (poolName == null || !mPrefabMap.TryGetValue(poolName, out var template)) return null;
        CreatePool(poolName);
        var queue = QueueOf(poolName);
        SceneObject? instance = null;
        // A parked instance destroyed elsewhere is dropped when met.
        while (queue.Count > 0 && !instance.IsAlive()) instance = queue.Dequeue();
        if (!instance.IsAlive())
        {
            instance = SceneObject.Instantiate(template);
            // Only new instances get their own materials; a reused one keeps those it already has,
            // whatever isCreateMat says.
            if (isCreateMat) CreateMat(instance);
        }
        instance.Name = poolName;
        instance.SetActive(true);
        if (isGamePool) mCachePrefab_Game.TryAdd(instance.InstanceId, instance);
        return instance;
    }

    // Each skinned renderer gets its own material copies, so tinting one instance leaves the others alone.
    private static void CreateMat(SceneObject instance)
    {
        foreach (var renderer in instance.GetComponentsInChildren<SkinnedMeshRenderer>(true))
            renderer.Materials = renderer.SharedMaterials.Select(m => m == null ? null : new Material(m)).ToArray();
    }

    public static void Put(SceneObject obj, bool isAddPrefab = true, bool isActive = false)
    {
        if (!obj.IsAlive()) return;
        var parent = obj.Transform.Parent?.SceneObject;
        // True only when the parent itself is switched off. A parent hidden just by an ancestor
        // still has ActiveSelf true and is left as it is.
        var woke = parent != null && !parent.ActiveInHierarchy && !parent.ActiveSelf;
        if (woke) parent!.SetActive(true);
        // The name is the pool key: an instance called "Hero" goes to pool "Hero". Put an object
        // back once per use, since a second entry in the queue would hand it to two callers.
        var name = obj.Name;
        if (mPools.TryGetValue(name, out var holder) && holder.IsAlive())
            Park(obj, holder, name);
        else if (isAddPrefab)
        {
            // With isAddPrefab a missing pool is created for the object; without it the object is
            // destroyed.
            CreatePool(name);
            Park(obj, mPools[name], name);
        }
        else EngineObject.Destroy(obj);
        if (woke && parent.IsAlive()) parent.SetActive(false);
    }

    private static void Park(SceneObject obj, SceneObject holder, string name)
    {
        obj.Transform.SetParent(holder.Transform, false);
        QueueOf(name).Enqueue(obj);
    }

    public static void AddPrefab(string poolName, ObjectTemplate template, bool isReplace = false)
    {
        if (string.IsNullOrEmpty(poolName)) return;
        // Replacing a template affects later instantiations only; instances already parked are
        // still handed out first.
        if (!mPrefabMap.ContainsKey(poolName) || isReplace) mPrefabMap[poolName] = template;
    }

    public static string? AddPrefab(int id)
    {
        var row = PrefabConfig.Get(id);
        if (row == null)
        {
            LogHelper.LogWarning("Error {0} 不存在", id);
            return null;
        }
        if (id == 1061) LogHelper.LogWarning("Error {0} FBX", id);
        if (HasPool(row.pname)) return row.pname;
        // A path containing "AutoLoad" is not used for loading; the asset is then requested by
        // pname.
        var template = ResManager.GetResource<ObjectTemplate>(row.path.Contains("AutoLoad") ? row.pname : row.path);
        // The template is registered under its own name, which must equal pname for HasPool and
        // Get to find it. If loading gave null, nothing is registered and the next Get(id) tries
        // again.
        AddPrefab(template);
        CreatePool(row.pname);
        // Called for its side effect: the queue it creates is one of the two entries HasPool looks
        // for.
        QueueOf(row.pname);
        return row.pname;
    }

    public static void AddPrefab(ObjectTemplate template, bool isReplace = false)
    {
        if (template != null) AddPrefab(template.Name, template, isReplace);
    }

    public static bool HasPool(string poolName) => uiObjQueue.ContainsKey(poolName) && mPrefabMap.ContainsKey(poolName);

    public static bool IsCreatePool(string poolName) => uiObjQueue.ContainsKey(poolName);

    public static void ClearPool(string poolName, bool needRemote = true)
    {
        if (!uiObjQueue.TryGetValue(poolName, out var queue)) return;
        // One reference is released per live parked instance; those already destroyed are skipped.
        // With three parked and one of them dead, Release runs twice.
        for (var n = queue.Count; n > 0; n--)
        {
            var parked = queue.Dequeue();
            if (!parked.IsAlive()) continue;
            EngineObject.Destroy(parked);
            ResManager.Release(poolName);
        }
        // With false the empty queue and the holder stay, so the pool can be refilled without
        // being rebuilt.
        if (needRemote)
        {
            uiObjQueue.Remove(poolName);
            mPools.Remove(poolName);
        }
    }

    public static void ClearPool()
    {
        foreach (var name in uiObjQueue.Keys.ToList()) ClearPool(name, false);
    }

    public static void RemovePrefab(string poolName)
    {
        mPrefabMap.Remove(poolName);
        ClearPool(poolName, true);
    }

    public static void ClearCachaPrefab_Game()
    {
        foreach (var obj in mCachePrefab_Game.Values)
            if (obj.IsAlive()) EngineObject.Destroy(obj);
    }

    public static void ClearFightPool()
    {
        // Wider than the Fight group: the class pool and the any-object pool are emptied as well,
        // whoever filled them.
        ClearGroup(mCachePrefab_FightDict);
        ClearClsPool();
        ClearAnyObjPool();
    }

    public static void ClearPaoKuPool() => ClearGroup(mCachePrefab_PaoKuDict);

    private static void ClearGroup(Dictionary<string, SceneObject> record)
    {
        foreach (var (name, holder) in record.ToList())
        {
            // Takes the parked instances along, since they are children of the holder. The queue
            // and holder entries must go too, or later requests would meet destroyed objects.
            if (holder.IsAlive()) EngineObject.Destroy(holder);
            uiObjQueue.Remove(name);
            mPools.Remove(name);
            ResManager.Release(name);
        }
        record.Clear();
        // Assets nothing references any more are freed by the content system at their last release.
    }

    public static void ClearAllPool()
    {
        ClearPool();
        ClearAnyObjPool();
        ClearUIPool();
        ClearClsPool();
        uiObjQueue.Clear();
        mPools.Clear();
        uiPoolQueue.Clear();
        mClsPools.Clear();
    }

    public static void Clear()
    {
        // Must come before the root is destroyed, because clearing the class pool calls Init and
        // would otherwise create a new root.
        ClearAllPool();
        mPrefabMap.Clear();
        mCachePrefab_Game.Clear();
        // The group records would point at holders of the old root; a later group clear would then
        // release references that the new pools took and leave their objects behind.
        mCachePrefab_FightDict.Clear();
        mCachePrefab_PaoKuDict.Clear();
        // The old root survives scene loads; destroyed here so that roots do not pile up.
        if (poolerRoot.IsAlive()) EngineObject.Destroy(poolerRoot);
        // With the reference null, the next request builds a fresh root and class holder through
        // Init.
        poolerRoot = null;
        clsRoot = null;
    }

    // ---- any-object pool -----------------------------------------------------------------------

    private static Queue<object> AnyQueue(string name)
    {
        if (!anyObjQueue.TryGetValue(name, out var queue)) anyObjQueue[name] = queue = new Queue<object>();
        return queue;
    }

    public static T? RGet<T>(string poolName, ResType group = ResType.Normal) where T : class
    {
        var queue = AnyQueue(poolName);
        while (queue.Count > 0)
        {
            var parked = queue.Dequeue();
            // Entries of another type are dropped along with destroyed ones, so keep to one type
            // per pool name.
            if (parked is T t && (parked is not EngineObject e || e.IsAlive())) return t;
        }
        var loaded = ResManager.GetResource<T>(poolName);
        if (loaded is EngineObject engineObject && !engineObject.IsAlive() || loaded == null)
        {
            LogHelper.LogWarning("预制不存在：{0}", poolName);
            return null;
        }
        // The loaded object itself is returned; no instance is made here.
        return loaded;
    }

    public static void RGetAsync<T>(string poolName, Action<T?, string>? callback, ResType group = ResType.Normal) where T : class
    {
        var queue = AnyQueue(poolName);
        while (queue.Count > 0)
        {
            var parked = queue.Dequeue();
            if (parked is T t && (parked is not EngineObject e || e.IsAlive()))
            {
                // On a pool hit the callback runs before this method returns, so callers must have
                // their state ready before the call.
                callback?.Invoke(t, poolName);
                return;
            }
        }
        ResManager.GetSourceAsync(poolName, callback);
    }

    public static void Put(object obj, string name)
    {
        // Only live engine objects are kept; anything else is ignored without an error.
        if (obj is EngineObject e && e.IsAlive() && name != null) AnyQueue(name).Enqueue(obj);
    }

    public static void ClearAnyObjPool()
    {
        foreach (var (name, queue) in anyObjQueue)
            for (var i = 0; i < queue.Count; i++) ResManager.Release(name);
        anyObjQueue.Clear();
    }

    // ---- class pool ----------------------------------------------------------------------------

    public static T? RGetCls<T>(string name, bool isActive = true) where T : BasePoolCls
    {
        if (!mClsPools.TryGetValue(name, out var list))
        {
            mClsPools[name] = new List<BasePoolCls>();
            return null;
        }
        if (list.Count == 0) return null;
        // Last in, first out, unlike the queues of the other pools.
        var holder = list[^1];
        list.RemoveAt(list.Count - 1);
        if (holder.gcom != null)
        {
            if (holder.gcom.Visible != isActive) holder.gcom.Visible = isActive;
        }
        else if (holder.gobj.IsAlive() && holder.gobj.ActiveSelf != isActive) holder.gobj.SetActive(isActive);
        // Null when the holder is not a T, and it has already left the list by then, so use one
        // holder type per name.
        return holder as T;
    }

    public static void RPutCls<T>(string name, T holder, bool isRemoveFormParent = true) where T : BasePoolCls
    {
        // A holder needs a live scene object or a UI component; when it has both, the UI component
        // decides how it is parked.
        if (holder == null || (!holder.gobj.IsAlive() && holder.gcom == null)) return;
        if (!mClsPools.TryGetValue(name, out var list)) mClsPools[name] = list = new List<BasePoolCls>();
        if (holder.gcom != null)
        {
            if (holder.gcom.IsDisposed) return;
            if (isRemoveFormParent)
            {
                holder.gcom.RemoveFromParent();
                // Leaving the UI tree does not place the display object, so its scene object is
                // moved under the inactive class holder separately.
                holder.gcom.DisplayObject.SceneObject.Transform.SetParent(ClsRoot().Transform, false);
            }
        }
        else if (isRemoveFormParent) holder.gobj!.Transform.SetParent(ClsRoot().Transform, false);
        list.Add(holder);
    }

    private static SceneObject ClsRoot()
    {
        Init();
        // Covers a class holder destroyed on its own while the root is still alive, a case Init
        // returns from early.
        if (!clsRoot.IsAlive()) CreateCls();
        return clsRoot!;
    }

    public static void ClearClsPool()
    {
        foreach (var (name, list) in mClsPools)
            foreach (var holder in list)
            {
                holder.gcom?.Dispose();
                ResManager.Release(name);
            }
        // Disposes of the parked scene objects by replacing their common parent; UI components
        // were disposed of in the loop above.
        CreateCls();
        mClsPools.Clear();
    }

    /// <summary>
    /// Only forgets references: nothing is destroyed and no asset is released, unlike Clear.
    /// </summary>
    internal static void Reset()
    {
        poolerRoot = null;
        clsRoot = null;
        mPools.Clear();
        uiObjQueue.Clear();
        anyObjQueue.Clear();
        mClsPools.Clear();
        mPrefabMap.Clear();
        mCachePrefab_Game.Clear();
        mCachePrefab_FightDict.Clear();
        mCachePrefab_PaoKuDict.Clear();
        uiPoolQueue.Clear();
    }
}
