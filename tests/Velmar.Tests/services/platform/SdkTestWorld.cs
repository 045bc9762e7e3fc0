using MVSDK.ChannelAPI;
using Platform.Android;
using Platform.Android.Desktop;
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.services.platform;

/// <summary>
/// A fresh player with the desktop's Java classes, and scripted stand-ins for the publisher SDK and the
/// channel platform where a test must choose each reply and its timing.
/// </summary>
public sealed class SdkTestWorld : IDisposable
{
    public readonly HeadlessPlayer Player;
    public readonly List<string> Logs = new();

    /// <param name="platform">The editor build logs through the facade, so its lines can be checked.</param>
    public SdkTestWorld(bool scriptedSdk = true, bool scriptedChannel = true, RuntimePlatform platform = RuntimePlatform.LinuxEditor)
    {
        Player = HeadlessPlayer.Start(0.05f);
        AppInfo.Platform = platform;
        ResetHost();
        DesktopJava.Register();
        if (scriptedSdk) JavaBridge.Register(Sdk);
        if (scriptedChannel) JavaBridge.Register(Channel);
        EngineLog.MessageReceived += OnLog;
    }

    public ScriptedSdk Sdk { get; } = new();
    public ScriptedChannel Channel { get; } = new();

    /// <summary>Runs frames for <paramref name="seconds"/> of game and real time.</summary>
    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Player.FrameSeconds);
        Player.RunFrames(frames);
    }

    public List<JavaCall> CallsTo(string member) => JavaBridge.Calls.Where(c => c.Member == member).ToList();

    public static JsonData Json(string text) => JsonData.Parse(text)!;

    private void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add(message);
    }

    private static void ResetHost()
    {
        MVSDKCSharp.Reset();
        MVSDKManager.Reset();
        ChannelCallback.Reset();
        PlatformAPI.Reset();
        DemoAction.Reset();
        Product.Reset();
        NotiCenter.Reset();
        GameManager.Reset();
        LogHelper.Reset();
        AppLogReporterBehavior.Reset();
        SecretSettings.Reset();
        GameClock.Reset();
        Kelto.SdkManager.Reset();
        MVSDKCShareSharp.Reset();
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        ResetHost();
        Player.Dispose();
    }

    /// <summary>The publisher SDK, answering only when the test says so, from a worker thread as a device does.</summary>
    public sealed class ScriptedSdk() : JavaClass(JavaNames.PublisherSdk)
    {
        public readonly JavaObject Instance = new Recorder();
        public JavaProxy? Proxy;

        protected override object? CallStatic(string method, object?[] args)
        {
            switch (method)
            {
                case "getInstance": return Instance;
                case "checkPrivacy" or "initSDK": Proxy = (JavaProxy)args[2]!; return null;
                default: return base.CallStatic(method, args);
            }
        }

        /// <summary>Sends a reply through the proxy on a worker thread and waits until it was handed over.</summary>
        public void Reply(int request, int result, string json = "{}") =>
            Task.Run(() => Proxy!.Invoke("callback", request, result, json)).Wait();

        /// <summary>The text the user info object answers to "toString".</summary>
        public const string UserInfoText = "{\"user_id\":\"7\",\"name\":\"阿七\"}";

        private sealed class Recorder() : JavaObject(JavaNames.PublisherSdk)
        {
            protected override object? Invoke(string method, object?[] args) =>
                method == "getUserInfo" ? new JavaObject(JavaNames.PublisherSdk + "$UserInfo", UserInfoText) : null;
        }
    }

    /// <summary>The channel platform, recording what it is asked and answering nothing by itself.</summary>
    public sealed class ScriptedChannel() : JavaClass(JavaNames.ChannelPlatform)
    {
        public readonly List<(string Method, object?[] Args)> Asked = new();

        public int Instances { get; private set; }

        protected override object? CallStatic(string method, object?[] args)
        {
            if (method != "getInstance") return base.CallStatic(method, args);
            Instances++;
            return new Recorder(Asked);
        }

        public List<JsonData> Sent(string method, int? function = null) => Asked
            .Where(a => a.Method == method && (function == null || (a.Args[0] is int f && f == function)))
            .Select(a => a.Args[^1] is string text ? Json(text) : new JsonData()).ToList();

        /// <summary>A reply as the platform sends it: the engine message "callback" to "MVCallback".</summary>
        public static void Reply(int request, int result, string? extra = null)
        {
            var reply = JsonData.NewObject();
            reply["request"] = request;
            reply["result"] = result;
            if (extra != null) reply["extra"] = extra;
            JavaMessages.Send(PlatformAPI.sCbObjName, "callback", reply.ToJson());
        }

        private sealed class Recorder(List<(string, object?[])> asked) : JavaObject(JavaNames.ChannelPlatform)
        {
            protected override object? Invoke(string method, object?[] args)
            {
                lock (asked) asked.Add((method, args));
                return method is "callFunction" or "isFuncAvailable" ? true : null;
            }
        }
    }
}
