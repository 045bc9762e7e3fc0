using Platform.Net;

/// <summary>Reachability helpers for the script module.</summary>
public static class NetStates
{
    /// <summary>Whether a TCP connect to the IPv4 address finishes within the time-out; the connection is closed again. Never raises.</summary>
    public static bool _TryPing(string strIpAddress, int intPort, int nTimeoutMsec) =>
        TcpProbe.TryConnect(strIpAddress, intPort, nTimeoutMsec);

    public static string Util_MacAddress() => "";
}
