/*
 * Checks the share calls of MVSDKCShareSharp against two Java sides: a ScriptedShare that a test
 * registers to record what arrives, and the desktop share class that answers when nothing is
 * registered. A table of operations drives one theory, which starts them by reflection. Image
 * shares are expected to be finished when the method returns, while video shares finish only after
 * the test world's player has run for a while. The two facts cover overlapping video shares and a
 * failure that must stay in the task of the share that caused it.
 */
using System.Diagnostics;
using Platform.Android;
using Platform.Engine;
using Platform.Overlay;

namespace Velmar.Tests.services.platform;

/// <summary>The eight share operations: one Java call each, the video ones 30 ms later, failures kept in their own task.</summary>
public sealed class ShareBridgeTests : IDisposable
{
    private readonly SdkTestWorld world = new(scriptedSdk: false, scriptedChannel: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Built anew at each use, so the path follows PersistentDataPath as it is at that moment.
    /// </summary>
    private static string Picture => Path.Combine(AppFolders.PersistentDataPath, "screenshot.png");
    private static string Video => Path.Combine(AppFolders.PersistentDataPath, "ScreenCapture.mp4");

    /// <summary>
    /// Columns: the C# method to start, the Java method expected to arrive, and whether the call is
    /// the delayed video kind. nameof ties the first column to the code; the Java names are plain
    /// text and must match letter for letter.
    /// </summary>
    public static TheoryData<string, string, bool> Operations => new()
    {
        { nameof(MVSDKCShareSharp.ShareWXHY), "shareSingleImageWX", false },
        { nameof(MVSDKCShareSharp.ShareImageWXPYQ), "shareSingleImageWXPYQ", false },
        { nameof(MVSDKCShareSharp.ShareVedioWXPYQ), "shareSingleVideoWXPYQ", true },
        { nameof(MVSDKCShareSharp.ShareImageQQ), "shareSingleImageQQ", false },
        { nameof(MVSDKCShareSharp.ShareImageQzone), "shareQzoneShareImage", false },
        { nameof(MVSDKCShareSharp.ShareVedioQzone), "shareQzoneShareVedio", true },
        { nameof(MVSDKCShareSharp.ShareImageDy), "shareSingleImageDY", false },
        { nameof(MVSDKCShareSharp.ShareVedioDy), "shareSingleVideoDY", true },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_makes_one_call_with_its_path_and_video_waits_30_ms(string operation, string method, bool video)
    {
        var share = new ScriptedShare();
        // Image shares call Java before Start returns, so the recorder has to be in place first.
        JavaBridge.Register(share);

        // Nothing is written first: the path goes to the share class unchecked.
        var task = Start(operation);

        if (video)
        {
            // Read before a frame has run: a video share must not have called yet.
            Assert.Empty(share.Calls);
            Assert.True(world.Player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(5)));
        }
        // No frame was run for an image, so this also proves that its share completes within the
        // call.
        Assert.True(task.IsCompletedSuccessfully);
        var (name, args, at, thread) = Assert.Single(share.Calls);
        Assert.Equal(method, name);
        // Only the WXPYQ video takes three arguments, the path, a text and an empty string;
        // ShareVedioDy, for example, passes just [Video].
        object?[] expected = method == "shareSingleVideoWXPYQ" ? [Video, "分享视频", ""] : [video ? Video : Picture];
        Assert.Equal(expected, args);
        // The delayed call must come back to the thread that steps the player, not land on a pool
        // thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // The system timer may fire a tick or two before the stopwatch agrees, hence the margin.
        if (video) Assert.True(at >= TimeSpan.FromMilliseconds(25), $"called after {at.TotalMilliseconds} ms");
    }

    [Fact]
    public void Two_video_shares_within_30_ms_make_two_calls()
    {
        var share = new ScriptedShare();
        JavaBridge.Register(share);
        var first = MVSDKCShareSharp.ShareVedioDy();
        var second = MVSDKCShareSharp.ShareVedioDy();
        Assert.True(world.Player.RunUntil(() => first.IsCompleted && second.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.Equal(["shareSingleVideoDY", "shareSingleVideoDY"], share.Calls.Select(c => c.Method));
        Assert.All(share.Calls, c => Assert.Equal([Video], c.Args));
    }

    [Fact]
    public void A_java_error_faults_only_its_task_on_the_desktop_share_class()
    {
        // No recorder is registered and the picture does not exist yet. The error has to arrive
        // through the returned task; a throw from the call itself would end the test here.
        var failed = MVSDKCShareSharp.ShareImageQQ();
        Assert.True(failed.IsFaulted);
        Assert.Contains("FileNotFoundException", Assert.IsType<JavaException>(failed.Exception!.InnerException).Message);

        File.WriteAllBytes(Picture, [1, 2, 3]);
        var shared = MVSDKCShareSharp.ShareImageQQ();
        Assert.True(shared.IsCompletedSuccessfully);
        world.Run(0.1f);
        Assert.Equal("已分享到QQ", Toast.Current);

        // The video file is still missing, so this share fails after its delay, and the error must
        // not escape from the player's frames either.
        var video = MVSDKCShareSharp.ShareVedioDy();
        Assert.True(world.Player.RunUntil(() => video.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.True(video.IsFaulted);
    }

    /// <summary>
    /// The lookup by name alone needs a public method without overloads, and the null target needs
    /// it to be static.
    /// </summary>
    private static Task Start(string operation) =>
        (Task)typeof(MVSDKCShareSharp).GetMethod(operation)!.Invoke(null, null)!;

    /// <summary>Records each call with the time since it was made and its thread.</summary>
    private sealed class ScriptedShare() : JavaClass(JavaNames.ShareUtility)
    {
        private readonly Stopwatch since = Stopwatch.StartNew();
        public readonly List<(string Method, object?[] Args, TimeSpan At, int Thread)> Calls = new();

        protected override object? CallStatic(string method, object?[] args)
        {
            Calls.Add((method, args, since.Elapsed, Environment.CurrentManagedThreadId));
            return null;
        }
    }
}
