using System.Globalization;
using System.Reflection;
using System.Text;
using Platform.Engine;
using Platform.Tasks;

/// <summary>
/// Turns the placeholder of a delivered scene object into the script module's component: the script
/// class "DAvav." + the placeholder's class name without <see cref="PlaceholderPrefix"/> is checked against
/// the base that the module's factory requires, and the factory adds it one frame later. Every failure
/// is a failure of the returned task; nothing is logged here.
/// </summary>
public static class PlaceholderConverter
{
    /// <summary>Starts the class name of every placeholder class.</summary>
    public const string PlaceholderPrefix = "HP_";

    public const string ScriptNamespace = "DAvav";
    public const string FactoryClass = "ScriptComponentFactory";
    public const string FactoryMethod = "AddHotFixComponent";
    public const string MissingClassText = "无法获取类的类型 ";
    public const string WrongBaseText = "提供的类的名称：{0},需要继承自：{1}，当前为：{2} ";

    private static readonly CompositeFormat WrongBase = CompositeFormat.Parse(WrongBaseText);

    private const BindingFlags AnyDeclared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    // The factory method, looked up once the factory class is found and kept: the module stays for the process.
    private static bool factoryResolved;
    private static MethodInfo? factory;

    /// <summary>The conversion with an empty data key, as an untyped task.</summary>
    public static object ConvertToHotFixComponent(SceneObject go) => ConvertToHotFixComponent(go, "");

    /// <summary>
    /// The script component of <paramref name="go"/>'s placeholder: the one it already carries (at once),
    /// else a new one with <paramref name="dataKey"/>. None when there is no object or no placeholder.
    /// </summary>
    public static Task<object?> ConvertToHotFixComponent(SceneObject go, string dataKey)
    {
        if (!go.IsAlive()) return Task.FromResult<object?>(null);
        var placeholder = go.GetComponent<ScriptPlaceholderBase>();
        if (placeholder == null) return Task.FromResult<object?>(null);
        var scriptFullName = ScriptClassOf(placeholder.GetType());
        var existing = go.GetComponent(scriptFullName);
        if (existing != null) return Task.FromResult<object?>(existing);
        PlaceholderDataKeys.ClearCache();
        return ConvertToHotFixComponent(go, scriptFullName, dataKey);
    }

    /// <summary>The script class's full name for a placeholder class.</summary>
    public static string ScriptClassOf(Type placeholderType) =>
        ScriptNamespace + "." + placeholderType.Name.Replace(PlaceholderPrefix, "", StringComparison.Ordinal);

    /// <summary>Adds the script component <paramref name="scriptFullName"/> through the module's factory, in the next frame.</summary>
    public static async Task<object?> ConvertToHotFixComponent(SceneObject go, string scriptFullName, string dataKey)
    {
        ResolveFactory();
        await FrameTasks.NextFrame();
        var method = factory ?? throw new MissingMethodException($"{FactoryClass} has no method {FactoryMethod}(SceneObject, string).");
        var componentType = ScriptModuleHost.Instance.GetType(scriptFullName) ?? throw new NullReferenceException("componentType");
        var generic = method.IsGenericMethodDefinition ? method.GetGenericArguments() : [];
        var required = generic.Length == 1 ? generic[0].GetGenericParameterConstraints().FirstOrDefault(static c => c.IsClass) : null;
        if (required == null)
            throw new MissingMethodException($"{FactoryClass}.{FactoryMethod} must be generic over one type with a base-class constraint.");
        var found = GetScriptBaseType(componentType, required);
        if (found != required)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, WrongBase, componentType.FullName, required.FullName, found.FullName));
        return method.MakeGenericMethod(componentType).Invoke(null, BindingFlags.DoNotWrapExceptions, null, [go, dataKey], null);
    }

    private static void ResolveFactory()
    {
        if (factoryResolved) return;
        var cls = ScriptModuleHost.Instance.GetType(FactoryClass)
            ?? throw new TypeLoadException(MissingClassText + FactoryClass);
        factory = cls.GetMethod(FactoryMethod, AnyDeclared, [typeof(SceneObject), typeof(string)]);
        factoryResolved = true;
    }

    /// <summary><paramref name="genericType"/> when it is a proper base of <paramref name="componentType"/>, else the root of its base chain.</summary>
    private static Type GetScriptBaseType(Type componentType, Type genericType)
    {
        var t = componentType;
        while (t.BaseType != null)
        {
            t = t.BaseType;
            if (t == genericType) return genericType;
        }
        return t;
    }

    internal static void Reset()
    {
        factoryResolved = false;
        factory = null;
    }
}
