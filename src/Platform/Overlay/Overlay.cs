using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Platform.Overlay;

/// <summary>
/// The immediate-mode overlay, drawn above everything. Once per frame, at the render stage, every
/// registered callback (and every active <see cref="OverlayBehaviour"/>) runs; the controls it calls
/// draw by recording <see cref="OverlayCommand"/>s and answer input at once (a button returns true on
/// the frame its click ends). The window replays <see cref="Commands"/>. Rectangles are screen pixels
/// with the origin at the top left, relative to the current group, area, scroll view or window.
/// Controls are told apart by the order they are called in, so a pass should call the same controls in
/// the same order while one of them is pressed.
/// </summary>
public static class Overlay
{
    private sealed record Entry(Action Callback, int Order, long Sequence);

    private readonly record struct Frame(Vector2 Offset, Rect? Clip);

    private sealed record ScrollFrame(int Id, Rect Abs, Vector2 Scroll, Vector2 Content, Frame Saved);

    private static readonly List<Entry> Callbacks = new();
    private static long _sequence;

    private static List<OverlayCommand> _main = new();
    private static List<OverlayCommand> _windows = new();
    private static List<OverlayCommand> _modal = new();
    private static List<OverlayCommand> _target = _main;
    private static OverlayCommand[] _commands = Array.Empty<OverlayCommand>();

    private static readonly Stack<Frame> Frames = new();
    private static readonly Stack<ScrollFrame> Scrolls = new();
    private static Vector2 _offset;
    private static Rect? _clip;

    private static int _controlId;
    private static int _active;
    private static int _keyboard;
    private static bool _fieldClaimed;
    private static int _inWindow;
    private static int _inModal;
    private static bool _modalOpenNow;
    private static bool _modalOpenLast;
    private static readonly List<Rect> WindowsNow = new();
    private static Rect[] _windowsLast = Array.Empty<Rect>();

    private static int _dragScroll;
    private static Vector2 _dragStart;
    private static Vector2 _dragLast;
    private static bool _dragging;

    private static Vector2 _pointer;
    private static bool _down;
    private static bool _up;
    private static bool _held;
    private static Vector2 _wheel;
    private static bool _inPass;

    static Overlay()
    {
        // Before the renderer (order 0) so the window draws this frame's pass.
        Player.RegisterSystem("Overlay", FrameStage.Render, RunPass, Reset, order: -100);
    }

    /// <summary>Screen pixels a pointer must move inside a scroll view before it drags instead of pressing.</summary>
    public const float DragThreshold = 10f;

    public static OverlaySkin Skin { get; set; } = new();

    /// <summary>While false, controls draw dimmed and take no input. Back to true at the start of each pass.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>What the last pass drew, bottom first: the plain controls, then windows, then modal windows.</summary>
    public static IReadOnlyList<OverlayCommand> Commands => _commands;

    /// <summary>A modal window was shown in the last pass.</summary>
    public static bool IsModalOpen => _modalOpenLast;

    /// <summary>A text field of the overlay takes the typing.</summary>
    public static bool HasKeyboardFocus => _keyboard != 0;

    /// <summary>
    /// Whether the overlay keeps a screen point (pixels from the bottom left) from what lies below: always
    /// while a modal window is shown, else over a window of the last pass.
    /// </summary>
    public static bool BlocksPointer(Vector2 screenPoint)
    {
        if (_modalOpenLast) return true;
        var p = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        foreach (var r in _windowsLast)
            if (r.Contains(p)) return true;
        return false;
    }

    // ---- registration ------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="onOverlay"/> in every pass until unregistered; lower orders run (and draw) first.</summary>
    public static void Register(Action onOverlay, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(onOverlay);
        if (Callbacks.Any(e => e.Callback == onOverlay)) return;
        Callbacks.Add(new Entry(onOverlay, order, ++_sequence));
    }

    public static bool Unregister(Action onOverlay) => Callbacks.RemoveAll(e => e.Callback == onOverlay) > 0;

    // ---- the pass ----------------------------------------------------------------------------------

