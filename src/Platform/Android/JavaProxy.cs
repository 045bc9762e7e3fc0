using System.Reflection;

namespace Platform.Android;

/// <summary>
/// A managed object that Java sees as an implementation of <see cref="InterfaceName"/>. Java calls it
/// through <see cref="Invoke"/>, on Java's own threads: the public method of the subclass with the
/// called name and the same number of parameters runs there, so it must hand work to the main thread.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }

    /// <summary>Called by the Java side. Raises <see cref="JavaException"/> when the interface has no such method.</summary>
    public object? Invoke(string method, params object?[] args)
    {
        var target = GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == method && m.GetParameters().Length == args.Length)
            ?? throw JavaClass.NoMethod(InterfaceName, method, args);
        try
        {
            return target.Invoke(this, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            throw new JavaException($"{InterfaceName}.{method} raised: {ex.InnerException.Message}", ex.InnerException);
        }
    }
}
