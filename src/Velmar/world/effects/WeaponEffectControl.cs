using Platform.Engine;

/// <summary>
/// The glow of a weapon model by quality. A quality shows its own glow objects and those of every lower
/// quality (green &lt; blue &lt; purple &lt; yellow &lt; red); a new weapon starts with all of them hidden, and
/// <see cref="SetQuality"/> only shows, so a weapon is set once after it is made.
/// </summary>
public class WeaponEffectControl : Behaviour
{
    public List<SceneObject> greenList = new();
    public List<SceneObject> blueList = new();
    public List<SceneObject> poplurList = new();
    public List<SceneObject> yellowList = new();
    public List<SceneObject> redList = new();

    protected override void OnCreate() => SetRed(false);

    public void SetQuality(string? quality)
    {
        switch (quality)
        {
            case "green": SetGreen(true); break;
            case "blue": SetBlue(true); break;
            case "yellow": SetYellow(true); break;
            case "purple": SetPoplur(true); break;
            case "red": SetRed(true); break;
        }
    }

    public void SetGreen(bool visible) => Show(greenList, visible);

    public void SetBlue(bool visible)
    {
        Show(blueList, visible);
        SetGreen(visible);
    }

    public void SetPoplur(bool visible)
    {
        Show(poplurList, visible);
        SetBlue(visible);
    }

    public void SetYellow(bool visible)
    {
        Show(yellowList, visible);
        SetPoplur(visible);
    }

    public void SetRed(bool visible)
    {
        Show(redList, visible);
        SetYellow(visible);
    }

    private static void Show(List<SceneObject>? list, bool visible)
    {
        if (list == null) return;
        foreach (var o in list)
            if (o.IsAlive()) o.SetActive(visible);
    }
}
