namespace Platform.Audio;

/// <summary>Bad audio content: a WAV or OGG that cannot be decoded, or a mixer document that cannot be read.</summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string message) : base(message) { }
    public AudioFormatException(string message, Exception inner) : base(message, inner) { }
}
