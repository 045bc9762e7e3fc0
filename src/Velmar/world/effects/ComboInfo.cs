using Platform.Engine;
using Platform.Tween;

/// <summary>Tuning of the combo-count banners of the fight screen: "da" is the big banner, "xiao" the small ones.</summary>
[Serializable]
public class ComboInfo
{
    /// <summary>Seconds a banner takes to pop up.</summary>
    public float lianJiTiaoShowTime = 0.1f;

    public int daLianJiTiaoCenterX;
    public int daLianJiTiaoOffsetX = 200;
    public float daLianJiTiaoScaleMin = 1;
    public float daLianJiTiaoScaleMax = 2;
    public float daLianJiTiaoHideTime = 2;
    public float daLianJiTiaoHideTimeMin = 0.5f;
    public Ease daLianJiTiaoShowEaseType = Ease.OutQuad;
    public Ease daLianJiTiaoHideEaseType = Ease.OutQuad;
    public int xiaoLianJiTiaoOffsetX = 20;
    public int xiaoLianJiTiaoOffsetY = 40;
    public float xiaoLianJiTiaoScaleMin = 0.2f;
    public float xiaoLianJiTiaoScaleMax = 0.5f;
    public float xiaoLianJiTiaoHideTime = 2;
    public Ease xiaoLianJiTiaoShowEaseType = Ease.OutQuad;
    public Ease xiaoLianJiTiaoHideEaseType = Ease.OutQuad;
    public Color moRenColor;
    public List<ComboSysInfo>? comboSysInfos;
}
