namespace Platform.Engine;

/// <summary>A scene or template document that cannot be read; the message names the problem and where it is.</summary>
public sealed class SceneDocumentException : Exception
{
    public SceneDocumentException(string message) : base(message) { }

    public SceneDocumentException(string message, Exception inner) : base(message, inner) { }
}
