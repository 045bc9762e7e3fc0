using Platform.Json;

namespace VX.Framework;

/// <summary>
/// The audio framework's own logger: while <see cref="isLogEnable"/> is on, its lines go to the sound
/// debug tip (the <see cref="NotiCenter"/> event "updateSoundTip") instead of a console.
/// </summary>
public static class Log
{
    public const string Tag = "<color=cyan><b>[VXFramework.Audio.Info]</b></color>";
    internal const string TipEvent = "updateSoundTip";

    public static bool isLogEnable;

    public static void Info(string format, params object?[] args)
    {
        if (!isLogEnable) return;
        NotiCenter.DispatchEvent(TipEvent, new JsonData(args.Length == 0 ? format : string.Format(format, args)));
    }

    public static void Info(object message) { }

    public static void Error(string format, params object?[] args) { }
}
