using System.Net;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ContentBuilder;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;
using Platform.Web;

namespace Velmar.Desktop;

/// <summary>
/// The UI pieces that show over the sample scene, one per name: "badge" (a menu whose dots the badge tree
/// lights: red from an own predicate, yellow from another, red on the tab above them by propagation),
/// "richtext" (the bitmap-font rich text "x&lt;size=60&gt;y&lt;/size&gt;z" over the 3D scene) and "webview"
/// (the in-app web page with its buttons, showing a page served on the loopback address).
/// </summary>
public static class UiMoreSample
{
    public static readonly string[] Names = ["badge", "richtext", "webview"];

    public const string RichText = "x<size=60>y</size>z";

    /// <summary>The web page's title as the sample serves it.</summary>
    public const string PageTitle = "维尔玛公告";

    private static HttpListener? _site;

    public static bool Build(string name) => name switch
    {
        "badge" => Badges(),
        "richtext" => Rich(),
        "webview" => Web(),
        _ => false,
    };

    private static bool Badges()
    {
        UiPackage.AddPackage(DesktopResources.ReadBytes("UI/Badges.json"), "Badges", null);
        if (UiPackage.CreateObject("Badges", "Menu") is not UiComponent menu) return false;
        UiRoot.Instance.SetContentScaleFactor(1080, 2160);
        UiRoot.Instance.AddChild(menu);
        var tree = LRedPointCenter.Instance;
        tree.AddRedPoint("main", null, ["mainChanged"], (string?)null);
        tree.AddRedPoint("mail", () => true, ["mailChanged"], "main");
        tree.AddRedPoint("bag", null, () => true, ["bagChanged"], "main");
        tree.AddRedPointObj("main", menu.GetChild("tabDot"));
        tree.AddRedPointObj("mail", menu.GetChild("mailDot"));
        tree.AddRedPointObj("bag", menu.GetChild("bagDot"));
        tree.Update();
        return true;
    }

    private static bool Rich()
    {
        if (!OpenFontContent()) return false;
        var label = new SceneObject("Rich Text");
        label.SetActive(false);
        label.Transform.Position = new Vector3(0f, 0f, -2f);
        label.Transform.LocalScale = new Vector3(0.02f);
        var rich = label.AddComponent<BMFontRichText>();
        rich.font = ResManager.GetResource<BitmapFont>("fonts/rich");
        label.SetActive(true);
        rich.text = RichText;
        return rich.Runs.Count == 3;
    }

    /// <summary>The font and its run template live in content: the sample packs those two alone and opens them.</summary>
    private static bool OpenFontContent()
    {
        var source = Path.Combine(AppFolders.TemporaryCachePath, "rich-sample-source");
        var root = Path.Combine(AppFolders.TemporaryCachePath, "rich-sample-root");
        Directory.CreateDirectory(Path.Combine(source, "fonts"));
        foreach (var file in new[] { "rich.bmfont.json", "richchildtxt.template.json" })
            File.Copy(Path.Combine(EmbeddedServer.SampleContent, "fonts", file), Path.Combine(source, "fonts", file), true);
        File.WriteAllText(Path.Combine(source, ContentPacker.ManifestName),
            """{"version": "rich", "assets": [{ "file": "fonts/rich.bmfont.json", "key": "fonts/rich" }, { "file": "fonts/richchildtxt.template.json", "key": "fonts/richchildtxt" }]}""");
        ContentPacker.Pack(source, root);
        return ViewsSample.OpenContent(root, "rich text");
    }

    private static bool Web()
    {
        var canvas = SceneObject.Instantiate(WebViewCanvasTemplate());
        canvas.Name = GameManager.WebViewCanvas;
        var root = new SceneObject("RootManager");
        EngineObject.KeepAcrossLoads(root);
        var game = root.AddComponent<SampleWebGame>();
        game.Canvas = canvas;
        var url = ServePage();
        WebView.AllowedHosts.Add("127.0.0.1");
        game.OpenWeb(url + "notice", "sid=sample");
        return game.webView != null;
    }

    /// <summary>The canvas of the "Login" scene, taken from its document so that the sample shows the shipped one.</summary>
    private static ObjectTemplate WebViewCanvasTemplate()
    {
        var scene = JsonNode.Parse(DesktopResources.ReadText("Scenes/Login.scene.json"))!;
        var objects = scene["objects"]!.AsArray();
        var keep = new HashSet<int>();
        foreach (var o in objects)
        {
            var id = (int)o!["id"]!;
            var parent = o["parent"] is { } p ? (int)p : 0;
            if ((string?)o["name"] == GameManager.WebViewCanvas || keep.Contains(parent)) keep.Add(id);
        }
        var picked = new JsonArray();
        foreach (var o in objects)
        {
            if (!keep.Contains((int)o!["id"]!)) continue;
            var copy = o.DeepClone();
            if ((string?)copy["name"] == GameManager.WebViewCanvas) copy.AsObject().Remove("parent");
            picked.Add(copy);
        }
        return ObjectTemplate.Parse(new JsonObject { ["name"] = GameManager.WebViewCanvas, ["objects"] = picked }.ToJsonString());
    }

    private static string ServePage()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var url = $"http://127.0.0.1:{port}/";
        _site = new HttpListener();
        _site.Prefixes.Add(url);
        _site.Start();
        var page = Encoding.UTF8.GetBytes($$"""
            <html><head><title>{{PageTitle}}</title><style>body { color: red }</style></head>
            <body><h1>新版本上线</h1><p>亲爱的冒险者：</p><p>新的关卡与宠物已经开放，快来挑战吧！</p>
            <ul><li>每日签到奖励翻倍</li><li>渔场新增鱼种</li></ul><script>track()</script></body></html>
            """);
        _ = Task.Run(async () =>
        {
            while (_site.IsListening)
            {
                HttpListenerContext context;
                try { context = await _site.GetContextAsync(); }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                context.Response.ContentType = "text/html; charset=utf-8";
                context.Response.OutputStream.Write(page);
                context.Response.Close();
            }
        });
        return url;
    }

    /// <summary>The game service object of the sample: its web-view canvas is the one the sample made, not one of "Login".</summary>
    private sealed class SampleWebGame : GameManager
    {
        public SceneObject? Canvas;

        public override SceneObject? FindGameObjectInSceneName(string objName, string sceneName = Main) =>
            objName == WebViewCanvas && Canvas.IsAlive() ? Canvas : base.FindGameObjectInSceneName(objName, sceneName);
    }
}
