using Platform.UI;

/// <summary>
/// The common package's coloured-title button: once the toolkit has built it from the package, its title
/// colour follows its icon (blue for one icon, brown for the other; any other icon keeps the package's colour).
/// </summary>
public class FTYButton : UiButton
{
    private const string BlueIcon = "ui://m75qkzrnsi16u49q8";
    private const string BrownIcon = "ui://m75qkzrnsi16u49q9";

    protected override void SetupAfterAdd(UiChildData data, int beginPosition)
    {
        base.SetupAfterAdd(data, beginPosition);
        if (Icon == BlueIcon) TitleColor = Helper.StringToColor("17407d");
        else if (Icon == BrownIcon) TitleColor = Helper.StringToColor("993a10");
    }
}
