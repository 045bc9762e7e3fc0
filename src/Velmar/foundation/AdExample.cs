using Platform.Engine;
using Platform.EngineUI;
using Platform.Sdk;

/// <summary>The placements of the ad test panel, named as the panel's buttons are.</summary>
public enum AdNameTest
{
    _Null = -1,
    青蛙 = 0,
    灯箱 = 1,
    复活 = 2,
    广告商店 = 3,
    聊天 = 4,
    小黑屋 = 5,
}

/// <summary>
/// A developer panel for rewarded videos: its buttons load, play and query the revive placement and
/// write what happened to <see cref="logTxt"/>. It starts the ads SDK when it is created.
/// </summary>
public class AdExample : Behaviour
{
    public CanvasText? Text;
    public CanvasText? logTxt;

    private static string Revive => ATSDKConfig.resurrectionUnitId;

    protected override void OnCreate() => ATManager._instance.ATSDKInit();

    public void Add() => ResManager.GetPrefab("prefab/elite_zombie");

    public void LoadVideo()
    {
        if (logTxt != null) ATManager._instance.SetText(logTxt);
        Append("开始加载视频\n");
        ATManager._instance.LoadVideo(Revive);
    }

    public void OpenVideo()
    {
        Append("开始播放视频\n");
        ATManager._instance.PlayVideo(Revive, _ =>
        {
            if (Text != null) Text.Text = "回调完成";
            Append("\n开始播放完成");
        });
    }

    public void isReady() => Append("\n已准备状态：" + (RewardedVideo.IsReady(Revive) ? "True" : "False"));

    public void Clear()
    {
        if (logTxt != null) logTxt.Text = "";
    }

    public string GetAdUnitIdByType(AdNameTest type) => type switch
    {
        AdNameTest.青蛙 => ATSDKConfig.frogUnitId,
        AdNameTest.灯箱 => ATSDKConfig.brandUnitId,
        AdNameTest.复活 => ATSDKConfig.resurrectionUnitId,
        AdNameTest.广告商店 or AdNameTest.聊天 => ATSDKConfig.shopUnitId,
        AdNameTest.小黑屋 => ATSDKConfig.darkRoomUnitId,
        _ => "",
    };

    private void Append(string text)
    {
        if (logTxt != null) logTxt.Text += text;
    }
}
