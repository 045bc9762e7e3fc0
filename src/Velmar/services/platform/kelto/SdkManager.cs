using Platform.Android;
using Platform.Engine;
using Platform.Json;

namespace Kelto;

/// <summary>
/// The in-house SDK's hub on the object "SdkManager": the Java side sends its results here as the engine
/// messages "OnEventMsg" and "OnFailEventMsg" (main thread), and the hub hands them to the user, pay or
/// ad manager. It also holds the screen lock shown while a call is pending, with a time-out counted in
/// scaled game time: at time scale 0 the lock never times out.
/// </summary>
public class SdkManager : Behaviour
{
    public static string MonoSingletionName = "SdkManager";

    public static SceneObject? sdkManagerGo;
    public static SdkManager? instance;

    private KeltoTools? mKeltoTools;
    private UserSdkManager? mUserSdk;
    private PaySdkManager? mPaySdk;
    private AdSdkManager? mAdSdk;

    public MessageInfo mMessageInfo = new();
    public FailInfo mFailInfo = new();

    private Action? mOpenUICallBack;
    private Action? mCloseUICallBack;
    private Action? mTimeoutCallBack;
    private Action<FailInfo>? mFailEventCallBack;

    private float mTimeoutInterval;
    private float mTime;
    private bool mIsTimeout;

    /// <summary>
    /// The hub: the object named "SdkManager" (created and kept across scene loads when there is none) and
    /// its component, added when missing.
    /// </summary>
    public static SdkManager Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            if (!sdkManagerGo.IsAlive())
            {
                sdkManagerGo = SceneObject.Find(MonoSingletionName);
                if (!sdkManagerGo.IsAlive())
                {
                    // Only an object the hub made itself outlives its scene.
                    sdkManagerGo = new SceneObject(MonoSingletionName);
                    KeepAcrossLoads(sdkManagerGo);
                }
            }
            instance = sdkManagerGo.GetComponent<SdkManager>() ?? sdkManagerGo.AddComponent<SdkManager>();
            return instance;
        }
    }

    public KeltoTools keltoTools => mKeltoTools ??= new KeltoTools();
    public UserSdkManager userSdk => mUserSdk ??= new UserSdkManager();
    public PaySdkManager paySdk => mPaySdk ??= new PaySdkManager();
    public AdSdkManager adSdk => mAdSdk ??= new AdSdkManager();

    /// <summary>Whether the lock's clock runs.</summary>
    public bool IsLocked => mIsTimeout;

    public void SetUILock(Action open, Action close)
    {
        mOpenUICallBack = open;
        mCloseUICallBack = close;
    }

    /// <summary>Shows the lock; after <paramref name="timeoutInterval"/> seconds of game time it hides and calls <paramref name="timeoutCallBack"/>.</summary>
    public void ShowUILock(float timeoutInterval, Action? timeoutCallBack)
    {
        mTimeoutInterval = timeoutInterval;
        mTimeoutCallBack = timeoutCallBack;
        mOpenUICallBack?.Invoke();
        OpenTimer();
    }

    public void HideUILock()
    {
        CloseTimer();
        mCloseUICallBack?.Invoke();
    }

    public void SetFailEventCallBack(Action<FailInfo> failEventCallBack) => mFailEventCallBack = failEventCallBack;

    /// <summary>A result of the Java side.</summary>
    public void OnEventMsg(string json)
    {
        // Each message is read into a fresh record: a member the message lacks must not carry over the
        // previous message's value (a login result would otherwise reach the game with an old identity).
        if (!TryRead(json, "OnEventMsg", out MessageInfo? info)) return;
        mMessageInfo = info;
        switch ((SdkEvent)info.eventType)
        {
            case SdkEvent.UserEvent: userSdk.OnEventMsg(info.eventFlag, info.extend); break;
            case SdkEvent.PayEvent: paySdk.OnEventMsg(info.eventFlag, info.extend); break;
            case SdkEvent.AdEvent: adSdk.OnEventMsg(info.eventFlag, info.extend); break;
        }
    }

    /// <summary>A failure of the Java side; it goes to the failure receiver alone, and is dropped without one.</summary>
    public void OnFailEventMsg(string json)
    {
        if (!TryRead(json, "OnFailEventMsg", out FailInfo? info)) return;
        mFailInfo = info;
        mFailEventCallBack?.Invoke(info);
    }

    protected override void OnFrame()
    {
        if (!mIsTimeout) return;
        mTime += FrameClock.DeltaTime;
        if (mTime < mTimeoutInterval) return;
        HideUILock();
        OnTimeOut();
    }

    private void OpenTimer()
    {
        mTime = 0f;
        mIsTimeout = true;
    }

    private void CloseTimer()
    {
        mIsTimeout = false;
        mTimeoutInterval = 0f;
        mTime = 0f;
    }

    private void OnTimeOut()
    {
        // Cleared first, so a lock shown again from inside the action keeps its own time-out.
        var timeout = mTimeoutCallBack;
        mTimeoutCallBack = null;
        timeout?.Invoke();
    }

    /// <summary>Reads <paramref name="json"/> into a new record; text that does not map is logged and dropped.</summary>
    internal static bool TryRead<T>(string? json, string what, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        record = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(json)) record = JsonMapping.FromJson<T>(json);
        }
        catch (JsonParseException ex)
        {
            EngineLog.Warning($"SdkManager {what}: the message does not map to {typeof(T).Name} ({ex.Message}); it is dropped");
            return false;
        }
        if (record != null) return true;
        EngineLog.Warning($"SdkManager {what}: the message is empty; it is dropped");
        return false;
    }

    /// <summary>The Java manager held in the static <paramref name="field"/> of the in-house SDK's class.</summary>
    internal static JavaObject JavaManager(string field) =>
        JavaBridge.GetStatic<JavaObject>(JavaNames.InHouseSdk, field)
        ?? throw new JavaException($"{JavaNames.InHouseSdk}.{field} is null");

    internal static void Reset()
    {
        sdkManagerGo = null;
        instance = null;
    }
}
