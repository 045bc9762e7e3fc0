namespace MFrameWork;

/// <summary>The effect and weapon tables; none until <see cref="Init"/> has run.</summary>
public static class ConfigManager
{
    public static confEffectManager? mConfEffectManager;
    public static confWeaponManager? mConfWeaponManager;

    /// <summary>Loads both tables anew, replacing what an earlier call loaded.</summary>
    public static void Init()
    {
        mConfEffectManager = new confEffectManager();
        mConfEffectManager.Init();
        mConfWeaponManager = new confWeaponManager();
        mConfWeaponManager.Init();
    }
}
