using Platform.Android;
using Platform.Engine;

/// <summary>
/// Hands a picture or a video the game has already written to the persistent data folder to the app's
/// share class. Each operation is one static Java call; its task completes when the call returns and
/// ends faulted with the Java error when it fails, leaving the next call unaffected. The video calls
/// first wait 30 ms, so a capture just finished has been closed; they continue on the caller's context.
/// </summary>
public static class MVSDKCShareSharp
{
    private const int VideoWaitMilliseconds = 30;
    private const string VideoTitle = "分享视频";

    private static string picturePath = "";

    public static string vedioPath = "";

    static MVSDKCShareSharp() => Reset();

    public static Task ShareWXHY() => ShareImage("shareSingleImageWX");

    public static Task ShareImageWXPYQ() => ShareImage("shareSingleImageWXPYQ");

    public static Task ShareVedioWXPYQ() => ShareVideo("shareSingleVideoWXPYQ", vedioPath, VideoTitle, "");

    public static Task ShareImageQQ() => ShareImage("shareSingleImageQQ");

    public static Task ShareImageQzone() => ShareImage("shareQzoneShareImage");

    public static Task ShareVedioQzone() => ShareVideo("shareQzoneShareVedio", vedioPath);

    public static Task ShareImageDy() => ShareImage("shareSingleImageDY");

    public static Task ShareVedioDy() => ShareVideo("shareSingleVideoDY", vedioPath);

    // Runs on the caller's thread: the task is already complete (or faulted) when it is returned.
    private static Task ShareImage(string method)
    {
        try
        {
            JavaBridge.CallStatic(JavaNames.ShareUtility, method, picturePath);
            return Task.CompletedTask;
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
    }

    private static async Task ShareVideo(string method, params object?[] args)
    {
        await Task.Delay(VideoWaitMilliseconds);
        JavaBridge.CallStatic(JavaNames.ShareUtility, method, args);
    }

    /// <summary>Takes the file paths from the persistent data folder, as at the first use of the class.</summary>
    internal static void Reset()
    {
        picturePath = Path.Combine(AppFolders.PersistentDataPath, "screenshot.png");
        vedioPath = Path.Combine(AppFolders.PersistentDataPath, "ScreenCapture.mp4");
    }
}
