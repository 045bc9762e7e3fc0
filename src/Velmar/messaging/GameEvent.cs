using Platform.Engine;

/// <summary>A second holder of one event name, kept where the script module looks for it.</summary>
public class GameEvent : Component
{
    public static string PLAYER_MOVESTATE_CHANGE = "playerMoveStateChange";
}
