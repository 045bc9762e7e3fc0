using Platform.Engine;

/// <summary>The banner colour used from a combo count on.</summary>
[Serializable]
public class ComboSysInfo
{
    public Color color = Color.White;
    public int comboNums;
}
