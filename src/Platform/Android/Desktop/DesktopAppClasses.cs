/*
 * Plays the static side of the Java classes a game looks up by name: static fields, static calls
 * and constructors. DesktopJava.Register makes one of each and hands it to JavaBridge. A member is
 * answered when its name, and for calls the argument count, match; the rest goes to JavaClass.
 * Some answers are just null or 0, while rectangles and toasts are objects that handle their own
 * later calls.
 */
namespace Platform.Android.Desktop;

/// <summary>The engine's player class: "currentActivity" is the one desktop activity.</summary>
internal sealed class EnginePlayerClass(DesktopActivity activity) : JavaClass(JavaNames.EnginePlayer)
{
    /// <summary>
    /// Hands out the same activity on each read, so the player and view behind it stay the same
    /// objects too.
    /// </summary>
    protected internal override object? GetStatic(string field) =>
        field == "currentActivity" ? activity : base.GetStatic(field);
}

/// <summary>The crash handler: the desktop has the engine's own error capture, so "OnLoad" only answers.</summary>
internal sealed class CrashHandlerClass() : JavaClass(JavaNames.CrashHandler)
{
    protected internal override object? CallStatic(string method, object?[] args) =>
        method == "OnLoad" && args.Length == 1 ? null : base.CallStatic(method, args);
}

/// <summary>The host activity's statics: push and app-page set-up have nothing to do on the desktop.</summary>
internal sealed class HostActivityClass() : JavaClass(JavaNames.HostActivity)
{
    /// <summary>
    /// The argument check covers both names of the first case, so "Init" with an argument goes to
    /// the base.
    /// </summary>
    protected internal override object? CallStatic(string method, object?[] args) => method switch
    {
        "Init" or "initJPush" when args.Length == 0 => null,
        "openAppPage" when args.Length == 1 => null,
        _ => base.CallStatic(method, args),
    };
}

/// <summary>"new java.lang.String(text)".</summary>
internal sealed class JavaStringClass() : JavaClass(JavaNames.JavaString)
{
    /// <summary>
    /// A null text becomes an empty one.
    /// </summary>
    protected internal override JavaObject Construct(object?[] args) =>
        args.Length == 1 ? new JavaObject(JavaNames.JavaString, args[0]?.ToString() ?? "") : base.Construct(args);
}

/// <summary>"new android.graphics.Rect()": edges left, top, right, bottom, filled by "set".</summary>
internal sealed class RectClass() : JavaClass(JavaNames.Rect)
{
    protected internal override JavaObject Construct(object?[] args) =>
        args.Length == 0 ? new RectObject() : base.Construct(args);

    private sealed class RectObject() : JavaObject(JavaNames.Rect)
    {
        /// <summary>
        /// All four are edge positions, zero until "set" is called; right and bottom are not sizes.
        /// </summary>
        private int _left, _top, _right, _bottom;

        protected override object? Invoke(string method, object?[] args)
        {
            switch (method)
            {
                // The pattern takes exactly four ints; another count or number type goes to the
                // base. DesktopView fills the rectangle through this call.
                case "set" when args is [int left, int top, int right, int bottom]:
                    (_left, _top, _right, _bottom) = (left, top, right, bottom);
                    return null;
                case "width" when args.Length == 0:
                    // After set(10, 20, 110, 70) the width is 110 - 10 = 100 and the height 70 -
                    // 20 = 50.
                    return _right - _left;
                case "height" when args.Length == 0:
                    return _bottom - _top;
                default:
                    return base.Invoke(method, args);
            }
        }

        protected override object? Read(string field) => field switch
        {
            "left" => _left,
            "top" => _top,
            "right" => _right,
            "bottom" => _bottom,
            _ => base.Read(field),
        };
    }
}

/// <summary>Android toasts, shown as the overlay's toast line.</summary>
internal sealed class ToastClass() : JavaClass(JavaNames.Toast)
{
    /// <summary>
    /// The game reads these two values through GetStatic and passes one back as the third argument
    /// of "makeText".
    /// </summary>
    public const int LengthShort = 0;
    public const int LengthLong = 1;

    protected internal override object? GetStatic(string field) => field switch
    {
        "LENGTH_SHORT" => LengthShort,
        "LENGTH_LONG" => LengthLong,
        _ => base.GetStatic(field),
    };

    /// <summary>
    /// The first argument, the context, is ignored. Only the int 1 makes a long toast; any other
    /// duration gives a short one.
    /// </summary>
    protected internal override object? CallStatic(string method, object?[] args) =>
        method == "makeText" && args.Length == 3
            ? new ToastObject(args[1]?.ToString() ?? "", args[2] is LengthLong)
            : base.CallStatic(method, args);

    private sealed class ToastObject(string text, bool longer) : JavaObject(JavaNames.Toast, text)
    {
        protected override object? Invoke(string method, object?[] args)
        {
            // Nothing appears when the toast is made, only here, when "show" is called.
            if (method != "show" || args.Length != 0) return base.Invoke(method, args);
            Overlay.Toast.Show(Text, longer ? Overlay.Toast.LongSeconds : Overlay.Toast.ShortSeconds);
            return null;
        }
    }
}

/// <summary>The app utility class: the desktop has no other apps, so none is found and starting one does nothing.</summary>
internal sealed class AppUtilityClass() : JavaClass(JavaNames.AppUtility)
{
    protected internal override object? CallStatic(string method, object?[] args) => method switch
    {
        "DetectApp" when args.Length == 2 => 0,
        "StartApp" when args.Length == 2 => null,
        _ => base.CallStatic(method, args),
    };
}
