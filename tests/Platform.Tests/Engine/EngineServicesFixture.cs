using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>
/// Gives each test a fresh temporary persistent folder, fresh service state and a record of the
/// warnings and errors logged; removes the folder afterwards.
/// </summary>
public abstract class EngineServicesFixture : IDisposable
{
    private readonly bool _consoleOutput;

    protected EngineServicesFixture()
    {
        ResetAll();
        _consoleOutput = EngineLog.ConsoleOutput;
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceivedThreaded += OnLog;
        Root = AppFolders.UseTemporaryRoot();
    }

    protected string Root { get; }

    protected List<(LogType Type, string Message)> Logged { get; } = new();

    protected string Persistent => AppFolders.PersistentDataPath;

    public void Dispose()
    {
        ResetAll();
        EngineLog.ConsoleOutput = _consoleOutput;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    private void OnLog(string message, string stackTrace, LogType type) => Logged.Add((type, message));

    private static void ResetAll()
    {
        Prefs.Reset();
        AppInfo.Reset();
        AppFolders.Reset();
        Screen.Reset();
        EngineLog.Reset();
    }
}
