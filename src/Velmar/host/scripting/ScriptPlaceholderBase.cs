using System.Text.RegularExpressions;
using Platform.Engine;

/// <summary>
/// Base of the placeholder components that delivered content carries where a script component belongs.
/// A placeholder binds one script object, hands it its stored data, and recovers the object references
/// written into that data: references are stored as a path from the placeholder's object and a type
/// ("child/arm|Renderer") and become the live instance ids again here.
/// </summary>
public abstract class ScriptPlaceholderBase : Behaviour
{
    private const string ReferenceStart = "{\"instanceID\":";

    /// <summary>The live form of a reference: an engine instance id.</summary>
    public static readonly Regex pat_1 = new(@"\{""instanceID"":-?[0-9]+\}", RegexOptions.CultureInvariant);

    /// <summary>The stored form of a reference: path "|" type, of letters and digits of any script, "_", ".", "|" and "/".</summary>
    public static readonly Regex pat_2 = new(@"\{""instanceID"":([\p{L}\p{Nd}_.|/]+)\}", RegexOptions.CultureInvariant);

    /// <summary>The bound script object; none until <see cref="CreateInstance"/> has bound one.</summary>
    protected object? m_Self;

    /// <summary>The bound script object, created on the first read while none is bound.</summary>
    public object? Self
    {
        get
        {
            if (m_Self == null) CreateInstance();
            return m_Self;
        }
    }

    /// <summary>Creates and binds the script object (<see cref="m_Self"/>); the base binds nothing.</summary>
    protected virtual void CreateInstance()
    {
    }

    /// <summary>Takes the placeholder's stored data; the base ignores it.</summary>
    public virtual void LoadCustomData(string json)
    {
    }

    /// <summary>The data key of this placeholder; the base has none.</summary>
    public virtual string? GetKey() => null;

    /// <summary>True when <paramref name="parent"/> is <paramref name="child"/> itself or one of its bases.</summary>
    public static bool IsFAS(Type child, Type parent)
    {
        for (var t = child; t != null; t = t.BaseType)
            if (t == parent) return true;
        return false;
    }

    /// <summary>
    /// <paramref name="jsonStr"/> with every stored reference turned into the live one. A reference that
    /// finds nothing becomes <c>{"instanceID":}</c>; one without a "|" is no stored reference (a plain
    /// positive id is already live) and stays as it is.
    /// </summary>
    public string RecoverInstanceID(string jsonStr)
    {
        ArgumentNullException.ThrowIfNull(jsonStr);
        var text = jsonStr;
        foreach (Match m in pat_2.Matches(jsonStr))
        {
            var value = m.Groups[1].Value;
            var bar = value.IndexOf('|');
            if (bar < 0) continue;
            var id = ToInstanceID(value[..bar], value[(bar + 1)..]);
            text = text.Replace(m.Value, ReferenceStart + id + "}", StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The instance id text of what <paramref name="path"/> and <paramref name="t"/> name, or none when nothing is found.</summary>
    private string? ToInstanceID(string path, string t)
    {
        if (path == "null" && t.Length == 0) return "0";
        EngineObject? found;
        if (t == typeof(SceneObject).FullName)
            found = path.Length == 0 ? SceneObject : Transform.Find(path)?.SceneObject;
        else
            found = Transform.FindCommpent(path, t);
        return found?.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
