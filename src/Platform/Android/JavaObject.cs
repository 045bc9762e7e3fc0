namespace Platform.Android;

/// <summary>
/// A Java object held by managed code: instance calls and field reads go to <see cref="Invoke"/> and
/// <see cref="Read"/>, which a handler's subclass overrides. <c>toString</c> answers <see cref="Text"/>
/// unless the subclass answers it. <see cref="Release"/> drops the reference; calls after that raise.
/// </summary>
public class JavaObject
{
    public JavaObject(string className, string? text = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        Text = text ?? className;
    }

    public string ClassName { get; }

    /// <summary>What <c>toString</c> gives when the subclass does not answer it.</summary>
    public string Text { get; protected set; }

    public bool Released { get; private set; }

    public void Call(string method, params object?[] args) => Call<object>(method, args);

    public T? Call<T>(string method, params object?[] args)
    {
        ThrowIfReleased(method);
        JavaBridge.Record(ClassName, method, this, args);
        if (method == "toString" && args.Length == 0 && !AnswersToString) return JavaBridge.Convert<T>(ClassName, method, Text);
        return JavaBridge.Convert<T>(ClassName, method, Invoke(method, args));
    }

    public T? Get<T>(string field)
    {
        ThrowIfReleased(field);
        JavaBridge.Record(ClassName, "get:" + field, this, []);
        return JavaBridge.Convert<T>(ClassName, field, Read(field));
    }

    /// <summary>Whether <see cref="Invoke"/> handles <c>toString</c> itself.</summary>
    protected virtual bool AnswersToString => false;

    protected virtual object? Invoke(string method, object?[] args) => throw JavaClass.NoMethod(ClassName, method, args);

    protected virtual object? Read(string field) => throw JavaClass.NoField(ClassName, field);

    /// <summary>Drops the reference to the Java object (a local reference on a device).</summary>
    public void Release() => Released = true;

    public override string ToString() => Text;

    private void ThrowIfReleased(string member)
    {
        if (Released) throw new JavaException($"{ClassName}.{member}: the object was released");
    }
}
