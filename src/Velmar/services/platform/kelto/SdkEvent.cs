namespace Kelto;

/// <summary>The kind of an in-house SDK message: it names the manager that handles it.</summary>
public enum SdkEvent
{
    UserEvent = 1,
    PayEvent = 2,
    AdEvent = 3,
}

public enum UserEvent
{
    LoginSucc = 1,
    LoginFail = 2,
    LoginCancel = 3,
    LogoutSucc = 11,
    LogoutFail = 12,
}

/// <summary>Pay results; unlike the other kinds, success is 0.</summary>
public enum PayEvent
{
    PaySucc = 0,
    PayFail = 1,
}

public enum AdEvent
{
    InitSucc = 1,
    InitFail = 2,
    InitVideoSucc = 11,
    InitVideoFail = 12,
    VideoLoading = 13,
    VideoLoaded = 14,
    VideoShowSucc = 15,
    VideoShowFail = 16,
    VideoRewardSucc = 17,
    VideoRewardFail = 18,
}

public enum LoginType
{
    None = 0,
    QQLogin = 1,
    WeChat = 2,
}
