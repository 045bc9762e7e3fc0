/*
 * Gives content tests a private world to pack and load in, and tears it down afterwards. The
 * constructor starts the player and places the source and served folders under its root. A test
 * then packs its files, points the content system at the served folder or at the server's address,
 * and loads through handles. Engine messages gather in a shared list for later checks.
 */
using System.Text;
using ContentBuilder;
using Platform.Content;
using Platform.Engine;

namespace Platform.Tests.Content;

/// <summary>A fresh headless player, a source folder packed into a served content root, and the log.</summary>
public abstract class ContentFixture : IDisposable
{
    private ContentServer? _server;

    protected ContentFixture()
    {
        // The player comes first, since the folders below are made from its root.
        Player = HeadlessPlayer.Start();
        EngineLog.ConsoleOutput = false;
        // Messages can arrive from worker threads, so adding to the list is done under a lock on
        // the list itself.
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (Logged) Logged.Add((t, m)); };
        Source = Path.Combine(Player.Root, "source");
        Served = Path.Combine(Player.Root, "served");
        Directory.CreateDirectory(Source);
    }

    protected HeadlessPlayer Player { get; }
    protected string Source { get; }
    protected string Served { get; }
    protected List<(LogType Type, string Message)> Logged { get; } = new();

    /// <summary>
    /// Created on first use, so a test that loads straight from the folder starts no server.
    /// </summary>
    internal ContentServer Server => _server ??= new ContentServer(Served);

    protected string BundleCache => Path.Combine(AppFolders.PersistentDataPath, "content", "bundles");

    protected static readonly byte[] Png4 = new Platform.Graphics.Texture2D(4, 4).EncodeToPNG();

    /// <summary>Writes the sources and packs them into the served root.</summary>
    protected ContentCatalog Pack(string manifestAssets, params (string File, byte[] Bytes)[] files)
    {
        // Files go to disk before the manifest and the packer run, because the manifest refers to
        // them by relative path.
        foreach (var (file, bytes) in files)
        {
            var path = Path.Combine(Source, file);
            // WriteAllBytes does not create folders, and names such as "text/greeting.txt" need
            // one.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        // The caller passes just the items of the assets array; the version and the brackets are
        // added here.
        File.WriteAllText(Path.Combine(Source, ContentPacker.ManifestName), "{\"version\": \"t\", \"assets\": [" + manifestAssets + "]}");
        return ContentPacker.Pack(Source, Served);
    }

    protected static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The usual small root: two texts in "main", a texture in "art", a template depending on it, two scenes (one unnamed).</summary>
    protected ContentCatalog PackSmall(string greeting = "hello")
    {
        // Without a "key" the path minus its extension serves: tests load "text/greeting" and
        // "art/checker". Changing a file or key here affects the tests that load by those names.
        return Pack("""
            {"file": "text/greeting.txt", "labels": ["resources_ext"]},
            {"file": "text/other.txt", "labels": ["resources_ext", "extra"]},
            {"file": "art/checker.png", "bundle": "art", "labels": ["resources_ext"]},
            {"file": "crate.template.json", "bundle": "templates", "dependencies": ["art/checker"]},
            {"file": "scenes/Level.scene.json", "key": "level", "bundle": "scenes"},
            {"file": "scenes/arena.scene.json", "key": "scenes/arena", "bundle": "scenes"}
            """,
            ("text/greeting.txt", Utf8(greeting)),
            ("text/other.txt", Utf8("other")),
            ("art/checker.png", Png4),
            ("crate.template.json", Utf8("""{"name": "crate", "objects": [{"id": 1, "name": "crate"}, {"id": 2, "name": "lid", "parent": 1}]}""")),
            ("scenes/Level.scene.json", Utf8("""{"name": "Level", "objects": [{"id": 1, "name": "World"}]}""")),
            ("scenes/arena.scene.json", Utf8("""{"objects": [{"id": 1, "name": "Ring"}]}""")));
    }

    /// <summary>
    /// Loads go through the server's address from here on. Tests that set the root to the Served
    /// folder read from disk instead.
    /// </summary>
    protected void UseServer() => ContentSystem.ContentRoot = Server.Url;

    protected static T Wait<T>(ContentHandle<T> handle)
    {
        var value = handle.WaitForCompletion();
        Assert.True(handle.IsDone);
        // The handle's error is the assertion message, so a failed load shows its own reason. Use
        // this for loads that must succeed.
        Assert.True(handle.Status == ContentStatus.Succeeded, handle.Error);
        return value!;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, giving worker threads time between frames.</summary>
    protected bool RunUntil(Func<bool> done) => Player.RunUntil(done, TimeSpan.FromSeconds(20));

    public void Dispose()
    {
        // The player stops before the server it may be loading from. The field is used, not the
        // property, which would start a server just to dispose of it. Console output is static
        // state and is switched back on for later tests.
        Player.Dispose();
        _server?.Dispose();
        EngineLog.ConsoleOutput = true;
        GC.SuppressFinalize(this);
    }
}
