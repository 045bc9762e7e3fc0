using Platform.Android;

namespace Kelto;

/// <summary>
/// Rewarded videos through the in-house SDK. One <see cref="ShowVideo"/> drives the SDK's init, the video
/// init and the show, each step started by the event that ends the one before; a "loading" event
/// followed by "loaded" shows again.
/// </summary>
public class AdSdkManager
{
    private readonly JavaObject javaManager = SdkManager.JavaManager("adSdkManager");
    private Action<bool>? mAdCallBack;
    private string? mAdSceneName;
    private bool mIsInit;
    private bool mIsInitVideo;
    private bool mIsPlayVideoOnLoaded;

    public void ShowVideo(string adSceneName, Action<bool>? adCallBack, float timeoutInterval = 15f, Action? timeoutCallBack = null)
    {
        SdkManager.Instance.ShowUILock(timeoutInterval, () =>
        {
            mIsPlayVideoOnLoaded = false;
            timeoutCallBack?.Invoke();
        });
        mAdCallBack = adCallBack;
        mAdSceneName = adSceneName;
        ShowStep();
    }

    public void OnEventMsg(int evetFlag, string? extend)
    {
        var hub = SdkManager.Instance;
        switch ((AdEvent)evetFlag)
        {
            case AdEvent.InitSucc:
                mIsInit = true;
                ShowStep();
                break;
            case AdEvent.InitVideoSucc:
                mIsInitVideo = true;
                ShowStep();
                break;
            case AdEvent.InitFail or AdEvent.InitVideoFail or AdEvent.VideoShowFail:
                // The pending action stays: a later reward still reaches it.
                hub.HideUILock();
                break;
            case AdEvent.VideoLoading:
                mIsPlayVideoOnLoaded = true;
                break;
            case AdEvent.VideoLoaded when mIsPlayVideoOnLoaded:
                mIsPlayVideoOnLoaded = false;
                ShowStep();
                break;
            case AdEvent.VideoRewardSucc or AdEvent.VideoRewardFail:
                hub.HideUILock();
                var done = mAdCallBack;
                mAdCallBack = null;
                done?.Invoke((AdEvent)evetFlag == AdEvent.VideoRewardSucc);
                break;
        }
    }

    private void ShowStep()
    {
        if (!mIsInit) javaManager.Call("init");
        else if (!mIsInitVideo) javaManager.Call("initVideo");
        else javaManager.Call("showVideo", mAdSceneName);
    }
}