    /// <summary>Runs one pass now; the frame does this at the render stage.</summary>
    internal static void RunPass()
    {
        BeginPass();
        foreach (var entry in Callbacks.OrderBy(e => e.Order).ThenBy(e => e.Sequence).ToArray())
        {
            try
            {
                entry.Callback();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
            finally
            {
                Unwind();
            }
        }
        EndPass();
    }

    private static void BeginPass()
    {
        _inPass = true;
        _main = new List<OverlayCommand>();
        _windows = new List<OverlayCommand>();
        _modal = new List<OverlayCommand>();
        _target = _main;
        _controlId = 0;
        _fieldClaimed = false;
        _modalOpenNow = false;
        WindowsNow.Clear();
        Enabled = true;
        Unwind();
        ReadPointer();
    }

    private static void Unwind()
    {
        Frames.Clear();
        Scrolls.Clear();
        _offset = Vector2.Zero;
        _clip = null;
        _target = _main;
        _inWindow = 0;
        _inModal = 0;
        OverlayLayout.BeginPass();
    }

    private static void EndPass()
    {
        if (_up)
        {
            _active = 0;
            _dragScroll = 0;
            _dragging = false;
        }
        if (_down && !_fieldClaimed) _keyboard = 0;
        var all = new OverlayCommand[_main.Count + _windows.Count + _modal.Count];
        _main.CopyTo(all, 0);
        _windows.CopyTo(all, _main.Count);
        _modal.CopyTo(all, _main.Count + _windows.Count);
        _commands = all;
        _modalOpenLast = _modalOpenNow;
        _windowsLast = WindowsNow.ToArray();
        _inPass = false;
    }

    // The first touch, else the mouse; the left mouse button is finger 0 unless told otherwise.
    private static void ReadPointer()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            _pointer = t.Position;
            _down = t.Phase == TouchPhase.Began;
            _up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            _held = !_up;
        }
        else
        {
            _pointer = Input.MousePosition;
            _down = Input.GetMouseButtonDown(0);
            _up = Input.GetMouseButtonUp(0);
            _held = Input.GetMouseButton(0);
        }
        _pointer = new Vector2(_pointer.X, Screen.Height - _pointer.Y);
        _wheel = Input.MouseScrollDelta;
    }

    private static void RequirePass()
    {
        if (!_inPass) throw new InvalidOperationException("Overlay controls can only be called from an overlay callback.");
    }

    // ---- coordinates -------------------------------------------------------------------------------

    private static Rect ToAbs(Rect local) => new(local.X + _offset.X, local.Y + _offset.Y, local.Width, local.Height);

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a == null) return b;
        var r = a.Value;
        var xMin = Math.Max(r.XMin, b.XMin);
        var yMin = Math.Max(r.YMin, b.YMin);
        return Rect.MinMaxRect(xMin, yMin, Math.Max(xMin, Math.Min(r.XMax, b.XMax)), Math.Max(yMin, Math.Min(r.YMax, b.YMax)));
    }

    /// <summary>Whether the pointer may act on a control at <paramref name="abs"/> now.</summary>
    private static bool Reachable(Rect abs)
    {
        if (!Enabled || !abs.Contains(_pointer)) return false;
        if (_clip is { } c && !c.Contains(_pointer)) return false;
        if (_modalOpenLast && _inModal == 0) return false;
        if (_inWindow == 0)
            foreach (var w in _windowsLast)
                if (w.Contains(_pointer)) return false;
        return true;
    }

    /// <summary>Moves and clips what follows to <paramref name="rect"/> until <see cref="EndGroup"/>.</summary>
    public static void BeginGroup(Rect rect)
    {
        RequirePass();
        var abs = ToAbs(rect);
        Frames.Push(new Frame(_offset, _clip));
        _offset = abs.Position;
        _clip = Intersect(_clip, abs);
    }

    public static void EndGroup()
    {
        if (Frames.Count == 0) return;
        var f = Frames.Pop();
        _offset = f.Offset;
        _clip = f.Clip;
    }

    // ---- drawing helpers ---------------------------------------------------------------------------

    private static int Size(OverlayStyle style) => style.FontSize > 0 ? style.FontSize : Skin.FontSize;
    private static Font? FontOf(OverlayStyle style) => style.Font ?? Skin.Font;

    private static Color Dim(Color c) => Enabled ? c : c.WithAlpha(c.A * 0.5f);

    private static void Fill(Rect abs, Color color) =>
        _target.Add(new OverlayCommand(OverlayCommandKind.Fill, abs, Dim(color), _clip));

    private static void Background(Rect abs, OverlayStyle style, bool hover, bool active)
    {
        var c = active ? style.ActiveBackground ?? style.HoverBackground ?? style.Background
            : hover ? style.HoverBackground ?? style.Background
            : style.Background;
        if (c is { } color) Fill(abs, color);
    }

    private static void Text(Rect abs, string? text, OverlayStyle style, Color? color = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        var size = Size(style);
        var font = FontOf(style);
        var p = style.Padding;
        var inner = new Rect(abs.X + p, abs.Y + p, Math.Max(0f, abs.Width - 2 * p), Math.Max(0f, abs.Height - 2 * p));
        var lines = TextMetrics.Lines(font, size, text, style.Wrap ? Math.Max(inner.Width, 1f) : float.PositiveInfinity);
        var lineHeight = TextMetrics.LineHeight(font, size);
        var block = lines.Count * lineHeight;
        int column = (int)style.Alignment % 3, row = (int)style.Alignment / 3;
        var y = row switch { 0 => inner.Y, 1 => inner.Y + (inner.Height - block) / 2f, _ => inner.YMax - block };
        foreach (var line in lines)
        {
            var w = TextMetrics.Width(font, size, line);
            var x = column switch { 0 => inner.X, 1 => inner.X + (inner.Width - w) / 2f, _ => inner.XMax - w };
            if (line.Length > 0)
                _target.Add(new OverlayCommand(OverlayCommandKind.Text, new Rect(x, y, w, lineHeight), Dim(color ?? style.TextColor), _clip, line, size, font));
            y += lineHeight;
        }
    }

    /// <summary>The size a text needs in a style, padding included, without wrapping.</summary>
    public static Vector2 CalcSize(string? text, OverlayStyle? style = null)
    {
        style ??= Skin.Label;
        var size = Size(style);
        var font = FontOf(style);
        var (w, h) = TextMetrics.Measure(font, size, text ?? "");
        return new Vector2(w, Math.Max(h, TextMetrics.LineHeight(font, size))) + new Vector2(2 * style.Padding);
    }

    /// <summary>The height a text needs at a width in a style, wrapping when the style wraps.</summary>
    public static float CalcHeight(string? text, float width, OverlayStyle? style = null)
    {
        style ??= Skin.Label;
        var size = Size(style);
        var font = FontOf(style);
        var lines = TextMetrics.Lines(font, size, text, style.Wrap ? Math.Max(width - 2 * style.Padding, 1f) : float.PositiveInfinity);
        return Math.Max(1, lines.Count) * TextMetrics.LineHeight(font, size) + 2 * style.Padding;
    }

    // ---- controls ----------------------------------------------------------------------------------

    public static void DrawRect(Rect rect, Color color)
    {
        RequirePass();
        Fill(ToAbs(rect), color);
    }

    public static void DrawTexture(Rect rect, Texture2D texture, Color? tint = null)
    {
        RequirePass();
        if (!texture.IsAlive()) return;
        _target.Add(new OverlayCommand(OverlayCommandKind.Texture, ToAbs(rect), Dim(tint ?? Color.White), _clip, Texture: texture));
    }

    public static void Label(Rect rect, string? text, OverlayStyle? style = null)
    {
        RequirePass();
        style ??= Skin.Label;
        var abs = ToAbs(rect);
        Background(abs, style, false, false);
        Text(abs, text, style);
    }

    public static void Box(Rect rect, string? text = null, OverlayStyle? style = null)
    {
        RequirePass();
        style ??= Skin.Box;
        var abs = ToAbs(rect);
        Background(abs, style, false, false);
        Text(abs, text, style);
    }

    /// <summary>A push button: true on the frame a press that began on it ends on it.</summary>
    public static bool Button(Rect rect, string? text, OverlayStyle? style = null)
    {
        RequirePass();
        style ??= Skin.Button;
        var abs = ToAbs(rect);
        var clicked = Press(abs, out var hover, out var pressed);
        Background(abs, style, hover, pressed);
        Text(abs, text, style);
        return clicked;
    }

    private static bool Press(Rect abs, out bool hover, out bool pressed)
    {
        var id = ++_controlId;
        hover = Reachable(abs);
        if (_down && hover) _active = id;
        var clicked = false;
        if (_up && _active == id)
        {
            clicked = hover;
            _active = 0;
        }
        pressed = _active == id && _held;
        return clicked;
    }

    /// <summary>A check box with a label: the value flipped on the frame it is clicked.</summary>
    public static bool Toggle(Rect rect, bool value, string? text, OverlayStyle? style = null)
    {
        RequirePass();
        style ??= Skin.Toggle;
        var abs = ToAbs(rect);
        if (Press(abs, out var hover, out var pressed)) value = !value;
        var side = Math.Min(abs.Height, Size(style) + 8f);
        var box = new Rect(abs.X, abs.Y + (abs.Height - side) / 2f, side, side);
        Fill(box, pressed ? Skin.TrackColor * 0.8f : hover ? Skin.TrackColor * 1.3f : Skin.TrackColor);
        if (value) Fill(new Rect(box.X + side * 0.2f, box.Y + side * 0.2f, side * 0.6f, side * 0.6f), Skin.AccentColor);
        Text(new Rect(box.XMax + 4f, abs.Y, Math.Max(0f, abs.Width - side - 4f), abs.Height), text, style);
        return value;
    }

    /// <summary>A one-line text entry: focused by a press on it, it takes the typing of each frame (backspace deletes).</summary>
    public static string TextField(Rect rect, string? text, int maxLength = 0, OverlayStyle? style = null)
    {
        RequirePass();
        style ??= Skin.TextField;
        text ??= "";
        var abs = ToAbs(rect);
        var id = ++_controlId;
        var hover = Reachable(abs);
        if (_down && hover)
        {
            _keyboard = id;
            _fieldClaimed = true;
        }
        var focused = _keyboard == id && Enabled;
        if (focused) text = Type(text, Input.InputString, maxLength);
        Background(abs, style, hover || focused, false);
        var saved = _clip;
        _clip = Intersect(_clip, abs);
        Text(abs, text, style);
        if (focused && (int)(FrameClock.UnscaledTime / 0.5f) % 2 == 0)
        {
            var size = Size(style);
            var font = FontOf(style);
            var lineHeight = TextMetrics.LineHeight(font, size);
            var w = TextMetrics.Width(font, size, text);
            var x = style.Alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter
                ? abs.Center.X + w / 2f
                : abs.X + style.Padding + w;
            Fill(new Rect(x, abs.Y + (abs.Height - lineHeight) / 2f, 2f, lineHeight), style.TextColor);
        }
        _clip = saved;
        return text;
    }

    internal static string Type(string text, string typed, int maxLength)
    {
        foreach (var ch in typed)
        {
            if (ch == '\b')
            {
                if (text.Length == 0) continue;
                var n = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
                text = text[..^n];
            }
            else if (!char.IsControl(ch) && (maxLength <= 0 || text.Length < maxLength)) text += ch;
        }
        return text;
    }

    /// <summary>A slider from <paramref name="min"/> (left) to <paramref name="max"/> (right), dragged by the pointer.</summary>
    public static float HorizontalSlider(Rect rect, float value, float min, float max)
    {
        RequirePass();
        var abs = ToAbs(rect);
        var id = ++_controlId;
        var hover = Reachable(abs);
        if (_down && hover) _active = id;
        const float thumb = 16f;
        if (_active == id && (_held || _up) && abs.Width > thumb)
        {
            var t = Math.Clamp((_pointer.X - abs.X - thumb / 2f) / (abs.Width - thumb), 0f, 1f);
            value = min + (max - min) * t;
        }
        if (_up && _active == id) _active = 0;
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        var f = max != min ? (value - min) / (max - min) : 0f;
        Fill(new Rect(abs.X, abs.Y + abs.Height / 2f - 3f, abs.Width, 6f), Skin.TrackColor);
        Fill(new Rect(abs.X + f * Math.Max(0f, abs.Width - thumb), abs.Y, thumb, abs.Height), hover || _active == id ? Skin.AccentColor * 1.15f : Skin.AccentColor);
        return value;
    }

    // ---- scroll views ------------------------------------------------------------------------------

    /// <summary>
    /// Shows the part of a content area of <paramref name="viewRect"/>'s size at <paramref name="scroll"/>
    /// inside <paramref name="position"/>; controls until <see cref="EndScrollView"/> are placed in content
    /// coordinates. The wheel and a drag move it. Returns the scroll position, kept inside the content.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect viewRect)
    {
        RequirePass();
        var abs = ToAbs(position);
        var id = ++_controlId;
        var room = new Vector2(Math.Max(0f, viewRect.Width - abs.Width), Math.Max(0f, viewRect.Height - abs.Height));
        var reachable = Reachable(abs);
        if (_wheel != Vector2.Zero && reachable) scroll -= new Vector2(-_wheel.X, _wheel.Y) * Skin.WheelStep;
        if (_down && reachable)
        {
            _dragScroll = id;
            _dragStart = _pointer;
            _dragLast = _pointer;
            _dragging = false;
        }
        if (_dragScroll == id && (_held || _up))
        {
            if (!_dragging && Vector2.Distance(_pointer, _dragStart) > DragThreshold)
            {
                _dragging = true;
                // A press that turned into a drag clicks nothing.
                _active = -1;
                _dragLast = _dragStart;
            }
            if (_dragging) scroll -= _pointer - _dragLast;
            _dragLast = _pointer;
        }
        scroll = Vector2.Clamp(scroll, Vector2.Zero, room);
        var saved = new Frame(_offset, _clip);
        Scrolls.Push(new ScrollFrame(id, abs, scroll, viewRect.Size, saved));
        _clip = Intersect(_clip, abs);
        _offset = abs.Position - scroll - viewRect.Position;
        return scroll;
    }

    public static void EndScrollView()
    {
        if (Scrolls.Count == 0) return;
        var s = Scrolls.Pop();
        _offset = s.Saved.Offset;
        _clip = s.Saved.Clip;
        if (s.Content.Y > s.Abs.Height && s.Abs.Height > 0f)
        {
            var bar = Skin.ScrollbarWidth;
            var h = Math.Max(bar * 2f, s.Abs.Height * s.Abs.Height / s.Content.Y);
            var y = s.Abs.Y + s.Scroll.Y / (s.Content.Y - s.Abs.Height) * (s.Abs.Height - h);
            Fill(new Rect(s.Abs.XMax - bar, y, bar, h), Skin.ScrollbarColor);
        }
        if (s.Content.X > s.Abs.Width && s.Abs.Width > 0f)
        {
            var bar = Skin.ScrollbarWidth;
            var w = Math.Max(bar * 2f, s.Abs.Width * s.Abs.Width / s.Content.X);
            var x = s.Abs.X + s.Scroll.X / (s.Content.X - s.Abs.Width) * (s.Abs.Width - w);
            Fill(new Rect(x, s.Abs.YMax - bar, w, bar), Skin.ScrollbarColor);
        }
    }

    /// <summary>The id the next control will get; the layout helpers key what they remember by it.</summary>
    internal static int NextControlId => _controlId + 1;

    // ---- windows -----------------------------------------------------------------------------------

    /// <summary>
    /// A window at <paramref name="rect"/> (screen coordinates), drawn above the plain controls, with
    /// <paramref name="content"/> placed below its title. Pointers over it reach nothing beneath.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> content, string? title, OverlayStyle? style = null) =>
        WindowCore(id, rect, content, title, style, modal: false);

    /// <summary>A window that, while shown, keeps every other control, canvas and UI from the pointer.</summary>
    public static Rect ModalWindow(int id, Rect rect, Action<int> content, string? title, OverlayStyle? style = null) =>
        WindowCore(id, rect, content, title, style, modal: true);

    private static Rect WindowCore(int id, Rect rect, Action<int> content, string? title, OverlayStyle? style, bool modal)
    {
        RequirePass();
        ArgumentNullException.ThrowIfNull(content);
        style ??= Skin.Window;
        var savedTarget = _target;
        var savedFrame = new Frame(_offset, _clip);
        var savedFrames = Frames.Count;
        _target = modal ? _modal : _windows;
        _offset = Vector2.Zero;
        _clip = null;
        if (modal)
        {
            _modalOpenNow = true;
            _inModal++;
            Fill(new Rect(0f, 0f, Screen.Width, Screen.Height), Skin.ModalDim);
        }
        _inWindow++;
        WindowsNow.Add(rect);
        Background(rect, style, false, false);
        Text(new Rect(rect.X, rect.Y, rect.Width, Skin.WindowTitleHeight), title, style);
        var body = new Rect(rect.X, rect.Y + Skin.WindowTitleHeight, rect.Width, Math.Max(0f, rect.Height - Skin.WindowTitleHeight));
        BeginGroup(body);
        OverlayLayout.PushArea(new Rect(style.Padding, 0f, Math.Max(0f, body.Width - 2 * style.Padding), body.Height));
        try
        {
            content(id);
        }
        finally
        {
            OverlayLayout.PopArea();
            while (Frames.Count > savedFrames) EndGroup();
            _inWindow--;
            if (modal) _inModal--;
            _target = savedTarget;
            _offset = savedFrame.Offset;
            _clip = savedFrame.Clip;
        }
        return rect;
    }

    internal static void Reset()
    {
        Callbacks.Clear();
        _sequence = 0;
        _main = new List<OverlayCommand>();
        _windows = new List<OverlayCommand>();
        _modal = new List<OverlayCommand>();
        _target = _main;
        _commands = Array.Empty<OverlayCommand>();
        Frames.Clear();
        Scrolls.Clear();
        _offset = Vector2.Zero;
        _clip = null;
        _controlId = 0;
        _active = 0;
        _keyboard = 0;
        _fieldClaimed = false;
        _inWindow = 0;
        _inModal = 0;
        _modalOpenNow = false;
        _modalOpenLast = false;
        WindowsNow.Clear();
        _windowsLast = Array.Empty<Rect>();
        _dragScroll = 0;
        _dragging = false;
        _down = _up = _held = false;
        _wheel = Vector2.Zero;
        _inPass = false;
        Skin = new OverlaySkin();
        Enabled = true;
        OverlayLayout.Reset();
    }
}
