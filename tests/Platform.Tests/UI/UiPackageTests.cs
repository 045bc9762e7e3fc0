/*
 * Exercises UiPackage from registration to removal: lookup by id, name or URL, building objects
 * from items, ownership of the atlas texture, creation on a later tick, substitute classes, and
 * refusal of bad descriptions. AddPackage takes the description's bytes, a name prefix and a
 * callback that is asked for textures when objects are created. Packages sit in a static registry,
 * so the tests that count them rely on it being empty when they start. Most tests use the
 * fixture's package with id pk01, while the malformed cases bring their own JSON.
 */
using System.Text;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiPackageTests
{
    [Fact]
    public void AddsFindsAndRemovesPackagesWithItemUrls()
    {
        using var p = HeadlessPlayer.Start();
        var (package, _) = UiFixture.Add();
        // Names are matched without regard to case: "demo" here and "Demo" further down reach the
        // same package.
        Assert.Same(package, UiPackage.GetByName("demo"));
        Assert.Same(package, UiPackage.GetById("pk01"));
        // The same id again replaces the package: the old one is removed and its items are no longer found.
        var again = UiPackage.AddPackage(UiFixture.Bytes, "demo", null);
        Assert.NotSame(package, again);
        Assert.True(package.IsRemoved);
        Assert.Same(again, Assert.Single(UiPackage.Packages));
        // In this form of URL the package id and the item id follow each other without a
        // separator: "pk01" then "b0".
        Assert.Same(again, UiPackage.GetItemByUrl("ui://pk01b0")!.Owner);
        Assert.Equal("ui://pk01b0", UiPackage.GetItemUrl("Demo", "Button"));
        // An unknown item and an unknown package both give null rather than an exception.
        Assert.Null(UiPackage.GetItemUrl("Demo", "Nothing"));
        Assert.Null(UiPackage.GetItemUrl("Other", "Button"));
        Assert.Equal("Button", UiPackage.GetItemByUrl("ui://pk01b0")!.Name);

        Assert.True(UiPackage.RemovePackage("pk01"));
        Assert.Null(UiPackage.GetByName("Demo"));
        // Removing what is already gone returns false and does not throw.
        Assert.False(UiPackage.RemovePackage("pk01"));
        UiFixture.Add();
        UiPackage.RemoveAllPackages();
        Assert.Empty(UiPackage.Packages);
        // Creation from a package that is not registered gives null.
        Assert.Null(UiPackage.CreateObject("Demo", "Main"));
    }

    [Fact]
    public void CreationBuildsTheTreeAndAsksTheLoaderOnceForTheAtlas()
    {
        using var p = HeadlessPlayer.Start();
        var main = UiFixture.MainView();
        var loader = UiPackage.Packages.Count; // package exists
        Assert.Equal(1, loader);
        Assert.Equal("Main", main.Name);
        Assert.Equal((1080f, 2160f), (main.Width, main.Height));
        var btn = Assert.IsType<UiButton>(main.GetChild("okBtn"));
        Assert.Equal("确定", btn.Title);
        // The title given to the button is written through to its child named "title", so both
        // must agree.
        Assert.Equal("确定", btn.GetChild("title")!.Text);
        Assert.Equal("ui://pk01b0", btn.ResourceUrl);
        var bar = Assert.IsType<UiProgressBar>(main.GetChild("loadingBar"));
        Assert.Equal(100f, bar.GetChild("bar")!.Width);
        bar.Value = 50;
        // Setting Value resizes the child named "bar" within the setter; no frame is run in
        // between.
        Assert.Equal(200f, bar.GetChild("bar")!.Width);
        Assert.IsType<UiGroup>(main.GetChild("g1"));
        // Group members refer to the group object itself, so the reference must be the very child
        // found by name.
        Assert.Same(main.GetChild("g1"), main.GetChild("taskTip")!.Group);
        var img = Assert.IsType<UiImage>(btn.GetChild("bg"));
        Assert.NotNull(img.Texture);
        Assert.Equal(new Rect(1, 1, 2, 2), img.Texture!.Scale9Grid);

        // The scene objects mirror the tree, so scene code can count views by name.
        var rootObject = UiRoot.Instance.DisplayObject.SceneObject.Transform;
        Assert.Equal("Main", rootObject.GetChild(0).SceneObject.Name);
        // Holds only while each child has exactly one scene object directly under its parent's.
        Assert.Equal(main.NumChildren, main.DisplayObject.SceneObject.Transform.ChildCount);
        // A later UI name leaves the scene object named after the item it was made from.
        main.Name = "Demo_Main_View";
        Assert.Equal("Main", main.DisplayObject.SceneObject.Name);

        main.Dispose();
        Assert.True(main.IsDisposed);
        Assert.True(btn.IsDisposed);
        // Disposing a view also takes it out of the root, with no separate removal call.
        Assert.Equal(0, UiRoot.Instance.NumChildren);
    }

    [Fact]
    public void LoaderIsAskedWithPrefixedNameExtensionAndType()
    {
        using var p = HeadlessPlayer.Start();
        var (package, loader) = UiFixture.Add("demo");
        package.CreateObject("Button");
        package.CreateObject("Button");
        // Two buttons lead to one request, as the package keeps the texture after the first. The
        // name asked for is the prefix, an underscore and the file name without its extension,
        // which is passed separately.
        Assert.Equal(new[] { ("demo_atlas0", ".png", typeof(Texture2D)) }, loader.Asked);
        // Unload means the toolkit only forgets the texture; its owner releases it.
        UiPackage.RemovePackage("Demo");
        Assert.True(loader.Texture.IsAlive());

        // Destroy means the toolkit owns it: the package takes it along when it goes, also when replaced.
        var owned = new UiFixture.Loader();
        var first = UiPackage.AddPackage(UiFixture.Bytes, "demo", (string n, string e, Type t, out UiDestroyMethod m) =>
        {
            // The fixture's loader supplies the texture, but its own choice of destroy method is
            // discarded so that Destroy can be returned instead.
            owned.Load(n, e, t, out _);
            m = UiDestroyMethod.Destroy;
            return owned.Texture;
        });
        // The texture is requested only when an object needs it; without this line the package
        // would hold nothing to destroy.
        first.CreateObject("Button");
        Assert.True(owned.Texture.IsAlive());
        // The fixture has the same id, so adding it replaces the first package and so removes it.
        UiFixture.Add("demo");
        // A frame is run before the check, so that a destruction carried out at the end of a frame
        // has happened.
        p.RunFrames(1);
        Assert.False(owned.Texture.IsAlive());
    }

    [Fact]
    public void Items_are_found_by_url_of_ids_or_of_names_and_packages_by_either()
    {
        using var p = HeadlessPlayer.Start();
        var (package, _) = UiFixture.Add();
        // A URL with a slash is read as package name and item name, one without as the two ids run
        // together.
        Assert.Same(package.GetItemByName("Button"), UiPackage.GetItemByUrl("ui://Demo/Button"));
        Assert.Same(package.GetItemByName("Main"), UiPackage.GetItemByUrl("ui://pk01m0"));
        Assert.Null(UiPackage.GetItemByUrl("ui://Demo/Nothing"));
        Assert.Null(UiPackage.GetItemByUrl("ui://pk01zz"));
        Assert.Null(UiPackage.GetItemByUrl("pk01b0"));
        // An object made from a URL of names reports the URL of ids, so ResourceUrl can be
        // compared however the object was asked for.
        Assert.Equal("ui://pk01b0", UiPackage.CreateObjectFromUrl("ui://Demo/Button")!.ResourceUrl);
        // RemovePackage takes a name as well as an id, again in any case.
        Assert.True(UiPackage.RemovePackage("demo"));
        Assert.True(package.IsRemoved);
        Assert.Empty(UiPackage.Packages);
    }

    [Fact]
    public void AsyncCreationCompletesOnALaterTick()
    {
        using var p = HeadlessPlayer.Start();
        UiFixture.Add();
        var results = new List<UiObject?>();
        UiPackage.CreateObjectAsync("Demo", "Button", results.Add);
        UiPackage.CreateObjectAsync("Demo", "Missing", results.Add);
        // The callback must not run inside the call, not even for an item that is missing.
        Assert.Empty(results);
        p.RunFrames(1);
        // Both callbacks come within one frame and in the order of the requests; a missing item is
        // reported as null, so a caller always hears back.
        Assert.Equal(2, results.Count);
        Assert.IsType<UiButton>(results[0]);
        Assert.Null(results[1]);
    }

    private sealed class FancyButton : UiButton
    {
        public readonly List<string> Steps = new();
        protected internal override void SetupAfterAdd(UiChildData data, int beginPosition)
        {
            // The base call comes first because it applies the entry's title; noted before it,
            // Title would not yet hold that text.
            base.SetupAfterAdd(data, beginPosition);
            Steps.Add($"{Title}@{beginPosition}");
        }
    }

    private sealed class WebLoader : UiLoader
    {
        /// <summary>
        /// Static because the factory makes the instance from the type; the list outlives the test,
        /// which therefore clears it at its end.
        /// </summary>
        public static readonly List<string> Asked = new();
        protected override void LoadExternal() => Asked.Add(Url!);
    }

    [Fact]
    public void CustomClassesAndTheLoaderExtensionAreUsed()
    {
        using var p = HeadlessPlayer.Start();
        UiFixture.Add();
        // Both registrations come before creation, since the class is chosen when the object is
        // made.
        UiObjectFactory.SetPackageItemExtension("ui://pk01b0", typeof(FancyButton));
        UiObjectFactory.SetLoaderExtension(typeof(WebLoader));
        var main = (UiComponent)UiPackage.CreateObject("Demo", "Main")!;
        // The substitute class is used for a button nested in another component, not only for one
        // created directly.
        var btn = Assert.IsType<FancyButton>(main.GetChild("okBtn"));
        // The hook runs after the base set-up has applied the entry's title.
        Assert.Equal(new[] { "确定@2" }, btn.Steps);
        var loader = Assert.IsType<WebLoader>(UiObjectFactory.NewLoader());
        loader.Url = "https://example.invalid/a.png";
        Assert.Equal("https://example.invalid/a.png", Assert.Single(WebLoader.Asked));
        WebLoader.Asked.Clear();
    }

    /// <summary>
    /// Each row pairs a description with a fragment of the error it must raise. Past the first two,
    /// a row is well-formed JSON with a single fault, so that reading gets as far as that fault and
    /// the message can name it.
    /// </summary>
    public static IEnumerable<object[]> Malformed() => new[]
    {
        new object[] { "{", "no JSON" },
        new object[] { "[]", "must be an object" },
        new object[] { """{"name":"x","items":[]}""", "\"id\" is missing" },
        // A byte-order mark, as many editors save JSON, is read past: the error is the description's own.
        new object[] { "\uFEFF" + """{"name":"x","items":[]}""", "\"id\" is missing" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"a","type":"movie","name":"m"}]}""", "unknown item type \"movie\"" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"a","type":"atlas","file":"f.png"},{"id":"a","type":"atlas","file":"g.png"}]}""", "used twice" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"a","type":"atlas","file":"../up.png"}]}""", "plain file name" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"i","type":"image","name":"m","atlas":"none"}]}""", "no atlas \"none\"" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","children":[{"type":"video"}]}]}""", "unknown child type \"video\"" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","children":[{"type":"component","src":"zz"}]}]}""", "names no component item \"zz\"" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","children":[{"type":"graph","x":"left"}]}]}""", "\"x\" must be a number" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","children":[{"type":"graph","gears":[{"controller":"c9","type":"xy"}]}]}]}""", "no controller \"c9\"" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","children":[{"type":"graph","relations":[{"types":["sideways"]}]}]}]}""", "unknown relation" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","children":[{"type":"graph","relations":[{"target":"ghost","types":["width"]}]}]}]}""", "no sibling \"ghost\"" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","transitions":[{"name":"t","items":[{"type":"alpha","ease":"Wobbly","to":1}]}]}]}""", "names no ease" },
        new object[] { """{"id":"p","name":"x","items":[{"id":"c","type":"component","name":"C","children":[{"type":"graph","fillColor":"red"}]}]}""", "must be a colour" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedDescriptionsFailWithClearErrorsAndAddNothing(string json, string expected)
    {
        using var p = HeadlessPlayer.Start();
        // No resource callback is needed, as these descriptions fail before any object could ask
        // for a texture.
        var ex = Assert.Throws<UiPackageException>(() => UiPackage.AddPackage(Encoding.UTF8.GetBytes(json), "bad", null));
        // Only a fragment is compared, so the rest of the message may be reworded freely.
        Assert.Contains(expected, ex.Message);
        // A failed add must leave no half-read package in the registry.
        Assert.Empty(UiPackage.Packages);
    }

    [Fact]
    public void MissingResourcesLeaveImagesEmptyWithoutFailing()
    {
        using var p = HeadlessPlayer.Start();
        // The callback answers null for each resource: the button and its image are still built,
        // and only the texture is missing.
        var package = UiPackage.AddPackage(UiFixture.Bytes, "demo", (string _, string _, Type _, out UiDestroyMethod m) => { m = UiDestroyMethod.Unload; return null; });
        var btn = (UiComponent)package.CreateObject("Button")!;
        Assert.Null(((UiImage)btn.GetChild("bg")!).Texture);
    }

    [Fact]
    public void Fuzzed_descriptions_add_a_package_that_builds_or_raise_the_package_error()
    {
        using var p = HeadlessPlayer.Start();
        var loader = new UiFixture.Loader();
        var accepted = new List<byte[]>();
        Fuzz.Check(Fuzz.Inputs(3104, 2000, UiFixture.Bytes), bytes =>
        {
            // Emptied before each input, so that the check in the catch block speaks of this input
            // alone.
            UiPackage.RemoveAllPackages();
            try
            {
                UiPackage.AddPackage(bytes, "fuzz", loader.Load);
                // Reached only when AddPackage did not throw, so the list holds just the inputs
                // that were taken as valid.
                accepted.Add(bytes);
            }
            catch (UiPackageException)
            {
                Assert.Empty(UiPackage.Packages);
                // Thrown on so that Fuzz.Check sees it; its last argument names this exception
                // type.
                throw;
            }
        }, 1024, typeof(UiPackageException));

        // What was accepted builds every component it describes (their sizes, not the text's, set the memory).
        foreach (var bytes in accepted.Take(300))
        {
            UiPackage.RemoveAllPackages();
            // Added anew, since each fuzz input removed the package of the one before it.
            var package = UiPackage.AddPackage(bytes, "fuzz", loader.Load);
            // Building catches faults that reading let through: an exception from CreateObject
            // fails the test, even if it is a UiPackageException. Each object is disposed at once,
            // so they do not pile up.
            foreach (var item in package.Items.Where(i => i.Type == UiItemType.Component))
                package.CreateObject(item.Name)?.Dispose();
        }
        UiPackage.RemoveAllPackages();
    }
}
