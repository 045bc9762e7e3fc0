/// <summary>Names of the frame-queued listener's events; each holds its own field name.</summary>
public static class UEvents
{
    /// <summary>
    /// Callbacks are found by exact, case-sensitive string match, so the text counts and not the
    /// field: a post under the literal "DownloadCompleteEvent" reaches callbacks registered through
    /// this field. Two fields with equal text would share one callback list. A post is dropped, not
    /// queued, while nothing has yet been registered under its name.
    /// </summary>
    public static readonly string DownloadCompleteEvent = "DownloadCompleteEvent";
    /// <summary>
    /// These are static readonly fields and not constants, so they cannot be case labels or
    /// attribute arguments; compare them with == instead.
    /// </summary>
    public static readonly string CreatureRemovedEvent = "CreatureRemovedEvent";
    public static readonly string SMSGetCodeEvent = "SMSGetCodeEvent";
    public static readonly string SMSCommitCodeEvent = "SMSCommitCodeEvent";
    public static readonly string WebErrorEvent = "WebErrorEvent";
    public static readonly string LevelFailedEvent = "LevelFailedEvent";
    public static readonly string DetectLevelConditionEvent = "DetectLevelConditionEvent";
    public static readonly string ServerDisconnectedEvent = "ServerDisconnectedEvent";
    public static readonly string GatewayServerConnectedEvent = "GatewayServerConnectedEvent";
    public static readonly string LoginEvent = "LoginEvent";
    public static readonly string EnterGameEvent = "EnterGameEvent";
    public static readonly string HeartBeatEvent = "HeartBeatEvent";
    public static readonly string EnterRoomEvent = "EnterRoomEvent";
    public static readonly string SendRoomMsgEvent = "SendRoomMsgEvent";
    public static readonly string SendRoomOpsEvent = "SendRoomOpsEvent";
    public static readonly string EnterLessonEvent = "EnterLessonEvent";
    public static readonly string ChangeLessonEvent = "ChangeLessonEvent";
    public static readonly string AgoraUserJoindEvent = "AgoraUserJoindEvent";
    public static readonly string SyncOperationsEvent = "SyncOperationsEvent";
    public static readonly string ClassmateStatusInformEvent = "ClassmateStatusInformEvent";
    public static readonly string CurveSyncInformEvent = "CurveSyncInformEvent";
    public static readonly string GiveStarEvent = "GiveStarEvent";
    public static readonly string LessonOpEvent = "LessonOpEvent";
    public static readonly string GameSyncEvent = "GameSyncEvent";
    public static readonly string ImageSyncEvent = "ImageSyncEvent";
    /// <summary>
    /// The doubled "l" is part of the key. A corrected spelling in the text alone would cut off
    /// code that registers or posts with the literal string.
    /// </summary>
    public static readonly string RemoteControllEvent = "RemoteControllEvent";
    public static readonly string EncourageEvent = "EncourageEvent";
    public static readonly string TeacherNextStepEvent = "TeacherNextStepEvent";
}
