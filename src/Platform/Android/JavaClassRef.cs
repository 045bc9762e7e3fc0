namespace Platform.Android;

/// <summary>
/// A held reference to a Java class (a local reference on a device), for code that reads several statics
/// through one handle. It must be released on every path: <see cref="JavaBridge.HeldClassRefs"/> counts the
/// ones still held, so a leak shows. Reads after <see cref="Release"/> raise.
/// </summary>
public sealed class JavaClassRef
{
    private readonly JavaClass _handler;

    internal JavaClassRef(JavaClass handler) => _handler = handler;

    public string ClassName => _handler.ClassName;

    public bool Released { get; private set; }

    public T? GetStatic<T>(string field)
    {
        if (Released) throw new JavaException($"{ClassName}.{field}: the class reference was released");
        JavaBridge.Record(ClassName, "get:" + field, null, []);
        return JavaBridge.Convert<T>(ClassName, field, _handler.GetStatic(field));
    }

    public void Release()
    {
        if (Released) return;
        Released = true;
        JavaBridge.ReleaseClassRef();
    }
}
