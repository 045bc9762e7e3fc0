/// <summary>Gives the host its sound facade.</summary>
public static class FMODSoundSelector_hot
{
    // None until the module brings a sound facade; the host then keeps asking and plays nothing.
    public static object? GetInstance() => null;
}
