namespace MFrameWork;

/// <summary>A row of the effect table: the effect's id and the template it is made from.</summary>
public class conf_effect
{
    public int id;
    public string description = "";
    public int repeat_count;

    /// <summary>Asset key of the effect's template; see <see cref="GameEffectManager.CreateEffect"/> for the "autoload" form.</summary>
    public string file_path = "";
}
