namespace Platform.Android;

/// <summary>
/// A call the Java side cannot take: an unknown class, method or field, or an error the Java code
/// raised. On a device these surface as managed errors too, so callers handle them the same way.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message) { }

    public JavaException(string message, Exception inner) : base(message, inner) { }
}
