using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The drawing side of a UI object. Its scene object follows the UI tree: same name, parent and child
/// order, local position (x, -y) and scale, so scene code can find views by name and count them. The
/// mirror runs one way: moving the scene object does not move the UI object.
/// </summary>
public sealed class UiDisplayObject
{
    private readonly UiObject _owner;

    internal UiDisplayObject(UiObject owner)
    {
        _owner = owner;
        SceneObject = new SceneObject(owner.GetType().Name);
        // Toolkit objects outside any scene tree belong to the toolkit, not to the loaded scene.
        EngineObject.KeepAcrossLoads(SceneObject);
    }

    public UiObject Owner => _owner;

    public SceneObject SceneObject { get; }

    internal void SyncName()
    {
        if (SceneObject.IsAlive()) SceneObject.Name = _owner.Name;
    }

    internal void SyncTransform()
    {
        if (!SceneObject.IsAlive()) return;
        var t = SceneObject.Transform;
        t.LocalPosition = new Vector3(_owner.X, -_owner.Y, 0f);
        t.LocalScale = new Vector3(_owner.ScaleX, _owner.ScaleY, 1f);
    }

    /// <summary>Moves the scene object under <paramref name="parent"/> at a child index.</summary>
    internal void SyncParent(UiComponent? parent, int index)
    {
        if (!SceneObject.IsAlive()) return;
        var t = SceneObject.Transform;
        if (parent == null || !parent.DisplayObject.SceneObject.IsAlive())
        {
            t.SetParent(null, false);
            EngineObject.KeepAcrossLoads(SceneObject);
        }
        else
        {
            t.SetParent(parent.DisplayObject.SceneObject.Transform, false);
            t.SetSiblingIndex(index);
        }
        SyncTransform();
    }

    internal void SyncIndex(int index)
    {
        if (SceneObject.IsAlive() && SceneObject.Transform.Parent != null) SceneObject.Transform.SetSiblingIndex(index);
    }

    internal void Destroy()
    {
        if (!SceneObject.IsAlive()) return;
        SceneObject.Transform.SetParent(null, false);
        EngineObject.Destroy(SceneObject);
    }
}
