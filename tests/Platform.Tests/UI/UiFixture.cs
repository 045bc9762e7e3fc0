/*
 * Supplies the UI tests with a package held in a string, so they need no files on disk. MainView
 * registers a fixed-advance font, adds the package through Add and puts its Main component on the
 * root, while Add alone hands back the package together with the loader that served it. UiRoot is
 * used as a shared instance, so callers start a HeadlessPlayer first. The sizes, positions and
 * times in the description are repeated as expected numbers in the tests, so changing one means
 * changing the other.
 */
using System.Text;
using Platform.Graphics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A small package: a panel with a title, a button, a progress bar and a tip that a controller drives.</summary>
internal static class UiFixture
{
    /// <summary>
    /// Items refer to each other by id: the button's "bg" uses image "i0", which is cut from atlas
    /// "a0", and Main's "okBtn" is built from component "b0". The numbers fit together: okBtn is
    /// 200 wide at x 440, which centres it in the 1080 of Main, and transition "t0" begins its move
    /// at the button's own position of 440, 1500. A relation without a target follows the parent.
    /// Group "g1" comes before the two tips that name it.
    /// </summary>
    public const string Description = """
    {
      "id": "pk01", "name": "Demo",
      "items": [
        { "id": "a0", "type": "atlas", "file": "atlas0.png" },
        { "id": "i0", "type": "image", "name": "white", "atlas": "a0", "rect": [0, 0, 4, 4], "scale9": [1, 1, 2, 2] },
        { "id": "b0", "type": "component", "name": "Button", "extends": "button", "width": 200, "height": 80,
          "controllers": [ { "name": "button", "pages": ["up", "down"] } ],
          "children": [
            { "type": "image", "name": "bg", "src": "i0", "width": 200, "height": 80,
              "gears": [ { "controller": "button", "type": "color", "values": { "down": "#808080" }, "default": "#FFFFFF" } ] },
            { "type": "text", "name": "title", "text": "OK", "fontSize": 20 }
          ] },
        { "id": "p0", "type": "component", "name": "Bar", "extends": "progress", "width": 400, "height": 20,
          "progress": { "max": 100, "value": 25 },
          "children": [ { "type": "graph", "name": "bar", "shape": "rect", "width": 400, "height": 20, "fillColor": "#00FF00" } ] },
        { "id": "m0", "type": "component", "name": "Main", "width": 1080, "height": 2160,
          "controllers": [ { "name": "c1", "pages": ["task", "skill"] } ],
          "children": [
            { "type": "graph", "name": "back", "shape": "rect", "width": 1080, "height": 2160, "fillColor": "#102030",
              "relations": [ { "types": ["size"] } ] },
            { "type": "text", "name": "descText", "x": 40, "y": 40, "text": "加载中", "fontSize": 40, "color": "#FFFFFF" },
            { "type": "component", "name": "okBtn", "src": "b0", "x": 440, "y": 1500, "title": "确定",
              "relations": [ { "types": ["center-center", "bottom-bottom"] } ] },
            { "type": "component", "name": "loadingBar", "src": "p0", "x": 340, "y": 1800 },
            { "type": "group", "name": "g1" },
            { "type": "text", "name": "taskTip", "text": "任务", "group": "g1",
              "gears": [ { "controller": "c1", "type": "display", "pages": ["task"] },
                         { "controller": "c1", "type": "xy", "values": { "task": [10, 10], "skill": [500, 600] } } ] },
            { "type": "text", "name": "skillTip", "text": "技能", "group": "g1",
              "gears": [ { "controller": "c1", "type": "display", "pages": ["skill"] },
                         { "controller": "c1", "type": "text", "values": { "skill": "技能!" } } ] }
          ],
          "transitions": [
            { "name": "t0", "items": [
              { "target": "okBtn", "type": "alpha", "time": 0, "duration": 0.5, "from": 0.2, "to": 1, "ease": "OutQuad" },
              { "target": "okBtn", "type": "xy", "time": 0.5, "duration": 0.5, "from": [440, 1500], "to": [440, 1400] },
              { "target": "descText", "type": "visible", "time": 1, "value": false } ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Encoded anew at each read, so a caller gets an array of its own. UTF-8 is needed for the
    /// Chinese texts.
    /// </summary>
    public static byte[] Bytes => Encoding.UTF8.GetBytes(Description);

    /// <summary>
    /// Stands in for the asset source: it notes each request and answers with one texture made in
    /// advance.
    /// </summary>
    public sealed class Loader
    {
        /// <summary>
        /// The requests in the order they came, so a test can check what the package asked for.
        /// </summary>
        public readonly List<(string Name, string Ext, Type Type)> Asked = new();
        public readonly Texture2D Texture = MakeTexture();

        /// <summary>
        /// Gives the same texture whatever name, extension or type is asked for, so it suits a
        /// package whose only file is an atlas. The out parameter tells the package to dispose of
        /// the asset by unloading it.
        /// </summary>
        public object? Load(string name, string ext, Type type, out UiDestroyMethod method)
        {
            Asked.Add((name, ext, type));
            method = UiDestroyMethod.Unload;
            return Texture;
        }

        /// <summary>
        /// The 4 by 4 size matches the rect of image "i0", which covers the whole atlas. White
        /// pixels leave a tint unchanged, so a gear's colour is what would be seen. Apply comes
        /// last, once every pixel is set.
        /// </summary>
        private static Texture2D MakeTexture()
        {
            var t = new Texture2D(4, 4, "atlas0");
            for (var y = 0; y < 4; y++)
                for (var x = 0; x < 4; x++) t.SetPixel(x, y, Platform.Engine.Color.White);
            t.Apply();
            return t;
        }
    }

    /// <summary>
    /// Passes the loader's Load as the package's way to get its files. The loader is returned as
    /// well because its texture and its list of requests can be reached only through it.
    /// </summary>
    public static (UiPackage Package, Loader Loader) Add(string prefix = "demo")
    {
        var loader = new Loader();
        return (UiPackage.AddPackage(Bytes, prefix, loader.Load), loader);
    }

    /// <summary>Main, created and put on the root; text uses fixed advances.</summary>
    public static UiComponent MainView()
    {
        // The font has to be registered and made the default before the view is created, since the
        // texts in the description name no font. Fixed advances keep text sizes the same on every
        // machine.
        UiFonts.Register(UiFont.FixedAdvance("fixed"));
        UiFonts.DefaultFontName = "fixed";
        Add();
        // Looks up by the names in the description, not by the ids "pk01" and "m0".
        var main = (UiComponent)UiPackage.CreateObject("Demo", "Main")!;
        UiRoot.Instance.AddChild(main);
        return main;
    }
}
