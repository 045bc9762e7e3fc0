using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;
using Platform.Tween;

/// <summary>
/// The home screen's camera: the player swipes it sideways between five stops, each a home view type
/// (production, kitchen, fish pond, the DongDong house, the player's house), and on release it snaps to the
/// next stop in the swipe's direction or back, telling the view manager which view is current. It also
/// flies to a camera record and back (looking at an NPC), follows a scene object (a fish), and moves when the
/// queued event "moveHomeCamera" asks, releasing the event queue when it arrives.
/// </summary>
#pragma warning disable CS8981 // the scenes and the script module name the type so
public partial class viewchange : Behaviour
#pragma warning restore CS8981
{
    public enum lookType
    {
        normal = 0,
        share = 1,
    }

    public static viewchange? Instance;

    public Camera? mModelCmr;
    public TweenHandle? mModelCameraTw;
    public bool isMoveCmr;
    public bool guideMoveLimit;
    public bool ChangeProjection;
    public float ProjectionChangeTime = 0.5f;
    public GamesViewType lastViewType;

    private Vector3 mYcLeftInitPos_2 = new(-400f, 100f, -280f);
    private Vector3 mYcLeftInitPos_1 = new(-200f, 100f, -280f);
    private Vector3 mYcInitPos = new(0f, 100f, -280f);
    private Vector3 mYcRightInitPos_1 = new(200f, 100f, -280f);
    private Vector3 mYcRightInitPos_2 = new(370f, 100f, -280f);
    private Vector3 mYcInitRoat = new(15f, 0f, 0f);
    private Vector3 mDishCamareRoat = new(15f, 0f, 0f);
    private int mYcInitFov = 60;
    private Vector3 mYcLeftMaxPos = new(-400f, 100f, -280f);
    private Vector3 mYcRightMaxPos = new(370f, 100f, -280f);
    private Vector3 mCurCamareRoat;
    private float touchX;
    private float touchAddX;
    private float touchTime;
    private float lastCameraCurrentX;
    private Vector3 lasCameraPos;
    private Vector3 lasCameraRoat;
    private bool isDown;
    private bool isRemoveMainModeBtnListener;
    private string curGuideType = "";
    private List<string> viewNameList = new() { "FishpondView" };
    private AudioListener? listener;
    private SceneObject? targetObj;
    private float speed = 2f;
    private Vector3 dis = new(0f, 0f, -25f);
    private Vector3 lastTargetPos;
    private int viewY = -2;
    private Vector3 lookAgoCameraPos;
    private Vector3 lookAgoCameraRoat;
    private float lastFieldOfView;

    // A stop move asked for by the queue owes the queue its release; kept so that no kill can lose it.
    private bool _releaseOwed;
    private TweenHandle? _followLook;

    protected override void OnCreate()
    {
        Instance = this;
        mModelCmr = GetComponent<Camera>();
    }

    protected override void OnEnabled()
    {
        NotiCenter.AddEventListener<JsonData?>("lookHomeNpc", OnLookHomeNpc, 2);
        NotiCenter.AddEventListener<JsonData?>("exitLookCat", OnExitLookCat, 2);
        NotiCenter.AddEventListener<JsonData?>("setMainGuideTouchMove", OnSetMainGuideTouchMove, 2);
        NotiCenter.AddEventListener<lookType>("SetViewFishType", OnSetViewFishType, 2);
        NotiCenter.AddQueueEventListener<JsonData?>("playGuideAnim", OnPlayGuideAnim);
        NotiCenter.AddQueueEventListener<JsonData?>("moveHomeCamera", OnMoveHomeCamera);
        NotiCenter.AddQueueEventListener<JsonData?>("SetMainTouchMove", OnSetMainTouchMove);
        MethodCenter.AddAction<SceneObject?>("setFishTargetObj", SetTargetObj);
        listener = GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = false;
    }

    protected override void OnDisabled()
    {
        NotiCenter.RemoveEventListener<JsonData?>("lookHomeNpc", OnLookHomeNpc, 2);
        NotiCenter.RemoveEventListener<JsonData?>("exitLookCat", OnExitLookCat, 2);
        NotiCenter.RemoveEventListener<JsonData?>("setMainGuideTouchMove", OnSetMainGuideTouchMove, 2);
        NotiCenter.RemoveEventListener<lookType>("SetViewFishType", OnSetViewFishType, 2);
        NotiCenter.RemoveQueueEventListener<JsonData?>("playGuideAnim", OnPlayGuideAnim);
        NotiCenter.RemoveQueueEventListener<JsonData?>("moveHomeCamera", OnMoveHomeCamera);
        NotiCenter.RemoveQueueEventListener<JsonData?>("SetMainTouchMove", OnSetMainTouchMove);
        MethodCenter.RemoveMethod("setFishTargetObj");
    }

    // A camera destroyed in the middle of a queued move still lets the next queued event out.
    protected override void OnDestroyed() => PayReleaseOwed();

    public Vector3 GetInitPos() => mYcInitPos;

    public Vector3 GetInitRoat() => mYcInitRoat;

    // ---- stops and view types -------------------------------------------------------------------------

    private static GamesViewType ViewTypeOf(float x) => x switch
    {
        370f => GamesViewType.HomePlayerHouse,
        200f => GamesViewType.HomeDongDongHouse,
        -400f => GamesViewType.HomeProductionView,
        -200f => GamesViewType.HomeKitchenView,
        _ => GamesViewType.FishpondView,
    };

    /// <summary>The record of a view type's stop (a type without a stop keeps the position at 0); it becomes <see cref="lastViewType"/>.</summary>
    private CameraInfo SetViewCameraInfo(GamesViewType type)
    {
        var info = new CameraInfo { objRoat = type == GamesViewType.HomeKitchenView ? mDishCamareRoat : mYcInitRoat };
        info.objPos = type switch
        {
            GamesViewType.HomeProductionView => mYcLeftInitPos_2,
            GamesViewType.HomeKitchenView => mYcLeftInitPos_1,
            GamesViewType.FishpondView => mYcInitPos,
            GamesViewType.HomeDongDongHouse => mYcRightInitPos_1,
            GamesViewType.HomePlayerHouse => mYcRightInitPos_2,
            _ => Vector3.Zero,
        };
        lastViewType = type;
        return info;
    }

    /// <summary>The stop with the largest x at or below <paramref name="x"/> (the production stop below that).</summary>
    private Vector3 SetLeftPos(float x)
    {
        var stop = x >= mYcRightInitPos_2.X ? mYcRightInitPos_2
            : x >= mYcRightInitPos_1.X ? mYcRightInitPos_1
            : x >= mYcInitPos.X ? mYcInitPos
            : x >= mYcLeftInitPos_1.X ? mYcLeftInitPos_1
            : mYcLeftInitPos_2;
        mCurCamareRoat = StopRotation(stop);
        return stop;
    }

    /// <summary>The stop with the smallest x at or above <paramref name="x"/> (the player's house above that).</summary>
    private Vector3 SetRightPos(float x)
    {
        var stop = x <= mYcLeftInitPos_2.X ? mYcLeftInitPos_2
            : x <= mYcLeftInitPos_1.X ? mYcLeftInitPos_1
            : x <= mYcInitPos.X ? mYcInitPos
            : x <= mYcRightInitPos_1.X ? mYcRightInitPos_1
            : mYcRightInitPos_2;
        mCurCamareRoat = StopRotation(stop);
        return stop;
    }

    private Vector3 StopRotation(Vector3 stop) => stop == mYcLeftInitPos_1 ? mDishCamareRoat : mYcInitRoat;

    /// <summary>The stop in the direction of the last drag: a drag to the left (negative) looks right.</summary>
    private Vector3 StopInDragDirection(float x) => touchAddX < 0f ? SetRightPos(x) : SetLeftPos(x);

    /// <summary>Swiping is blocked by a tutorial lock, a running move, other open views, or a tutorial between steps.</summary>
    private bool IsMove() =>
        guideMoveLimit || !isMoveCmr || UIManager.Instance.GetRootChildNum(viewNameList) > 1
        || (GameManager.isGuideMode && string.IsNullOrEmpty(curGuideType));

    // ---- placing ----------------------------------------------------------------------------------------

    public void Init(GamesViewType gamesViewType = GamesViewType.FishpondView, CameraInfo? cameraInfo = null, bool isSetLastView = true)
    {
        isMoveCmr = true;
        var info = cameraInfo ?? SetViewCameraInfo(gamesViewType);
        mYcLeftMaxPos = mYcLeftInitPos_2;
        mYcRightMaxPos = mYcRightInitPos_2;
        Transform.Position = info.objPos;
        Transform.EulerAnglesWorld = info.objRoat;
        lastCameraCurrentX = info.objPos.X;
        lasCameraPos = info.objPos;
        lasCameraRoat = info.objRoat;
        lastFieldOfView = mYcInitFov;
        if (mModelCmr.IsAlive()) mModelCmr.FieldOfView = mYcInitFov;
        UIManager.SetViewType(gamesViewType, isSetLastView);
    }

    /// <summary>The end of a stop move: swiping may start again from the pose reached.</summary>
    public void OnSwipeScreenComplete(bool isSetPos = true)
    {
        isRemoveMainModeBtnListener = false;
        NotiCenter.DispatchEvent("homeCameraMoveChange", 1);
        UIManager.HideProtectBg(0.1f);
        if (!isSetPos) return;
        isMoveCmr = true;
        lasCameraPos = Transform.Position;
        lasCameraRoat = Transform.EulerAnglesWorld;
        var current = UIManager.CurViewType;
        if (GameManager.isGuideMode && !string.IsNullOrEmpty(curGuideType) && current != lastViewType)
        {
            var step = curGuideType;
            curGuideType = "";
            NotiCenter.DispatchEvent("OnSlipRight", step);
        }
        lastViewType = current;
    }

    /// <summary>Blends height, depth, angles and lens toward a stop as the camera's x nears it.</summary>
    private void BlendToward(Vector3 stop, Vector3 stopRotation)
    {
        var p = Transform.Position;
        var f = MathF.Abs(p.X - lasCameraPos.X) / 200f;
        if (f > 1f) return;
        Transform.Position = new Vector3(p.X, lasCameraPos.Y - f * (lasCameraPos.Y - stop.Y), lasCameraPos.Z - f * (lasCameraPos.Z - stop.Z));
        Transform.EulerAnglesWorld = lasCameraRoat - f * (lasCameraRoat - stopRotation);
        if (mModelCmr.IsAlive()) mModelCmr.FieldOfView = mYcInitFov;
    }

    private void StopMove(float x, bool releaseQueue)
    {
        UIManager.SetViewType(ViewTypeOf(x), false);
        Vector3 blendStop, blendRotation;
        if (x != lastCameraCurrentX)
        {
            blendStop = StopInDragDirection(Transform.Position.X);
            blendRotation = mCurCamareRoat;
        }
        else
        {
            blendStop = lasCameraPos;
            blendRotation = mCurCamareRoat;
        }
        lastCameraCurrentX = x;
        mModelCameraTw?.Kill();
        PayReleaseOwed();
        _releaseOwed = releaseQueue;
        mModelCameraTw = Transform.TweenMoveX(x, 0.3f)
            .OnUpdate(() => BlendToward(blendStop, blendRotation))
            .OnComplete(() =>
            {
                OnSwipeScreenComplete(true);
                PayReleaseOwed();
            });
    }

    private void PayReleaseOwed()
    {
        if (!_releaseOwed) return;
        _releaseOwed = false;
        QueueEventCenter.Dequeue();
    }
}
