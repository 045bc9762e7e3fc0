using System.Reflection;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// Messages from Java to a named scene object: a method name and one text argument, delivered on the
/// main thread at the next frame to every component of the first active object of that name that has a
/// method of that name taking one text (or nothing). A message for an object that does not exist is
/// logged and dropped, as on a device.
/// Threads: <see cref="Send"/> is safe from any thread.
/// </summary>
public static class JavaMessages
{
    private const BindingFlags Methods = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>Raised on the sending thread for every message sent (object, method, text).</summary>
    public static event Action<string, string, string>? Sent;

    public static void Send(string objectName, string methodName, string? message)
    {
        message ??= "";
        Sent?.Invoke(objectName, methodName, message);
        MainThread.Post(() => Deliver(objectName, methodName, message));
    }

    private static void Deliver(string objectName, string methodName, string message)
    {
        var target = SceneObject.Find(objectName);
        if (target == null)
        {
            EngineLog.Warning($"Java message \"{methodName}\" for \"{objectName}\": no active object has that name");
            return;
        }
        var delivered = false;
        foreach (var component in target.GetComponents<Component>())
        {
            var method = FindReceiver(component.GetType(), methodName);
            if (method == null) continue;
            delivered = true;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? [message] : []);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                EngineLog.Exception(ex.InnerException);
            }
        }
        if (!delivered) EngineLog.Warning($"Java message \"{methodName}\" for \"{objectName}\": no receiver has that method");
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Methods | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return m;
            }
        }
        return null;
    }
}
