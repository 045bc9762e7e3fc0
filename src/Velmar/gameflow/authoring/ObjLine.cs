using System.Globalization;
using System.Numerics;
using Platform.Engine;

/// <summary>Lays copies of a scene object in a line beside it: <see cref="Count"/> objects in all, one <see cref="Step"/> apart.</summary>
public class ObjLine : Behaviour
{
    public SceneObject? Prefab;
    public Vector3 Step;
    public int Count;

    public void Create()
    {
        if (!Prefab.IsAlive()) return;
        var source = Prefab.Transform;
        for (var i = 0; i < Count - 1; i++)
        {
            var copy = SceneObject.Instantiate(Prefab);
            copy.Transform.SetParent(source.Parent, false);
            copy.Transform.Position = source.Position + Step * (i + 1);
            copy.Name = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", Prefab.Name, i);
        }
    }

    /// <summary>Destroys the copies: the source's siblings whose names hold its name without being it.</summary>
    public void Clear()
    {
        if (!Prefab.IsAlive()) return;
        var name = Prefab.Name;
        var parent = Prefab.Transform.Parent;
        var siblings = parent != null ? parent.Children.Select(t => t.SceneObject).ToArray() : Prefab.Scene.GetRootObjects();
        foreach (var so in siblings)
            if (so.Name != name && so.Name.Contains(name, StringComparison.Ordinal)) DestroyNow(so);
    }
}
