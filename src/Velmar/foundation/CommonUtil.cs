using Platform.Engine;

public static class CommonUtil
{
    /// <summary>Puts <paramref name="text"/> on the system clipboard.</summary>
    public static void CopyText(string text) => Clipboard.Text = text ?? "";
}
