/*
 * Covers both directions of the bridge: managed code calls into a JavaClass handler looked up by
 * class name, and text messages come back to behaviours on scene objects looked up by object name.
 * Each test gets its own instance, so the constructor registers a new Sample under
 * "com.example.Sample" and starts with an empty warning list. Calls answer at once and leave a
 * record in JavaBridge.Calls, while messages wait in a queue until _player runs a frame. A test
 * that sends messages must therefore run a frame before it looks at what was received.
 */
using Platform.Android;
using Platform.Engine;

namespace Platform.Tests.Android;

public sealed class JavaBridgeTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly List<string> _warnings = new();

    public JavaBridgeTests()
    {
        // Field initialisers run before this body, so the player is already started when the
        // handler is registered.
        EngineLog.MessageReceived += OnLog;
        JavaBridge.Register(new Sample());
    }

    public void Dispose()
    {
        // The event belongs to the class EngineLog, so a handler left on it would keep this
        // instance alive and collecting during later tests.
        EngineLog.MessageReceived -= OnLog;
        _player.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type == LogType.Warning) _warnings.Add(message);
    }

    private sealed class Sample() : JavaClass("com.example.Sample")
    {
        /// <summary>
        /// Answers "nothing" with null and "twice" only with exactly one int. Anything else falls
        /// to the base, which raises the missing-method error, so "twice" without arguments counts
        /// as an unknown method.
        /// </summary>
        protected internal override object? CallStatic(string method, object?[] args) =>
            method == "nothing" ? null
            : method == "twice" && args.Length == 1 && args[0] is int n ? n * 2 : base.CallStatic(method, args);

        protected internal override object? GetStatic(string field) => field == "NAME" ? "sample" : base.GetStatic(field);

        /// <summary>
        /// Puts the argument count in the text, so New with "a" and 1 yields an object whose
        /// toString gives "instance 2".
        /// </summary>
        protected internal override JavaObject Construct(object?[] args) => new JavaObject("com.example.Sample", "instance " + args.Length);
    }

    [Fact]
    public void Calls_reach_their_handler_and_unknown_members_raise_as_on_a_device()
    {
        Assert.Equal(6, JavaBridge.CallStatic<int>("com.example.Sample", "twice", 3));
        Assert.Equal("sample", JavaBridge.GetStatic<string>("com.example.Sample", "NAME"));
        var obj = JavaBridge.New("com.example.Sample", "a", 1);
        Assert.Equal("instance 2", obj.Call<string>("toString"));

        Assert.Contains("ClassNotFoundException", Assert.Throws<JavaException>(() => JavaBridge.CallStatic("com.example.Missing", "x")).Message);
        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => JavaBridge.CallStatic("com.example.Sample", "twice")).Message);
        Assert.Contains("NoSuchFieldError", Assert.Throws<JavaException>(() => JavaBridge.GetStatic<int>("com.example.Sample", "MISSING")).Message);
        Assert.Throws<JavaException>(() => obj.Call("frobnicate"));
        // The call itself succeeds and gives 2, but an int cannot be turned into a SceneObject, so
        // the conversion raises.
        Assert.Throws<JavaException>(() => JavaBridge.CallStatic<SceneObject>("com.example.Sample", "twice", 1));
        // The same toString call worked above, so the exception after this line comes from the
        // release alone.
        obj.Release();
        Assert.Throws<JavaException>(() => obj.Call<string>("toString"));

        // Reading a static is recorded as "get:" plus the field and a construction as "<init>".
        // Only the first four records are compared because the failing calls above come after
        // them.
        Assert.Equal(["twice", "get:NAME", "<init>", "toString"], JavaBridge.Calls.Take(4).Select(c => c.Member));
        var calls = JavaBridge.Calls;
        Assert.Equal([3], calls[0].Args);
        Assert.Equal(["a", 1], calls[2].Args);
        // A construction has no object to be called on yet, so its receiver is null, while
        // toString records the very object it was called on.
        Assert.Null(calls[2].Receiver);
        Assert.Same(obj, calls[3].Receiver);
        Assert.Equal(Environment.CurrentManagedThreadId, calls[0].ThreadId);
    }

    [Fact]
    public void A_value_is_read_as_text_when_text_is_asked_and_a_later_handler_replaces_the_first()
    {
        // The handler returns the int 8 and the requested type turns it into "8". A null result
        // read as int becomes 0 in the same way.
        Assert.Equal("8", JavaBridge.CallStatic<string>("com.example.Sample", "twice", 4));
        Assert.Equal(0, JavaBridge.CallStatic<int>("com.example.Sample", "nothing"));

        // The second handler carries the same class name, so it takes the first one's place: 4 now
        // gives 40 instead of 8. Unregistering then removes the name altogether and does not bring
        // Sample back.
        JavaBridge.Register(new Other());
        Assert.Equal(40, JavaBridge.CallStatic<int>("com.example.Sample", "twice", 4));
        JavaBridge.Unregister("com.example.Sample");
        Assert.False(JavaBridge.IsRegistered("com.example.Sample"));
        Assert.Throws<JavaException>(() => JavaBridge.CallStatic<int>("com.example.Sample", "twice", 4));
    }

    [Fact]
    public void The_record_keeps_the_latest_4096_crossings()
    {
        // The arguments run from 0 to 4099. With room for 4096 records the oldest four (0 to 3)
        // drop out, so the list starts at 4 and ends at 4099.
        for (int i = 0; i < 4100; i++) JavaBridge.CallStatic<int>("com.example.Sample", "twice", i);

        var calls = JavaBridge.Calls;
        Assert.Equal(4096, calls.Count);
        Assert.Equal([4], calls[0].Args);
        Assert.Equal([4099], calls[^1].Args);
        JavaBridge.ClearCalls();
        Assert.Empty(JavaBridge.Calls);
    }

    private sealed class Other() : JavaClass("com.example.Sample")
    {
        /// <summary>
        /// Multiplies by ten where Sample doubles, so the result tells which handler answered.
        /// </summary>
        protected internal override object? CallStatic(string method, object?[] args) =>
            method == "twice" && args[0] is int n ? n * 10 : base.CallStatic(method, args);
    }

    [Fact]
    public void A_class_reference_reads_statics_until_released_and_the_held_ones_are_counted()
    {
        var first = JavaBridge.FindClass("com.example.Sample");
        var second = JavaBridge.FindClass("com.example.Sample");
        Assert.Equal(2, JavaBridge.HeldClassRefs);
        Assert.Equal("sample", first.GetStatic<string>("NAME"));

        first.Release();
        // A second release of the same reference must not count again: two held references go to 1
        // here, not to 0.
        first.Release();
        Assert.Equal(1, JavaBridge.HeldClassRefs);
        Assert.Throws<JavaException>(() => first.GetStatic<string>("NAME"));
        Assert.Throws<JavaException>(() => JavaBridge.FindClass("com.example.Missing"));
        // The failed lookup just above must not leave a reference counted.
        Assert.Equal(1, JavaBridge.HeldClassRefs);
        second.Release();
        Assert.Equal(0, JavaBridge.HeldClassRefs);
    }

    private sealed class Proxy() : JavaProxy("com.example.Listener")
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Invoke finds the method by this exact name and by its arguments, so renaming it or
        /// changing its parameters breaks the calls below. The label comes first: 3 and "x" are
        /// heard as "x3".
        /// </summary>
        public void onValue(int value, string label) => Heard.Add(label + value);
    }

    [Fact]
    public void A_proxy_is_called_by_method_name_and_refuses_methods_it_lacks()
    {
        var proxy = new Proxy();
        proxy.Invoke("onValue", 3, "x");
        Assert.Equal(["x3"], proxy.Heard);
        Assert.Throws<JavaException>(() => proxy.Invoke("onValue", 3));
        Assert.Throws<JavaException>(() => proxy.Invoke("other"));
    }

    private sealed class Receiver : Behaviour
    {
        public readonly List<(string, int)> Got = new();

        /// <summary>
        /// Private on purpose of the check: delivery by name has to reach non-public methods too.
        /// The thread id shows where the method ran.
        /// </summary>
        private void onMessage(string text) => Got.Add((text, Environment.CurrentManagedThreadId));

        /// <summary>
        /// Takes no parameter, so the text sent along with "ping" is dropped and the method is
        /// still called.
        /// </summary>
        public void ping() => Got.Add(("ping", Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void Messages_from_any_thread_reach_the_named_object_on_the_next_frame()
    {
        var target = new SceneObject("Target").AddComponent<Receiver>();
        // A plain thread: an await here would continue on the engine's main-thread queue.
        var java = new Thread(() =>
        {
            JavaMessages.Send("Target", "onMessage", "hello");
            JavaMessages.Send("Target", "ping", "ignored");
            JavaMessages.Send("Nobody", "onMessage", "lost");
            JavaMessages.Send("Target", "missing", "lost");
        });
        java.Start();
        // Waiting for the thread means all four messages are sent before the next check, so an
        // empty list proves that sending alone delivers nothing.
        java.Join();
        Assert.Empty(target.Got);
        _player.RunFrames(1);
        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([("hello", main), ("ping", main)], target.Got);
        // One warning is for the object name nobody has, the other for the method that Target
        // lacks.
        Assert.Equal(2, _warnings.Count(w => w.Contains("Java message", StringComparison.Ordinal)));
    }

    private class Listener : Behaviour
    {
        public readonly List<string> Got = new();

        public void onResult(string text) => Got.Add(text);
    }

    /// <summary>
    /// Adds nothing of its own, so the second receiver only hears the message if inherited methods
    /// are found.
    /// </summary>
    private sealed class DerivedListener : Listener
    {
    }

    [Fact]
    public void A_message_reaches_every_receiver_on_the_active_object_of_its_name()
    {
        // The inactive object is created first under the shared name, so a lookup that took the
        // first match would deliver to the wrong one.
        var hidden = new SceneObject("Callback");
        var hiddenListener = hidden.AddComponent<Listener>();
        hidden.SetActive(false);
        var shown = new SceneObject("Callback");
        var first = shown.AddComponent<Listener>();
        var second = shown.AddComponent<DerivedListener>();
        var sent = new List<string>();
        JavaMessages.Sent += OnSent;
        try
        {
            JavaMessages.Send("Callback", "onResult", null);
            JavaMessages.Send("Callback", "onResult", "ok");
        }
        finally
        {
            JavaMessages.Sent -= OnSent;
        }
        _player.RunFrames(1);

        // The handler was removed before the frame ran, so both entries were raised by the time
        // Send returned. The null text arrives as an empty string here and at the receivers.
        Assert.Equal(["Callback.onResult:", "Callback.onResult:ok"], sent);
        Assert.Equal(["", "ok"], first.Got);
        Assert.Equal(["", "ok"], second.Got);
        Assert.Empty(hiddenListener.Got);

        void OnSent(string name, string method, string text) => sent.Add($"{name}.{method}:{text}");
    }
}
