/// <summary>The scenes of the start-up: two built into the executable, one delivered as content.</summary>
public static class BootScenes
{
    public const string Splash = "Splash";
    public const string Login = "Login";
    public const string NewMain = "NewMain";
}
