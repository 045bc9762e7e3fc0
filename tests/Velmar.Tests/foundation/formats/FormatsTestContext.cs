using Platform.Engine;

namespace Velmar.Tests.foundation.formats;

/// <summary>A fresh headless player with empty secret settings and a scratch folder; records log entries.</summary>
public sealed class FormatsTestContext : IDisposable
{
    public FormatsTestContext()
    {
        Player = HeadlessPlayer.Start();
        EngineLog.ConsoleOutput = false;
        SecretSettings.Reset();
        ZipHelper.Reset();
        Scratch = Path.Combine(Player.Root, "scratch");
        Directory.CreateDirectory(Scratch);
        EngineLog.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (Log) Log.Add((type, message));
        };
    }

    public HeadlessPlayer Player { get; }

    public string Scratch { get; }

    public List<(LogType Type, string Message)> Log { get; } = new();

    public bool Logged(LogType type, string fragment)
    {
        lock (Log) return Log.Exists(e => e.Type == type && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Runs frames until the task ends, letting its worker run between frames (bounded by real time).</summary>
    public void RunUntilDone(Task task) =>
        Assert.True(Player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30)), "the task did not complete");

    public void Dispose()
    {
        SecretSettings.Reset();
        ZipHelper.Reset();
        EngineLog.ConsoleOutput = true;
        Player.Dispose();
    }
}
