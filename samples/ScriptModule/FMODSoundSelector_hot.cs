/// <summary>Gives the host its sound facade; the host keeps it for the process.</summary>
public static class FMODSoundSelector_hot
{
    public static object? GetInstance() => new FMODSoundSelector();
}
