using System.Reflection;

namespace Platform.Animation;

/// <summary>
/// Code attached to an animator state, told each time the state is entered (by a play, a cross-fade or a
/// transition). One instance serves every animator that plays the controller.
/// </summary>
public abstract class StateMachineBehaviour
{
    private static readonly Dictionary<string, Type?> Types = new(StringComparer.Ordinal);

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A new behaviour of the concrete type with this full or simple name among the loaded assemblies, or null.</summary>
    public static StateMachineBehaviour? Create(string typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName)) return null;
        Type? type;
        lock (Types)
        {
            if (!Types.TryGetValue(typeName, out type)) Types[typeName] = type = Find(typeName);
        }
        return type != null ? (StateMachineBehaviour?)Activator.CreateInstance(type, nonPublic: true) : null;
    }

    private static Type? Find(string name)
    {
        Type? bySimpleName = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(t) || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) bySimpleName ??= t;
            }
        }
        return bySimpleName;
    }
}
