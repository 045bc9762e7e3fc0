/*
 * Checks how a UiLoader turns its URL into a picture or a component, who lets go of the result,
 * and where it lands in the loader's box. URLs of package items resolve through the package that
 * AddPackage registers, so that call comes before such a URL is set. Other URLs go to
 * LoadExternal, which FakeWebLoader answers at once with a texture. The last two tests build
 * loaders from the JSON description instead, one of them switched by a controller's gears.
 */
using System.Text;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiLoaderTests
{
    // An image of 3 × 2 pixels cut from the fixture's 4 × 4 atlas, a card component of 120 × 90, and loader entries.
    private const string Description = """
    { "id": "pw01", "name": "Pics", "items": [
      { "id": "a0", "type": "atlas", "file": "atlas0.png" },
      { "id": "i1", "type": "image", "name": "chip", "atlas": "a0", "rect": [1, 2, 3, 2] },
      { "id": "k0", "type": "component", "name": "Card", "width": 120, "height": 90 },
      { "id": "c0", "type": "component", "name": "Frame", "width": 400, "height": 400, "children": [
        { "type": "loader", "name": "fixed", "width": 200, "height": 60, "fill": "scaleNoBorder", "align": "center",
          "verticalAlign": "middle", "color": "#FF0000", "url": "ui://pw01i1" },
        { "type": "loader", "name": "auto", "autoSize": true, "fill": "scaleMatchHeight", "align": "right",
          "verticalAlign": "bottom", "url": "ui://pw01k0" } ] },
      { "id": "s0", "type": "component", "name": "Switch", "width": 400, "height": 400,
        "controllers": [ { "name": "c1", "pages": ["pic", "card"] } ],
        "children": [
          { "type": "loader", "name": "icon", "width": 50, "height": 50,
            "gears": [ { "controller": "c1", "type": "icon", "values": { "card": "ui://pw01k0" }, "default": "ui://pw01i1" },
                       { "controller": "c1", "type": "size", "values": { "card": [240, 90] }, "default": [60, 40] } ] } ] } ] }
    """;

    /// <summary>
    /// The fixture's load callback supplies the atlas texture from which the image item is cut.
    /// </summary>
    private static void AddPackage() => UiPackage.AddPackage(Encoding.UTF8.GetBytes(Description), "pics", new UiFixture.Loader().Load);

    /// <summary>Shows a 40 × 20 picture for any URL that is no package item, and notes what it lets go of.</summary>
    private sealed class FakeWebLoader : UiLoader
    {
        public readonly List<UiTexture> Freed = new();

        /// <summary>
        /// Success is reported inside the call, so the texture is there as soon as the Url setter
        /// returns. The URL doubles as the texture's name, which lets a test tell which request
        /// made it.
        /// </summary>
        protected override void LoadExternal() => OnExternalLoadSuccess(new UiTexture(new Texture2D(40, 20, Url)));

        /// <summary>
        /// Only records the texture, in the order in which the loader hands textures back.
        /// </summary>
        protected override void FreeExternal(UiTexture texture) => Freed.Add(texture);
    }

    [Fact]
    public void PackageUrlsShowAnImageOrAComponentAndAutoSizeTakesItsSize()
    {
        using var p = HeadlessPlayer.Start();
        AddPackage();
        var loader = new UiLoader();
        loader.SetSize(50, 50);
        loader.Url = "ui://pw01i1";
        Assert.Equal(new Rect(1, 2, 3, 2), loader.Texture!.Region);
        Assert.Null(loader.Component);
        // Without AutoSize the box keeps its 50 × 50, whatever the picture's size.
        Assert.Equal((50f, 50f), (loader.Width, loader.Height));

        loader.AutoSize = true;
        loader.Icon = "ui://Pics/Card";
        // Setting Icon sets Url, which keeps the text as given, while the component made from it
        // reports its URL in the form of ids.
        Assert.Equal("ui://Pics/Card", loader.Url);
        Assert.Null(loader.Texture);
        var card = loader.Component!;
        Assert.Equal("ui://pw01k0", card.ResourceUrl);
        Assert.Equal((120f, 90f), (loader.Width, loader.Height));
        // The same URL again keeps what it shows; another one lets the component go.
        loader.Url = "ui://Pics/Card";
        Assert.Same(card, loader.Component);
        loader.Url = "ui://pw01i1";
        Assert.True(card.IsDisposed);
        Assert.Null(loader.Component);
        // With AutoSize on, the box follows each new content: 120 × 90 for the card, now 3 × 2 for
        // the image.
        Assert.Equal((3f, 2f), (loader.Width, loader.Height));

        // Nothing at the URL: nothing shows.
        loader.Url = "ui://pw01zz";
        Assert.Null(loader.Texture);
        Assert.Null(loader.Component);
        loader.Url = "ui://pw01k0";
        card = loader.Component!;
        loader.Url = null;
        // A null URL empties the loader and disposes its component, just as a different URL does.
        Assert.True(card.IsDisposed);
        Assert.Null(loader.Component);
    }

    [Fact]
    public void OtherUrlsGoToTheExtensionWhichAloneLetsGoOfWhatItBrought()
    {
        using var p = HeadlessPlayer.Start();
        AddPackage();
        var loader = new FakeWebLoader { AutoSize = true };
        loader.Url = "https://example.invalid/a.png";
        var first = loader.Texture!;
        Assert.Equal("https://example.invalid/a.png", first.Texture.Name);
        Assert.Equal((40f, 20f), (loader.Width, loader.Height));
        loader.Url = "ui://pw01i1";
        // The external texture is handed back once, when a package picture takes its place.
        Assert.Same(first, Assert.Single(loader.Freed));
        // A package picture is the package's own.
        loader.Url = "https://example.invalid/b.png";
        // Still one entry: leaving the package image did not call FreeExternal, since the loader
        // frees only what LoadExternal brought.
        Assert.Single(loader.Freed);
        var second = loader.Texture!;
        loader.Dispose();
        // Disposing the loader hands back the texture it still shows, after the one freed earlier.
        Assert.Equal(new[] { first, second }, loader.Freed);
    }

    // A 40 × 20 picture in a box of 200 × 60: five times across, three times down.
    [Theory]
    [InlineData(UiFillType.None, UiAlign.Left, UiVerticalAlign.Top, 0f, 0f, 40f, 20f)]
    [InlineData(UiFillType.None, UiAlign.Center, UiVerticalAlign.Middle, 80f, 20f, 40f, 20f)]
    [InlineData(UiFillType.None, UiAlign.Right, UiVerticalAlign.Bottom, 160f, 40f, 40f, 20f)]
    [InlineData(UiFillType.ScaleFree, UiAlign.Center, UiVerticalAlign.Middle, 0f, 0f, 200f, 60f)]
    [InlineData(UiFillType.Scale, UiAlign.Center, UiVerticalAlign.Top, 40f, 0f, 120f, 60f)]
    [InlineData(UiFillType.ScaleNoBorder, UiAlign.Left, UiVerticalAlign.Middle, 0f, -20f, 200f, 100f)]
    [InlineData(UiFillType.ScaleMatchHeight, UiAlign.Right, UiVerticalAlign.Top, 80f, 0f, 120f, 60f)]
    [InlineData(UiFillType.ScaleMatchWidth, UiAlign.Left, UiVerticalAlign.Bottom, 0f, -40f, 200f, 100f)]
    public void ThePictureLandsInTheBoxByFillAndAlignment(UiFillType fill, UiAlign align, UiVerticalAlign valign, float x, float y, float w, float h)
    {
        using var p = HeadlessPlayer.Start();
        var loader = new FakeWebLoader { Fill = fill, Align = align, VerticalAlign = valign };
        loader.SetSize(200, 60);
        loader.Url = "https://example.invalid/a.png";
        // Scale uses the smaller factor, 3, and gives 120 × 60, centred at (200 - 120) / 2 = 40.
        // ScaleNoBorder uses the larger, 5, and gives 200 × 100, so the middle lies at (60 - 100)
        // / 2 = -20 and the picture overflows the box. Matching height takes 3 and matching width
        // takes 5, whichever is larger.
        Assert.Equal(new Rect(x, y, w, h), loader.ContentRect);
    }

    [Fact]
    public void PackageLoaderEntriesSetFillAlignmentColourAutoSizeAndUrl()
    {
        using var p = HeadlessPlayer.Start();
        AddPackage();
        var frame = (UiComponent)UiPackage.CreateObject("Pics", "Frame")!;
        var fixedOne = Assert.IsType<UiLoader>(frame.GetChild("fixed"));
        Assert.Equal((UiFillType.ScaleNoBorder, UiAlign.Center, UiVerticalAlign.Middle, false), (fixedOne.Fill, fixedOne.Align, fixedOne.VerticalAlign, fixedOne.AutoSize));
        Assert.Equal(Color.Red, fixedOne.Color);
        Assert.Equal(new Rect(1, 2, 3, 2), fixedOne.Texture!.Region);
        // The entry's own size stands, as it does not ask for autoSize; the 3 × 2 image is scaled
        // into it.
        Assert.Equal((200f, 60f), (fixedOne.Width, fixedOne.Height));

        var auto = Assert.IsType<UiLoader>(frame.GetChild("auto"));
        Assert.Equal((UiFillType.ScaleMatchHeight, UiAlign.Right, UiVerticalAlign.Bottom, true), (auto.Fill, auto.Align, auto.VerticalAlign, auto.AutoSize));
        // An entry without a "color" is white, which is also what tells this case from the red one
        // above.
        Assert.Equal(Color.White, auto.Color);
        Assert.Equal("ui://pw01k0", auto.Component!.ResourceUrl);
        // The entry gives no size, so both numbers come from the card.
        Assert.Equal((120f, 90f), (auto.Width, auto.Height));
        // A component is placed like a picture of its size, and goes with its loader.
        auto.Width = 240;
        // A width set later holds although AutoSize is on. The box is then 240 × 90, the height
        // factor is 90 / 90 = 1, and right alignment puts the card at 240 - 120 = 120.
        Assert.Equal(new Rect(120, 0, 120, 90), auto.ContentRect);
        var card = auto.Component;
        frame.Dispose();
        // Disposal runs down the tree: the frame disposes its loader, which disposes the component
        // it shows.
        Assert.True(card.IsDisposed);
    }

    [Fact]
    public void AControllerSwitchesWhatALoaderShowsAndItsSize()
    {
        using var p = HeadlessPlayer.Start();
        AddPackage();
        var com = (UiComponent)UiPackage.CreateObject("Pics", "Switch")!;
        var loader = Assert.IsType<UiLoader>(com.GetChild("icon"));
        // The gears apply at creation: page "pic" has no value of its own, so their defaults
        // replace the entry's 50 × 50 and supply the URL.
        Assert.Equal(("ui://pw01i1", 60f, 40f), (loader.Url, loader.Width, loader.Height));
        Assert.NotNull(loader.Texture);
        com.GetController("c1")!.SelectedPage = "card";
        // Both gears hang on the same controller, so one page change switches URL and size
        // together.
        Assert.Equal(("ui://pw01k0", 240f, 90f), (loader.Url, loader.Width, loader.Height));
        Assert.Null(loader.Texture);
        var card = loader.Component!;
        // Index 0 is page "pic"; going back by index has the same effect as by name, and the card
        // is disposed because the URL changes.
        com.GetController("c1")!.SelectedIndex = 0;
        Assert.Equal(("ui://pw01i1", 60f, 40f), (loader.Url, loader.Width, loader.Height));
        Assert.True(card.IsDisposed);
    }
}
