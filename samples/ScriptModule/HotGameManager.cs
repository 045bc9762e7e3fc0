/// <summary>The module's game service object; the host reaches it through <see cref="GameManager_hot"/>.</summary>
public class HotGameManager : GameManager
{
}
