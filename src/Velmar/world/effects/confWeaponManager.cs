namespace MFrameWork;

/// <summary>The weapon table "GameConfig/weaponConfig", keyed by weapon name.</summary>
public class confWeaponManager : ConfTable<string, conf_weapon>
{
    protected override string AssetKey => "GameConfig/weaponConfig";

    protected override string KeyOf(conf_weapon row) => row.name;
}
