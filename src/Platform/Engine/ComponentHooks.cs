/*
 * Uses reflection to record which parameterless life-cycle methods a component type overrides, and
 * caches the answer per type so later lookups skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>Which life-cycle hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool Start { get; private init; }
    public bool Frame { get; private init; }
    public bool LateFrame { get; private init; }
    public bool FixedStep { get; private init; }

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t => new ComponentHooks
    {
        Start = Overrides(t, nameof(Component.OnStart)),
        Frame = Overrides(t, nameof(Component.OnFrame)),
        LateFrame = Overrides(t, nameof(Component.OnLateFrame)),
        FixedStep = Overrides(t, nameof(Component.OnFixedStep)),
    });

    private static bool Overrides(Type type, string method)
    {
        // The empty parameter list keeps overloads that take arguments from matching.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes);
        // An override from an intermediate base class counts too; a method hidden with "new"
        // doesn't, since its base definition is itself, not Component's.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
