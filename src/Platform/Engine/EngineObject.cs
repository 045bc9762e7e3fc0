using System.Diagnostics.CodeAnalysis;

namespace Platform.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object stays
/// a valid reference but reports itself dead through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject(string? name = null)
    {
        Name = name ?? "";
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public virtual string Name { get; set; }

    /// <summary>Unique for the process, never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once destruction has happened (not merely been asked for).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between a deferred destroy request and the destruction itself.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// Destroys the object at the end of the current frame, or after <paramref name="delaySeconds"/> of
    /// scaled time. Null and already-destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!obj.IsAlive()) return;
        Player.Destroyer.Schedule(obj, delaySeconds);
    }

    /// <summary>Destroys the object at once, running its destroy callbacks before returning.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.DestroyCore();
    }

    /// <summary>Keeps a root scene object (or the object of a component) alive across single scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject? obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (!so.IsAlive()) return;
        if (so.Transform.Parent != null)
        {
            EngineLog.Warning($"KeepAcrossLoads works on root objects; keeping the root of \"{so.Name}\".");
            so = so.Transform.Root.SceneObject;
        }
        Scenes.MoveToKept(so);
    }

    /// <summary>Runs the destruction: callbacks first, then the destroyed flag.</summary>
    internal abstract void DestroyCore();

    /// <summary>Marks the object destroyed without any callback (player reset, asset release).</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The one "live and not destroyed" test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
