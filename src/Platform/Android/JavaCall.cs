namespace Platform.Android;

/// <summary>
/// One crossing into Java as the bridge saw it: the class, the member ("&lt;init&gt;" for a constructor,
/// "get:" before a field read), the receiver (null for statics) and the arguments as passed.
/// </summary>
public sealed record JavaCall(string ClassName, string Member, JavaObject? Receiver, object?[] Args, int ThreadId)
{
    public override string ToString() => $"{ClassName}.{Member}({Args.Length} args)";
}
