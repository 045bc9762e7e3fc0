namespace Fight;

/// <summary>Tells the script module that the player reached the win point.</summary>
public class WinPoint : PlayerZone
{
    protected override void OnPlayerEnter() => NotiCenter.DispatchEvent("onFightTrigerWinPoint");
}
