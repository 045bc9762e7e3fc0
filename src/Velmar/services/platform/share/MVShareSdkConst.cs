/// <summary>The share vocabulary the script module reads: targets, results, share kinds and positions.</summary>
public static class MVShareSdkConst
{
    public const int Share_Wechat = 1;
    public const int Share_Weibo = 2;
    public const int Share_QQ = 3;
    public const int Share_Qzone = 4;
    public const int Share_DouYin = 5;
    public const int Share_Kuaishou = 6;
    public const int Share_XiaoHongShu = 7;

    // Unlike the publisher SDK's constants, success is 1 here and 0 only means "no error".
    public const int ResultSuccess = 1;
    public const int ResultErrOK = 0;
    public const int ResultCancelled = -1;
    public const int ResultFailed = -2;

    public const string kMessage = "message";
    public const string kCode = "code";

    public const int ShareText = 0;
    public const int ShareImgaeUrl = 1;
    public const int ShareVideoUrl = 2;
    public const int ShareSingleImage = 3;
    public const int ShareSingleVideo = 4;
    public const int ShareMultiImage = 5;
    public const int ShareMultiVideo = 6;

    public const string Share_Position_LeftTop = "leftTop";
    public const string Share_Position_RightTop = "rightTop";
    public const string Share_Position_LeftTBottom = "leftBottom";
    public const string Share_Position_RightBottom = "rightBottom";
}
