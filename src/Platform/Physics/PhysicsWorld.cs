using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// Tells objects, once per fixed step and after the fixed-step hooks, which of their colliders began,
/// went on or stopped overlapping another: trigger enter, stay and exit when either collider is a trigger,
/// contact enter, stay and exit otherwise. Shapes meet when their world shapes do; nothing is pushed apart
/// (the game moves its objects itself). Every callback runs on the main thread, guarded like any hook.
/// </summary>
public static partial class PhysicsWorld
{
    private readonly record struct Touch(Collider A, Collider B, bool IsTrigger);

    private static readonly List<Collider> Colliders = new();
    private static Dictionary<(int, int), Touch> _touching = new();
    private static Dictionary<(int, int), Touch> _stillTouching = new();
    private static readonly List<(Touch Touch, Phase Phase)> Events = new();

    private enum Phase { Enter, Stay, Exit }

    static PhysicsWorld() => Player.RegisterSystem("physics", FrameStage.FixedStep, Step, Reset, order: -100);

    /// <summary>The number of pairs overlapping after the last step.</summary>
    public static int TouchingCount => _touching.Count;

    internal static void Add(Collider collider)
    {
        if (!Colliders.Contains(collider)) Colliders.Add(collider);
    }

    internal static void Remove(Collider collider) => Colliders.Remove(collider);

    /// <summary>One physics step: find the overlapping pairs, then deliver enters and stays in pair order, then exits.</summary>
    internal static void Step()
    {
        // Callbacks may add, disable or destroy colliders: the pairs are settled before any of them runs.
        var live = Live();
        for (var i = 0; i < live.Count; i++)
        {
            var (a, shapeA, boundsA) = live[i];
            for (var j = i + 1; j < live.Count; j++)
            {
                var (b, shapeB, boundsB) = live[j];
                if (a.SceneObject == b.SceneObject || !boundsA.Intersects(boundsB) || !ColliderShape.Overlap(shapeA, shapeB)) continue;
                var key = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
                var touch = new Touch(a, b, a.IsTrigger || b.IsTrigger);
                Events.Add((touch, _touching.Remove(key) ? Phase.Stay : Phase.Enter));
                _stillTouching[key] = touch;
            }
        }
        foreach (var ended in _touching.Values) Events.Add((ended, Phase.Exit));
        _touching.Clear();
        (_touching, _stillTouching) = (_stillTouching, _touching);

        foreach (var (touch, phase) in Events)
        {
            Deliver(touch.A, touch.B, touch.IsTrigger, phase);
            Deliver(touch.B, touch.A, touch.IsTrigger, phase);
        }
        Events.Clear();
    }

    /// <summary>Calls the callback of <paramref name="phase"/> on every active component of <paramref name="self"/>'s object.</summary>
    private static void Deliver(Collider self, Collider other, bool isTrigger, Phase phase)
    {
        if (!self.SceneObject.ActiveInHierarchy) return;
        var contact = isTrigger ? null : ContactOf(self, other);
        foreach (var c in self.SceneObject.ComponentsSnapshot())
        {
            if (!c.IsActiveAndEnabled) continue;
            LifeCycle.Guard(() =>
            {
                switch (phase, isTrigger)
                {
                    case (Phase.Enter, true): c.OnTriggerEnter(other); break;
                    case (Phase.Stay, true): c.OnTriggerStay(other); break;
                    case (Phase.Exit, true): c.OnTriggerExit(other); break;
                    case (Phase.Enter, false): c.OnContactEnter(contact!); break;
                    case (Phase.Stay, false): c.OnContactStay(contact!); break;
                    default: c.OnContactExit(contact!); break;
                }
            });
        }
    }

    /// <summary>Where the boxes meet: the middle of their overlap, with the normal along the shallowest axis, pointing at <paramref name="self"/>.</summary>
    private static Contact ContactOf(Collider self, Collider other)
    {
        var a = self.Bounds;
        var b = other.Bounds;
        var min = Vector3.Max(a.Min, b.Min);
        var max = Vector3.Min(a.Max, b.Max);
        var depth = max - min;
        var axis = depth.X <= depth.Y && depth.X <= depth.Z ? 0 : depth.Y <= depth.Z ? 1 : 2;
        var normal = Vector3.Zero;
        normal[axis] = a.Center[axis] >= b.Center[axis] ? 1f : -1f;
        return new Contact(other, (min + max) * 0.5f, normal, Vector3.Zero);
    }

    private static void Reset()
    {
        Colliders.Clear();
        LiveShapes.Clear();
        _touching.Clear();
        _stillTouching.Clear();
        Events.Clear();
    }
}
