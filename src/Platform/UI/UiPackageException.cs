namespace Platform.UI;

/// <summary>A package description that cannot be read; the message says where and why.</summary>
public sealed class UiPackageException : Exception
{
    public UiPackageException(string message, Exception? inner = null) : base(message, inner) { }
}
