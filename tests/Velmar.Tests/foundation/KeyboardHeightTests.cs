/*
 * Checks Utility.GetKeyboardHeight against a Java side built in memory. Device registers a
 * scripted player class and rectangle class with JavaBridge, and the call under test then walks
 * from the current activity to the player, its view and a new rectangle. JavaBridge is shared
 * static state: it records the member calls and counts the class references still held, so each
 * test can also check that nothing taken was left unreleased. A Device must exist before the
 * height is asked for, because its constructor does the registering.
 */
using Platform.Android;
using Platform.Android.Desktop;
using Platform.Engine;

namespace Velmar.Tests.foundation;

/// <summary>The soft keyboard's height, asked of the device through the Java bridge.</summary>
public class KeyboardHeightTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts its own
    /// player and Dispose ends it.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    [Fact]
    public void The_desktop_view_is_the_whole_window_so_it_reads_0()
    {
        DesktopJava.Register();
        // The visible frame is expected to fill all 600 rows, which leaves 600 - 600 = 0 for the
        // keyboard.
        Screen.SetSize(800, 600);
        Assert.Equal(0, Utility.GetKeyboardHeight());
        Assert.Equal(0, JavaBridge.HeldClassRefs);
    }

    [Fact]
    public void On_a_device_it_is_the_screen_height_less_the_visible_frame()
    {
        var device = new Device(visibleHeight: 1400);
        // Earlier calls are dropped so that the list compared below holds the height query alone.
        JavaBridge.ClearCalls();

        Assert.Equal(Screen.Height - 1400, Utility.GetKeyboardHeight());

        // The order matters as well as the members: the rectangle is built after the view is
        // found, is filled by the view, and is then asked for its height.
        Assert.Equal(
            ["<class>", "get:currentActivity", "get:" + JavaNames.PlayerField, "getView", "<init>", "getWindowVisibleDisplayFrame", "height"],
            JavaBridge.Calls.Select(c => c.Member));
        Assert.True(device.Rects.Single().Released);
        Assert.Equal(0, JavaBridge.HeldClassRefs);
    }

    public enum Fault { NoPlayerClass, NoRectClass, NoActivity, FrameFails }

    [Theory]
    [InlineData(Fault.NoPlayerClass)]
    [InlineData(Fault.NoRectClass)]
    [InlineData(Fault.NoActivity)]
    [InlineData(Fault.FrameFails)]
    public void A_bridge_that_cannot_answer_raises_to_the_caller_and_releases_what_it_took(Fault fault)
    {
        // The two lookup faults need a complete Device first, since its constructor registers the
        // classes that the next lines take away.
        var device = new Device(visibleHeight: 1400, noActivity: fault == Fault.NoActivity, frameFails: fault == Fault.FrameFails);
        if (fault == Fault.NoPlayerClass) JavaBridge.Unregister(JavaNames.EnginePlayer);
        if (fault == Fault.NoRectClass) JavaBridge.Unregister(JavaNames.Rect);

        Assert.Throws<JavaException>(() => Utility.GetKeyboardHeight());

        Assert.Equal(0, JavaBridge.HeldClassRefs);
        // This passes on an empty list too, so the count below is what proves whether a rectangle
        // was ever made.
        Assert.All(device.Rects, r => Assert.True(r.Released));
        // Only FrameFails gets as far as building a rectangle. The other three faults stop the
        // query earlier, so there is none to release.
        Assert.Equal(fault == Fault.FrameFails ? 1 : 0, device.Rects.Count);
    }

    /// <summary>The engine's player class, its activity, player and view, and rectangles, as on a phone.</summary>
    private sealed class Device
    {
        /// <summary>
        /// Holds each rectangle the bridge constructs, in order, so a test can ask afterwards
        /// whether it was released.
        /// </summary>
        public readonly List<JavaObject> Rects = new();

        public Device(int visibleHeight, bool noActivity = false, bool frameFails = false)
        {
            var view = new Scripted("android.view.View", (method, args) =>
            {
                if (method != "getWindowVisibleDisplayFrame") throw new JavaException("unexpected " + method);
                // Thrown after the caller has already made its rectangle, which makes this the
                // case where cleanup on failure counts.
                if (frameFails) throw new JavaException("java.lang.IllegalStateException: view detached");
                ((Scripted)args[0]!).Fields["bottom"] = 80 + visibleHeight;
                ((Scripted)args[0]!).Fields["top"] = 80;
                // The frame comes back through the rectangle passed in, not as a result. With 1400
                // visible it gets top 80 and bottom 1480; the offset of 80 makes code that takes
                // bottom alone as the height fail.
                return null;
            });
            var player = new Scripted("com.velmar.engine.Player", (method, _) => method == "getView" ? view : throw new JavaException(method));
            var activity = new Scripted(JavaNames.HostActivity, null);
            activity.Fields[JavaNames.PlayerField] = player;
            // With noActivity set the static field still exists but reads null, unlike
            // NoPlayerClass, where the class itself cannot be found.
            JavaBridge.Register(new StaticClass(JavaNames.EnginePlayer, field => field == "currentActivity" && !noActivity ? activity : null));
            JavaBridge.Register(new RectClass(this));
        }

        private sealed class RectClass(Device device) : JavaClass(JavaNames.Rect)
        {
            protected override JavaObject Construct(object?[] args)
            {
                // Declared before it is assigned because the script below refers to the rectangle
                // it belongs to. The script runs only on a later call, when the variable is set.
                Scripted? rect = null;
                rect = new Scripted(JavaNames.Rect, (method, _) => method == "height"
                    ? (int)rect!.Fields["bottom"]! - (int)rect.Fields["top"]!
                    : throw new JavaException(method));
                device.Rects.Add(rect);
                return rect;
            }
        }
    }

    private sealed class StaticClass(string name, Func<string, object?> read) : JavaClass(name)
    {
        protected override object? GetStatic(string field) => read(field);
    }

    /// <summary>
    /// A Java object driven by a delegate for its methods and a dictionary for its fields. A null
    /// delegate or an unset field falls through to the JavaObject base.
    /// </summary>
    private sealed class Scripted(string className, Func<string, object?[], object?>? invoke) : JavaObject(className)
    {
        public readonly Dictionary<string, object?> Fields = new();

        protected override object? Invoke(string method, object?[] args) =>
            invoke != null ? invoke(method, args) : base.Invoke(method, args);

        protected override object? Read(string field) => Fields.TryGetValue(field, out var v) ? v : base.Read(field);
    }
}
