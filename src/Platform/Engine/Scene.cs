namespace Platform.Engine;

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int handle, bool kept = false)
    {
        Name = name;
        Handle = handle;
        IsKeptScene = kept;
    }

    public string Name { get; }

    /// <summary>Unique per load: loading the same scene twice gives two handles.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool IsKeptScene { get; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    internal void AddRoot(SceneObject so)
    {
        so.RootScene = this;
        _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so)
    {
        if (_roots.Remove(so) && so.RootScene == this) so.RootScene = null;
    }

    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!_roots.Remove(so)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    public override string ToString() => $"Scene \"{Name}\" #{Handle}";
}
