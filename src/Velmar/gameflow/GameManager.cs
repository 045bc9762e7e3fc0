/// <summary>The game service object. Only the guide-mode switch lives here so far.</summary>
public partial class GameManager
{
    /// <summary>Set by the script module while a guided tutorial runs; input blockers then stay up until hidden.</summary>
    public static bool isGuideMode;
}
