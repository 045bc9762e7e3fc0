using Platform.Content;
using Platform.Engine;
using Platform.UI;
using Velmar.Tests.host;

namespace Velmar.Tests.ui;

/// <summary>
/// The view manager over real content: the sample's common packages, a small package of test views, the
/// view table, the sound table and the sample script module (whose "RecordingView" reports every
/// protocol call on the bus as "recordingView"). Every case starts from a fresh player, host and view
/// manager.
/// </summary>
public abstract class ViewsFixture : HostContentFixture, IDisposable
{
    /// <summary>Test views: a plain panel, one that pops, a chat view (a special view) and one made from nothing.</summary>
    private const string ViewsPackage = """
    { "id": "vws0", "name": "Views", "items": [
        { "id": "a0", "type": "atlas", "file": "atlas0.png" },
        { "id": "w0", "type": "image", "name": "white", "atlas": "a0" },
        { "id": "pn", "type": "component", "name": "Panel", "width": 400, "height": 300,
          "children": [ { "type": "image", "name": "bg", "src": "w0", "width": 400, "height": 300 } ] },
        { "id": "pp", "type": "component", "name": "Pop", "width": 1080, "height": 2160,
          "children": [
            { "type": "group", "name": "bgGroup" },
            { "type": "graph", "name": "dim", "shape": "rect", "width": 1080, "height": 2160, "group": "bgGroup" },
            { "type": "group", "name": "popGroup" },
            { "type": "graph", "name": "panel", "shape": "rect", "x": 100, "y": 500, "width": 880, "height": 800, "group": "popGroup" },
            { "type": "graph", "name": "list", "shape": "rect", "x": 200, "y": 700, "width": 600, "height": 300, "group": "popGroup" }
          ] },
        { "id": "cv", "type": "component", "name": "ChatView", "width": 100, "height": 100 } ] }
    """;

    private const string ViewTable = "className\tpackName\tcomName\nstring\tstring\tstring\nUIRec\tViews\tPanel\nUIManager\tViews\tPanel\nRecordingView\tViews\tPanel\n";

    protected readonly List<string> Recorded = [];

    protected ViewsFixture()
    {
        ResetViews();
        var packages = new[] { "aaaCommon", "Common", "aaaCommonDynamic", "Game" };
        var assets = string.Join(", ", packages.Select(p => $$"""{ "file": "ui/{{p}}.json", "key": "{{p.ToLowerInvariant()}}_fui" }"""))
            + """, { "file": "ui/views.json", "key": "views_fui" }, { "file": "ui/atlas0.png", "key": "aaacommon_atlas0" }"""
            + """, { "file": "ui/atlas0.png", "key": "views_atlas0" }"""
            + """, { "file": "e_UIView.txt", "key": "e_uiview" }, { "file": "e_Sound.txt", "key": "gameconfig/e_sound" }""";
        var files = packages.Select(p => ($"ui/{p}.json", File.ReadAllBytes(SampleFile("ui", "packages", p + ".json"))))
            .Append(("ui/views.json", Utf8(ViewsPackage)))
            .Append(("ui/atlas0.png", File.ReadAllBytes(SampleFile("ui", "sample_atlas0.png"))))
            .Append(("e_UIView.txt", Utf8(ViewTable)))
            // The pop-in sound's row; its clip is not packed, so it plays nothing.
            .Append(("e_Sound.txt", File.ReadAllBytes(SampleFile("gameconfig", "e_Sound.txt"))));
        PackManifestAndInit("\"assets\": [" + assets + "], \"scriptModule\": \"code/hotfix\"", files.ToArray());
        ScriptModuleHost.Instance.Init();
        UiFonts.Register(UiFont.FixedAdvance("fixed"));
        UiFonts.DefaultFontName = "fixed";
        NotiCenter.AddEventListener<string>("recordingView", Recorded.Add);
        NotiCenter.AddEventListener<Platform.Json.JsonData?>("closeView", d => Recorded.Add("closeView:" + d));
    }

    protected static UIManager Views => UIManager.Instance;

    protected static UiRoot Root => UiRoot.Instance;

    /// <summary>Opens the test panel paired with a recording view script.</summary>
    protected static UiComponent Open(string arg = "a", string component = "Panel") =>
        Views.ShowView("Views", component, "RecordingView", arg)!;

    /// <summary>A file of samples/Content, found above the test folder.</summary>
    protected static string SampleFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine([dir.FullName, "samples", "Content", .. parts]);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"samples/Content/{string.Join('/', parts)} was not found above the test folder.");
    }

    /// <summary>Runs frames of <paramref name="seconds"/> each until <paramref name="total"/> seconds have passed.</summary>
    protected void Run(float total, float seconds = 0.05f)
    {
        for (var t = 0f; t < total - 1e-4f; t += seconds) Player.Step(seconds);
    }

    protected static int References(string key) => ContentSystem.GetReferenceCount(key);

    private static void ResetViews()
    {
        UIManager.Reset();
        UiTables.Reset();
        GameManager.Reset();
        GameManager.isGuideMode = false;
        NotiCenter.Reset();
        QueueEventCenter.Reset();
        EventCenter.Reset();
        MethodCenter.Reset();
    }

    public new void Dispose()
    {
        ResetViews();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
