using System.Text;
using Platform.Engine;

namespace Velmar.Tests.foundation.diagnostics;

/// <summary>A fresh player with its own streaming-assets folder, quiet console and the capture's statics reset.</summary>
public abstract class CaptureFixture : IDisposable
{
    protected readonly HeadlessPlayer Player = HeadlessPlayer.Start(0.1f);
    protected readonly List<string> Forwarded = new();

    protected CaptureFixture()
    {
        EngineLog.ConsoleOutput = false;
        GameManager.Reset();
        LogHandlerCenter.Reset();
        NotiCenter.Reset();
        NotiCenter.AddEventListener<string>(EventName.DebugCallBackHandler, Forwarded.Add);
        AppFolders.StreamingAssetsPath = Path.Combine(Player.Root, "StreamingAssets");
    }

    public virtual void Dispose()
    {
        Player.Dispose();
        GameManager.Reset();
        LogHandlerCenter.Reset();
        NotiCenter.Reset();
        EngineLog.ConsoleOutput = true;
    }

    /// <summary>Writes the mode file as the build ships it: a byte-order mark, the JSON, a line break.</summary>
    protected void ModeFile(string json)
    {
        var folder = Path.Combine(AppFolders.StreamingAssetsPath, "Config");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "LogConfig.txt"), json + "\r\n", new UTF8Encoding(true));
    }

    /// <summary>Installs the capture as the game service object does and lets it start.</summary>
    protected LogHandlerCenter Install(string? modeJson)
    {
        if (modeJson != null) ModeFile(modeJson);
        GameManager.SetLogHandler();
        Player.Step(0.1f);
        return SceneObject.Find("RootManager")!.GetComponent<LogHandlerCenter>()!;
    }
}
