using Platform.Engine;

/// <summary>The error panel of the view manager: "Open" shows a message.</summary>
public class UIErrorPanle : ViewScript
{
    /// <summary>The message last shown; empty before the first.</summary>
    public static string LastMessage { get; private set; } = "";

    public static void Open(string message)
    {
        LastMessage = message ?? "";
        EngineLog.Warning($"UIErrorPanle: {LastMessage}");
    }
}
