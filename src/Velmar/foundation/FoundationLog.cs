using Platform.Engine;

/// <summary>
/// The two log routes of these utilities: errors reach the engine log in every build, warnings only in
/// editor builds.
/// </summary>
internal static class FoundationLog
{
    internal static void Error(string message) => EngineLog.Error(message);

    internal static void EditorWarning(string message)
    {
        if (AppInfo.IsEditor) EngineLog.Warning(message);
    }
}
