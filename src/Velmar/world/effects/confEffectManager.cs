namespace MFrameWork;

/// <summary>The effect table "GameConfig/effectConfig", keyed by effect id.</summary>
public class confEffectManager : ConfTable<int, conf_effect>
{
    protected override string AssetKey => "GameConfig/effectConfig";

    protected override int KeyOf(conf_effect row) => row.id;
}
