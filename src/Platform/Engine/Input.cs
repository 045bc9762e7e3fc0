using System.Numerics;

namespace Platform.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen during this frame; positions in screen pixels from the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);

/// <summary>
/// What the player pressed, typed and touched, as of the start of this frame. The window (or a test)
/// feeds raw events at any time between frames; the Input stage of each frame turns them into this
/// frame's state, so "down" and "up" flags hold for exactly one frame. Positions are screen pixels with
/// the origin at the bottom left. The left mouse button also drives the first touch (finger 0).
/// </summary>
public static class Input
{
    private enum EventKind { Key, Button, Position, Scroll, Text, Touch }

    private readonly record struct RawEvent(EventKind Kind, int Code, bool Pressed, Vector2 Position, string? Text);

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public readonly Queue<(bool Pressed, Vector2 Position)> Pending = new();
        public bool Tracked;
    }

    private static readonly object Gate = new();
    private static readonly List<RawEvent> Queue = new();

    private static readonly HashSet<KeyCode> KeysHeld = new();
    private static readonly HashSet<KeyCode> KeysDown = new();
    private static readonly HashSet<KeyCode> KeysUp = new();
    private static readonly bool[] ButtonsHeld = new bool[8];
    private static readonly bool[] ButtonsDown = new bool[8];
    private static readonly bool[] ButtonsUp = new bool[8];
    private static readonly List<Finger> Fingers = new();
    private static Touch[] _touches = Array.Empty<Touch>();
    private static string _text = "";
    private static Vector2 _scroll;
    private static Vector2 _mousePosition;
    private static Vector2 _mouseDelta;

    // What the feeder has said so far, so mouse moves with the left button held become finger moves.
    private static bool _fedLeftHeld;
    private static Vector2 _fedMousePosition;

    static Input()
    {
        Player.RegisterSystem("Input", FrameStage.Input, BeginFrame, Reset, order: -1000);
    }

    /// <summary>Whether the left mouse button acts as finger 0.</summary>
    public static bool MouseDrivesTouch { get; set; } = true;

    // ---- reading -----------------------------------------------------------------------------------

    public static Vector2 MousePosition => _mousePosition;

    /// <summary>How far the mouse moved since the last frame, in screen pixels (y up).</summary>
    public static Vector2 MousePositionDelta => _mouseDelta;

    /// <summary>Input units per screen pixel of the mouse axes, and per wheel step of the scroll axis.</summary>
    public const float AxisSensitivity = 0.1f;

    /// <summary>
    /// The value of a named axis this frame: "Mouse X" and "Mouse Y" are the mouse's movement (right and
    /// up positive) and "Mouse ScrollWheel" the wheel's (away from the user positive), each times
    /// <see cref="AxisSensitivity"/>; "Horizontal" and "Vertical" are -1, 0 or 1 from the arrow keys and
    /// A/D, W/S. Any other name is a mistake in the caller and raises <see cref="ArgumentException"/>.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => _mouseDelta.X * AxisSensitivity,
        "Mouse Y" => _mouseDelta.Y * AxisSensitivity,
        "Mouse ScrollWheel" => _scroll.Y * AxisSensitivity,
        "Horizontal" => KeyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => KeyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S),
        _ => throw new ArgumentException($"The input axis \"{axisName}\" is not set up; known axes are \"Mouse X\", \"Mouse Y\", \"Mouse ScrollWheel\", \"Horizontal\" and \"Vertical\".", nameof(axisName)),
    };

    /// <summary>The same as <see cref="GetAxis"/>: no axis here is smoothed.</summary>
    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    private static float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt) =>
        (KeysHeld.Contains(plus) || KeysHeld.Contains(plusAlt) ? 1f : 0f) - (KeysHeld.Contains(minus) || KeysHeld.Contains(minusAlt) ? 1f : 0f);

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public static Vector2 MouseScrollDelta => _scroll;

    /// <summary>Characters typed this frame; backspace is '\b' and enter '\n'.</summary>
    public static string InputString => _text;

    public static bool GetMouseButton(int button) => (uint)button < 8 && ButtonsHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 8 && ButtonsDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 8 && ButtonsUp[button];

    public static bool GetKey(KeyCode key) => KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => KeysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => KeysUp.Contains(key);

    /// <summary>Any key or mouse button held.</summary>
    public static bool AnyKey => KeysHeld.Count > 0 || ButtonsHeld.Any(b => b);

    /// <summary>Any key or mouse button pressed this frame.</summary>
    public static bool AnyKeyDown => KeysDown.Count > 0 || ButtonsDown.Any(b => b);

    public static int TouchCount => _touches.Length;

    public static Touch GetTouch(int index) => _touches[index];

    public static IReadOnlyList<Touch> Touches => _touches;

    // ---- feeding (any thread; takes effect at the next frame) --------------------------------------

    public static void FeedKey(KeyCode key, bool pressed)
    {
        if (key != KeyCode.None) Enqueue(new RawEvent(EventKind.Key, (int)key, pressed, default, null));
    }

    public static void FeedMousePosition(Vector2 position)
    {
        lock (Gate)
        {
            Queue.Add(new RawEvent(EventKind.Position, 0, false, position, null));
            if (MouseDrivesTouch && _fedLeftHeld && position != _fedMousePosition)
                Queue.Add(new RawEvent(EventKind.Touch, 0, true, position, null));
            _fedMousePosition = position;
        }
    }

    public static void FeedMouseButton(int button, bool pressed)
    {
        if ((uint)button >= 8) return;
        lock (Gate)
        {
            Queue.Add(new RawEvent(EventKind.Button, button, pressed, default, null));
            if (button == 0 && MouseDrivesTouch && pressed != _fedLeftHeld)
                Queue.Add(new RawEvent(EventKind.Touch, 0, pressed, _fedMousePosition, null));
            if (button == 0) _fedLeftHeld = pressed;
        }
    }

    public static void FeedScroll(Vector2 delta) => Enqueue(new RawEvent(EventKind.Scroll, 0, false, delta, null));

    public static void FeedText(string text)
    {
        if (!string.IsNullOrEmpty(text)) Enqueue(new RawEvent(EventKind.Text, 0, false, default, text));
    }

    /// <summary>A finger pressed or moved (<paramref name="pressed"/> true) or lifted (false) at a position.</summary>
    public static void FeedTouch(int fingerId, Vector2 position, bool pressed) =>
        Enqueue(new RawEvent(EventKind.Touch, fingerId, pressed, position, null));

    private static void Enqueue(RawEvent e)
    {
        lock (Gate) Queue.Add(e);
    }

    // ---- the frame stage ---------------------------------------------------------------------------

    /// <summary>Turns the events fed since the last frame into this frame's state.</summary>
    internal static void BeginFrame()
    {
        RawEvent[] events;
        lock (Gate)
        {
            events = Queue.ToArray();
            Queue.Clear();
        }

        KeysDown.Clear();
        KeysUp.Clear();
        Array.Clear(ButtonsDown);
        Array.Clear(ButtonsUp);
        _text = "";
        _scroll = Vector2.Zero;
        Fingers.RemoveAll(f => f.Tracked && f.Phase is TouchPhase.Ended or TouchPhase.Canceled && f.Pending.Count == 0);
        foreach (var f in Fingers)
            if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) f.Tracked = false;

        var text = new System.Text.StringBuilder();
        var mouseBefore = _mousePosition;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case EventKind.Key:
                    var key = (KeyCode)e.Code;
                    if (e.Pressed) { if (KeysHeld.Add(key)) KeysDown.Add(key); }
                    else if (KeysHeld.Remove(key)) KeysUp.Add(key);
                    break;
                case EventKind.Button:
                    if (e.Pressed && !ButtonsHeld[e.Code]) { ButtonsHeld[e.Code] = true; ButtonsDown[e.Code] = true; }
                    else if (!e.Pressed && ButtonsHeld[e.Code]) { ButtonsHeld[e.Code] = false; ButtonsUp[e.Code] = true; }
                    break;
                case EventKind.Position:
                    _mousePosition = e.Position;
                    break;
                case EventKind.Scroll:
                    _scroll += e.Position;
                    break;
                case EventKind.Text:
                    text.Append(e.Text);
                    break;
                case EventKind.Touch:
                    FingerFor(e.Code).Pending.Enqueue((e.Pressed, e.Position));
                    break;
            }
        }
        _text = text.ToString();
        _mouseDelta = _mousePosition - mouseBefore;

        var touches = new List<Touch>();
        foreach (var f in Fingers.ToArray())
        {
            AdvanceFinger(f);
            if (f.Tracked) touches.Add(new Touch(f.Id, f.Position, f.Delta, f.Phase));
            else if (f.Pending.Count == 0) Fingers.Remove(f);
        }
        _touches = touches.ToArray();
    }

    private static Finger FingerFor(int id)
    {
        foreach (var f in Fingers)
            if (f.Id == id) return f;
        var finger = new Finger { Id = id };
        Fingers.Add(finger);
        return finger;
    }

    // A press always shows one frame as Began and a lift one frame as Ended; later events wait their turn.
    private static void AdvanceFinger(Finger f)
    {
        var before = f.Position;
        if (f.Tracked) f.Phase = TouchPhase.Stationary;
        while (f.Pending.Count > 0)
        {
            var (pressed, position) = f.Pending.Peek();
            if (!f.Tracked)
            {
                f.Pending.Dequeue();
                if (!pressed) continue;
                f.Tracked = true;
                f.Phase = TouchPhase.Began;
                f.Position = position;
                f.Delta = Vector2.Zero;
                return;
            }
            f.Pending.Dequeue();
            f.Position = position;
            if (!pressed)
            {
                f.Phase = TouchPhase.Ended;
                break;
            }
            if (position != before) f.Phase = TouchPhase.Moved;
        }
        f.Delta = f.Position - before;
    }

    /// <summary>Forgets every event and all held state.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            Queue.Clear();
            _fedLeftHeld = false;
            _fedMousePosition = Vector2.Zero;
        }
        KeysHeld.Clear();
        KeysDown.Clear();
        KeysUp.Clear();
        Array.Clear(ButtonsHeld);
        Array.Clear(ButtonsDown);
        Array.Clear(ButtonsUp);
        Fingers.Clear();
        _touches = Array.Empty<Touch>();
        _text = "";
        _scroll = Vector2.Zero;
        _mousePosition = Vector2.Zero;
        _mouseDelta = Vector2.Zero;
        MouseDrivesTouch = true;
    }
}
