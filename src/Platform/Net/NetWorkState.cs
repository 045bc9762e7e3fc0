namespace Platform.Net;

/// <summary>States reported by <see cref="LongConnectionClient"/>; the numbers are stored by callers.</summary>
public enum NetWorkState
{
    CLOSED = 0,
    CONNECTING = 1,
    CONNECTED = 2,
    DISCONNECTED = 3,
    TIMEOUT = 4,
    ERROR = 5,
}
