namespace Platform.Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a layer and a tag, a <see cref="Transform"/> and the
/// components attached to it.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroying;
    internal Scene? RootScene;

    /// <summary>Creates an active object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string? name = null) : this(name, null) { }

    /// <summary>Creates an object and adds the given components in order.</summary>
    public SceneObject(string? name, params Type[]? components) : base(name ?? "New Object")
    {
        Transform = (Transform)Component.Construct(typeof(Transform), this);
        _components.Add(Transform);
        var scene = Scenes.TargetForNewObjects();
        _activeInHierarchy = true;
        scene.AddRoot(this);
        LifeCycle.Awaken(Transform);
        if (components != null)
            foreach (var t in components) AddComponent(t);
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The scene of this object's root.</summary>
    public Scene Scene => Transform.Root.SceneObject.RootScene ?? Scenes.ActiveScene;

    public IReadOnlyList<Component> Components => _components;

    internal Component[] ComponentsSnapshot() => _components.ToArray();

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes the hierarchy flag after this object's or a parent's change.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) LifeCycle.Activated(this);
        else LifeCycle.Deactivated(this);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // A hook above may have turned the state round again; children follow the final state.
            if (_activeInHierarchy != now) break;
            child.RefreshActive();
        }
    }

    // ---- components --------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component. On an active object its creation and enable hooks run before this returns; on an
    /// inactive one they wait for the object's activation.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        if (type == typeof(Transform))
        {
            EngineLog.Warning($"\"{Name}\" already has a Transform.");
            return Transform;
        }
        var c = Component.Construct(type, this);
        _components.Add(c);
        if (ActiveInHierarchy) LifeCycle.Awaken(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Finds a component by its type's simple or full name.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            var t = c.GetType();
            if (!c.IsDestroyed && (t.Name == typeName || t.FullName == typeName)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- look-up -----------------------------------------------------------------------------------

    /// <summary>
    /// The first active object with this name in the loaded scenes. A name with "/" is a path from a root
    /// object ("/Root/Child" or "Root/Child").
    /// </summary>
    public static SceneObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var root in Scenes.AllRootObjects())
            {
                if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                var hit = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                if (hit != null && hit.SceneObject.ActiveInHierarchy) return hit.SceneObject;
            }
            return null;
        }
        foreach (var root in Scenes.AllRootObjects())
        {
            var hit = FindActive(root, name);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject so, string name)
    {
        if (!so.ActiveInHierarchy) return null;
        if (so.Name == name) return so;
        for (var i = 0; i < so.Transform.ChildCount; i++)
        {
            var hit = FindActive(so.Transform.GetChild(i).SceneObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Active objects with the tag.</summary>
    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in Scenes.AllRootObjects())
            foreach (var t in root.GetComponentsInChildren<Transform>())
                if (t.SceneObject.Tag == tag) list.Add(t.SceneObject);
        return list;
    }

    /// <summary>The first component of the type on any object of the loaded scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.AllRootObjects())
        {
            var hit = root.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRootObjects()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    // ---- destruction -------------------------------------------------------------------------------

    internal override void DestroyCore()
    {
        if (IsDestroyed || _destroying) return;
        var all = new List<SceneObject>();
        CollectSubtree(all);
        foreach (var so in all) so._destroying = true;
        // Every component is disabled before any is destroyed, parents first.
        foreach (var so in all)
            foreach (var c in so.ComponentsSnapshot())
            {
                if (c is Behaviour b) b.StopAllRoutines();
                LifeCycle.Disable(c);
            }
        foreach (var so in all)
            foreach (var c in so.ComponentsSnapshot())
                if (c.Created && !c.IsDestroyed) LifeCycle.Guard(c.OnDestroyed);
        Transform.DetachForDestroy();
        foreach (var so in all)
        {
            foreach (var c in so._components)
            {
                LifeCycle.Unregister(c);
                c.MarkDestroyed();
            }
            so._activeInHierarchy = false;
            so.MarkDestroyed();
        }
    }

    /// <summary>Marks this hierarchy destroyed without any hook (player reset).</summary>
    internal void Discard()
    {
        var all = new List<SceneObject>();
        CollectSubtree(all);
        foreach (var so in all)
        {
            foreach (var c in so._components)
            {
                if (c is Behaviour b) b.Routines?.Clear();
                c.MarkDestroyed();
            }
            so._activeInHierarchy = false;
            so.MarkDestroyed();
        }
    }

    private void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.CollectSubtree(into);
    }
}
