using System.Text;
using ContentBuilder;
using Platform.Content;
using Platform.Engine;

namespace Velmar.Tests.host;

/// <summary>A fresh player and host asset state over a content root packed from small sources.</summary>
public abstract class HostContentFixture : IDisposable
{
    protected HostContentFixture(float frameSeconds = 1f / 60f)
    {
        Player = HeadlessPlayer.Start(frameSeconds);
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (Logged) Logged.Add((t, m)); };
        ResetHost();
        Source = Path.Combine(Player.Root, "source");
        Served = Path.Combine(Player.Root, "served");
        Directory.CreateDirectory(Source);
    }

    protected HeadlessPlayer Player { get; }
    protected string Source { get; }
    protected string Served { get; }
    protected List<(LogType Type, string Message)> Logged { get; } = new();

    /// <summary>The host's logging facade writes only in the editors; cases that read its lines run as one.</summary>
    protected static void LogAsEditor()
    {
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        LogHelper.Reset();
    }

    /// <summary>The manifest of the sample content (samples/Content), found above the test folder.</summary>
    protected static string SampleManifest()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "samples", "Content", ContentPacker.ManifestName);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("samples/Content was not found above the test folder.");
    }

    protected static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    protected const string Template = """{"name": "%", "objects": [{"id": 1, "name": "%"}]}""";

    protected static (string, byte[]) TemplateFile(string name) => ($"prefabs/{name}.template.json", Utf8(Template.Replace("%", name)));

    /// <summary>Packs the sources and initialises the facade over the packed folder.</summary>
    protected void PackAndInit(string assets, params (string File, byte[] Bytes)[] files) =>
        PackManifestAndInit("\"assets\": [" + assets + "]", files);

    /// <summary>Packs the sources under a manifest of the given members (besides "version") and initialises the facade.</summary>
    protected void PackManifestAndInit(string members, params (string File, byte[] Bytes)[] files) =>
        Complete(PackManifestAndStartInit(members, files));

    /// <summary>Packs the sources under a manifest of the given members and starts the facade's initialisation, running no frame.</summary>
    protected Task PackManifestAndStartInit(string members, params (string File, byte[] Bytes)[] files)
    {
        foreach (var (file, bytes) in files)
        {
            var path = Path.Combine(Source, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        File.WriteAllText(Path.Combine(Source, ContentPacker.ManifestName), "{\"version\": \"t\", " + members + "}");
        ContentPacker.Pack(Source, Served);
        ContentSystem.ContentRoot = Served;
        return SyncAddressables.Init();
    }

    protected void Complete(Task task)
    {
        Assert.True(RunUntil(() => task.IsCompleted));
        task.GetAwaiter().GetResult();
    }

    protected bool RunUntil(Func<bool> done) => Player.RunUntil(done, TimeSpan.FromSeconds(20));

    private static void ResetHost()
    {
        SyncAddressables.Reset();
        ResManager.Reset();
        PoolerManager.Reset();
        PrefabConfig.Reset();
        HostAssetHooks.Reset();
        CCD.Reset();
        ScriptModuleHost.Reset();
        ScriptModuleTrust.Reset();
        PlaceholderConverter.Reset();
        PlaceholderDataKeys.Reset();
        GameManager.Reset();
    }

    public void Dispose()
    {
        ResetHost();
        Player.Dispose();
        LogHelper.Reset();
        EngineLog.ConsoleOutput = true;
        GC.SuppressFinalize(this);
    }
}
