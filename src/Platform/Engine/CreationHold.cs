namespace Platform.Engine;

/// <summary>
/// An inactive holder that new objects are built under, so that no creation hook runs before every object
/// exists and every field is bound. Releasing a root moves it to its real place, which runs the hooks of
/// the objects that end up active. Disposing destroys the holder and anything still under it.
/// </summary>
internal sealed class CreationHold : IDisposable
{
    private readonly SceneObject _holder;

    public CreationHold(Scene scene)
    {
        _holder = new SceneObject("(building)");
        _holder.SetActive(false);
        if (_holder.RootScene != scene)
        {
            _holder.RootScene?.RemoveRoot(_holder);
            scene.AddRoot(_holder);
        }
    }

    /// <summary>A new object under the holder, local pose as given to it later.</summary>
    public SceneObject Create(string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(_holder.Transform, false);
        return so;
    }

    /// <summary>Moves a held root under <paramref name="parent"/>, or to the root of the scene, keeping its local pose.</summary>
    public void Release(SceneObject root, Transform? parent)
    {
        if (!root.IsAlive() || root.Transform.Parent != _holder.Transform) return;
        root.Transform.SetParent(parent, false);
    }

    public void Dispose()
    {
        if (_holder.IsAlive()) _holder.DestroyCore();
    }
}
