/// <summary>
/// The loading panel of requests and of the long connection: "DoRequest" shows it for a name, "DoneRequest"
/// hides it again; it stays up while any name is pending. Names form a set: the request layer opens a name
/// again on every resend and closes it once at the end.
/// </summary>
public class UINetLoading : ViewScript
{
    private static readonly HashSet<string> Pending = new(StringComparer.Ordinal);

    public static void DoRequest(string name) => Pending.Add(name ?? "");

    public static void DoneRequest(string name) => Pending.Remove(name ?? "");

    /// <summary>Whether any request is pending.</summary>
    public static bool IsLoading() => Pending.Count > 0;

    /// <summary>Whether the request <paramref name="name"/> is pending.</summary>
    public static bool IsLoading(string name) => Pending.Contains(name ?? "");
}
