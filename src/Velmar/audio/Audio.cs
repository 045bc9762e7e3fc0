using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace VX.Framework;

/// <summary>
/// The audio root: the scene component whose object carries every sound object. It steps the effect
/// controller every frame, measures how long the application was paused, and moves the one listener to
/// whichever camera is relevant. The script module supplies it (usually as its own subclass) through
/// "VX.Framework.Audio_hot"."GetInstance", fills its fields and owns its life.
/// </summary>
public partial class Audio : Behaviour
{
    protected static Audio? instance;

    public BGMController? bgm;
    public SFXController? sfx;
    public AudioDatabaseController? database;
    public Transform? mainCarmeraT;
    public Camera? mapCarmera;
    public bool isMapMode;
    public SceneObject? homeCarmera;
    public Transform? fightCam;
    protected static SceneObject? listener;
    protected bool startPause;
    protected float startPauseTime;
    protected float pauseOffset;

    /// <summary>The current root; when there is none, the script module is asked (each time, until it answers with one).</summary>
    public static Audio? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = AskScriptModule() as Audio;
            return instance;
        }
    }

    /// <summary>The current root without asking the script module for one.</summary>
    internal static Audio? Current => instance.IsAlive() ? instance : null;

    public static BGMController? BGM => Instance?.bgm;
    public static SFXController? SFX => Instance?.sfx;
    public static AudioDatabaseController? Database => Instance?.database;

    public static Vector3 GetListenerPos() => listener.IsAlive() ? listener.Transform.Position : Vector3.Zero;

    /// <summary>Answers in place of the script module's "VX.Framework.Audio_hot"."GetInstance" (tests); none asks the module.</summary>
    internal static Func<object?>? ScriptInstanceProvider;

    private static object? AskScriptModule() =>
        ScriptInstanceProvider != null
            ? ScriptInstanceProvider()
            : ScriptModuleHost.Instance.InvokeStaticClass("VX.Framework.Audio_hot", "GetInstance");

    protected override void OnStart() => StartInteractiveMusic();

    protected override void OnFrame()
    {
        sfx?.Update();
        UpdateInteractiveMusic(pauseOffset > 0f ? pauseOffset : 0f);
        pauseOffset = 0f;
        if (listener.IsAlive()) listener.Transform.Position = ListenerAnchor();
    }

    private Vector3 ListenerAnchor()
    {
        if (fightCam.IsAlive() && AudioHandler.FightPlayer() != null) return fightCam.Position;
        if (isMapMode && mapCarmera.IsAlive()) return mapCarmera.Transform.Position;
        if (homeCarmera.IsAlive()) return homeCarmera.Transform.Position;
        if (mainCarmeraT.IsAlive()) return mainCarmeraT.Position;
        return Vector3.Zero;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            startPause = true;
            startPauseTime = FrameClock.RealtimeSinceStartup;
            return;
        }
        if (!startPause) return;
        LogHelper.Log("sound 发生了暂停返回");
        startPause = false;
        pauseOffset = FrameClock.RealtimeSinceStartup - startPauseTime;
    }

    /// <summary>The interactive music's start and per-frame step, with the pause length handed over once.</summary>
    partial void StartInteractiveMusic();

    partial void UpdateInteractiveMusic(float pauseOffset);

    internal static void Reset()
    {
        instance = null;
        listener = null;
        ScriptInstanceProvider = null;
    }
}
