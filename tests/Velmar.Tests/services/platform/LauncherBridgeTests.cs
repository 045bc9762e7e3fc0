/*
 * Checks that the launcher bridge and app utilities turn each C# call into the expected Java
 * calls, and make none off Android. Every test gets its own SdkTestWorld, because xUnit builds a
 * new instance of the class per test and disposes it afterwards. Tests that need chosen answers
 * register a Recording for a Java class name, run the operation, then read JavaBridge.Calls for
 * the class, member, receiver and arguments.
 */
using Platform.Android;
using Platform.Engine;

namespace Velmar.Tests.services.platform;

/// <summary>The launcher activity bridge and the app utilities on the desktop's Java classes.</summary>
public sealed class LauncherBridgeTests : IDisposable
{
    private readonly SdkTestWorld world = new(scriptedSdk: false, scriptedChannel: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Off_android_the_launcher_bridge_never_touches_java()
    {
        // The world starts as LinuxEditor, so these four calls take the branch for platforms other
        // than Android.
        JavaBridge.ClearCalls();
        AndroidMainLauncher.RegisterKeyBoardEvent(_ => { });
        AndroidMainLauncher.StartAutoKillApplicationTimer();
        AndroidMainLauncher.StopAutoKillApplicationTimer();
        AndroidMainLauncher.ReStartApplication(3);
        Assert.Empty(JavaBridge.Calls);
    }

    [Fact]
    public void On_android_each_launcher_operation_asks_its_own_java_member()
    {
        // Both classes are registered before the platform becomes Android, so the operations meet
        // recorders that accept any member.
        JavaBridge.Register(new Recording(AndroidMainLauncher.LauncherActivityClass));
        JavaBridge.Register(new Recording(AndroidMainLauncher.RestartClass));
        AppInfo.Platform = RuntimePlatform.Android;
        JavaBridge.ClearCalls();
        var heights = new List<int>();

        AndroidMainLauncher.RegisterKeyBoardEvent(heights.Add);
        AndroidMainLauncher.StartAutoKillApplicationTimer();
        AndroidMainLauncher.StopAutoKillApplicationTimer();
        AndroidMainLauncher.ReStartApplication(3);

        const string launcher = AndroidMainLauncher.LauncherActivityClass;
        const string restart = AndroidMainLauncher.RestartClass;
        // The order is part of the check: the keyboard event and the restart each construct an
        // object first, while each timer call first reads the static mActivity.
        Assert.Equal(
            [
                $"{launcher}.<init>()", $"{launcher}.RegisterKeyBoardEvent(KeyboardHeightCallback)",
                $"{launcher}.get:mActivity()", $"{launcher}.StartTimer()",
                $"{launcher}.get:mActivity()", $"{launcher}.StopTimer()",
                $"{restart}.<init>()", $"{restart}.restartApplication(3)",
            ],
            JavaBridge.Calls.Select(c => $"{c.ClassName}.{c.Member}({string.Join(",", c.Args.Select(a => a is KeyboardHeightCallback ? nameof(KeyboardHeightCallback) : a))})"));
        // Index 1 is the RegisterKeyBoardEvent call, since index 0 is the constructor; its
        // argument is the live callback, so invoking it plays Java's part.
        var callback = (KeyboardHeightCallback)JavaBridge.Calls[1].Args[0]!;
        callback.Invoke("onHeightValueChanged", 480);
        Assert.Equal([480], heights);
        // The timers are asked of the running activity, not of a new one.
        Assert.All(JavaBridge.Calls.Where(c => c.Member.EndsWith("Timer", StringComparison.Ordinal)), c => Assert.Equal("activity", c.Receiver!.Text));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void Another_app_is_found_only_when_java_answers_above_zero(int answer, bool found)
    {
        // The answer is returned for static and instance calls alike, so the test holds whichever
        // way DetectApp asks.
        JavaBridge.Register(new Recording(JavaNames.AppUtility, answer));
        Assert.Equal(found, Utils_Plugins.DetectApp("com.example.other"));
        var asked = JavaBridge.Calls.Last(c => c.ClassName == JavaNames.AppUtility);
        Assert.Equal("com.example.other", asked.Args[1]);
    }

    /// <summary>A Java class whose objects and statics record what they are asked and answer <paramref name="answer"/>.</summary>
    private sealed class Recording(string className, object? answer = null) : JavaClass(className)
    {
        /// <summary>
        /// The texts "new" and "activity" tell a constructed object from one read out of a static
        /// field, which is how the timer check knows its receiver.
        /// </summary>
        protected override JavaObject Construct(object?[] args) => new Answering(ClassName, "new", answer);

        protected override object? GetStatic(string field) => new Answering(ClassName, "activity", answer);

        protected override object? CallStatic(string method, object?[] args) => answer;

        private sealed class Answering(string className, string text, object? answer) : JavaObject(className, text)
        {
            protected override object? Invoke(string method, object?[] args) => answer;
        }
    }

    [Fact]
    public void Keyboard_heights_reach_the_action_and_are_ignored_without_one()
    {
        var heights = new List<int>();
        new KeyboardHeightCallback(heights.Add).Invoke("onHeightValueChanged", 320);
        // With a null action the call passes simply by not throwing, and 10 must not show up in
        // the list.
        new KeyboardHeightCallback(null).Invoke("onHeightValueChanged", 10);
        Assert.Equal([320], heights);
    }

    [Fact]
    public void The_bundle_version_is_the_builds_version_and_no_other_app_is_found()
    {
        AppInfo.Version = "2.4.1";
        Assert.Equal("2.4.1", Utils_Plugins.Util_GetBundleVersion());
        Assert.False(Utils_Plugins.DetectApp("com.example.other"));
        // Nothing is asserted on StartApp; the test only requires that it returns without
        // throwing.
        Utils_Plugins.StartApp("com.example.other");
        Assert.Equal("0", Utils_Plugins.Util_GetVersionNumber());
    }
}
