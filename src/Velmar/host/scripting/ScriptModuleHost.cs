using System.Reflection;
using Platform.Content;
using Platform.Engine;
using Platform.Runtime;
using Platform.UI;

/// <summary>
/// The one door from the host into the script module: the module is loaded once per process from the
/// content asset "code/hotfix" and every crossing after that is by class and method name. Nothing here is
/// cached: each call looks its class and method up again, and callers that call often keep what they get.
/// Main thread only. Contract violations (a class or method the module lacks, a name shared by several
/// methods, wrong arguments) and errors raised by the module reach the caller unchanged.
/// </summary>
public class ScriptModuleHost
{
    /// <summary>The content asset whose raw bytes are the module's assembly image.</summary>
    public const string ModuleAssetKey = "code/hotfix";

    private static ScriptModuleHost? instance;

    // Set once by Init, never replaced or dropped: the runtime cannot unload code.
    private Assembly? assembly;

    // A stream over the module's bytes; the host never fills it, OnUnloadAll only closes one it holds.
    private Stream? dllStream;

    /// <summary>A flag for the script module's own use; the host neither sets nor reads it.</summary>
    public static bool InitLoad;

    public static ScriptModuleHost Instance => instance ??= new ScriptModuleHost();

    /// <summary>The loaded module, or none before the first successful <see cref="Init"/>.</summary>
    public Assembly? MyAssembly => assembly;

    /// <summary>
    /// Loads the module unless one is held: the asset "code/hotfix" through the blocking asset load, its
    /// signature beside it, and, once the signature holds under <see cref="ScriptModuleTrust.TrustedPublicKey"/>,
    /// the assembly. On any failure nothing is held and the next call tries again.
    /// </summary>
    public void Init()
    {
        if (assembly != null) return;
        var image = ResManager.GetResource<TextAsset>(ModuleAssetKey).Bytes;
        try
        {
            ScriptModuleTrust.Verify(ModuleAssetKey, image, ReadSignature());
        }
        catch (ScriptModuleSignatureException ex)
        {
            // A refused module is a security event, not only a failed start: the error capture keeps it.
            EngineLog.Error(ex.Message);
            throw;
        }
        try
        {
            assembly = ScriptRuntime.LoadAssembly(image);
        }
        catch (BadImageFormatException ex)
        {
            throw new BadImageFormatException($"The script module \"{ModuleAssetKey}\" is no loadable assembly ({ex.Message}).", ex);
        }
    }

    /// <summary>The signature's bytes, or none when the content has no signature asset.</summary>
    private static byte[]? ReadSignature()
    {
        const string key = ModuleAssetKey + ScriptModuleTrust.SignatureSuffix;
        try
        {
            var bytes = ResManager.GetResource<TextAsset>(key).Bytes;
            ResManager.Release(key);
            return bytes;
        }
        catch (InvalidOperationException)
        {
            // The asset layer's error for a key it does not hold; Verify names what is missing.
            return null;
        }
    }

    /// <summary>Accepted and without effect: the module is loaded from its asset by <see cref="Init"/>.</summary>
    public void DoLoadDll(byte[] dllBytes, byte[]? pdbBytes = null)
    {
    }

    /// <summary>
    /// Calls the static method <paramref name="methodName"/> of the class <paramref name="type"/> with
    /// <paramref name="p"/> as they stand and returns its result; none, calling nothing, while no module is loaded.
    /// </summary>
    public object? InvokeStaticClass(string type, string methodName, params object?[]? p)
    {
        if (assembly == null) return null;
        var method = Method(Class(type), methodName);
        if (!method.IsStatic)
            throw new MissingMethodException($"\"{type}.{methodName}\" of the script module is not static.");
        return ScriptRuntime.Call(method, null, p);
    }

    /// <summary>
    /// Creates a new instance of <paramref name="type"/> and calls its method <paramref name="methodName"/>
    /// with the one argument <paramref name="arg"/>; the instance is not kept. Nothing while no module is loaded.
    /// </summary>
    public void Invoke(string type, string methodName, string arg)
    {
        if (assembly == null) return;
        var cls = Class(type);
        var target = ScriptRuntime.Create(cls);
        var method = Method(cls, methodName);
        ScriptRuntime.Call(method, method.IsStatic ? null : target, [arg]);
    }

    /// <summary>
    /// Calls <paramref name="methodName"/> of <paramref name="objClass"/>'s own class on it with
    /// <paramref name="p"/> (none: no arguments). <paramref name="type"/> is not consulted, and no module is needed.
    /// </summary>
    public void Invoke(string? type, string methodName, object objClass, params object?[]? p)
    {
        if (objClass == null)
            throw new ArgumentNullException(nameof(objClass), $"\"{methodName}\" was to be called on no object.");
        var cls = objClass.GetType();
        var method = ScriptRuntime.FindMethod(cls, methodName)
            ?? throw new MissingMethodException($"\"{cls.FullName}\" has no public method \"{methodName}\".");
        ScriptRuntime.Call(method, method.IsStatic ? null : objClass, p);
    }

    /// <summary>The module's class of that full name, or none when the module lacks it. Needs a loaded module.</summary>
    public Type? GetType(string fullName) => ScriptRuntime.FindType(Loaded(), fullName);

    /// <summary>
    /// Creates the view script <paramref name="entranceClass"/>, calls its "SetView" with
    /// (<paramref name="view"/>, <paramref name="arg"/>) and returns that very instance. Needs a loaded module.
    /// </summary>
    public object OnLoadClass(string entranceClass, UiComponent? view, object? arg = null)
    {
        Loaded();
        var cls = Class(entranceClass);
        var instanceOfView = ScriptRuntime.Create(cls);
        ScriptRuntime.Call(Method(cls, "SetView"), instanceOfView, [view, arg]);
        return instanceOfView;
    }

    /// <summary>A new instance of <paramref name="type"/>, or none when the module lacks the class. Needs a loaded module.</summary>
    public object? Instantiate(string type)
    {
        var cls = ScriptRuntime.FindType(Loaded(), type);
        return cls == null ? null : ScriptRuntime.Create(cls);
    }

    /// <summary>Makes sure the module is loaded, then closes a held module stream. The module stays loaded.</summary>
    public void OnUnloadAll()
    {
        Init();
        if (dllStream == null) return;
        dllStream.Dispose();
        dllStream = null;
    }

    private Assembly Loaded() =>
        assembly ?? throw new InvalidOperationException("The script module is not loaded: ScriptModuleHost.Init has not succeeded yet.");

    private Type Class(string type) =>
        ScriptRuntime.FindType(Loaded(), type)
        ?? throw new TypeLoadException($"The script module has no class \"{type}\".");

    private static MethodInfo Method(Type cls, string methodName)
    {
        try
        {
            return ScriptRuntime.FindMethod(cls, methodName)
                ?? throw new MissingMethodException($"The script class \"{cls.FullName}\" has no public method \"{methodName}\".");
        }
        catch (AmbiguousMatchException ex)
        {
            throw new AmbiguousMatchException($"\"{methodName}\" names more than one public method of the script class \"{cls.FullName}\".", ex);
        }
    }

    /// <summary>Forgets the host object (tests); the runtime keeps every assembly it has loaded.</summary>
    internal static void Reset()
    {
        instance = null;
        InitLoad = false;
    }
}
