/// <summary>The view-script protocol: script view objects are called by method name through the script host.</summary>
public partial class UIManager
{
    /// <summary>
    /// Calls a protocol method on a script view object. A missing or ambiguous method, or an error
    /// raised inside it, reaches the caller.
    /// </summary>
    private static void CallScript(string? className, object script, string method, params object?[] args) =>
        ScriptModuleHost.Instance.Invoke(className ?? "", method, script, args.Length == 0 ? null : args);
}
