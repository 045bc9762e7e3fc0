/*
 * Keeps the added UI packages in one static list and turns their JSON items into live UI objects.
 * AddPackage parses and checks a description before it touches the list, and the building code
 * leans on those checks when it reads required properties. Lookups by id, name or URL end in
 * Build, which makes an image or lets Construct assemble a component, recursing through BuildChild
 * for nested ones. Atlases are asked of the package's resource loader on first use and cached,
 * while fonts are loaded as the package is added; Unload lets go of both.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.UI;

/// <summary>How the toolkit lets go of a resource it got from the loader when its package is removed.</summary>
public enum UiDestroyMethod
{
    /// <summary>Destroyed (the toolkit owns it).</summary>
    Destroy,
    /// <summary>Only forgotten: whoever handed it out releases it.</summary>
    Unload,
    /// <summary>
    /// Unload() destroys textures marked Destroy only, so this value has the same effect there as
    /// Unload. The loading code also returns it when there is nothing to release.
    /// </summary>
    None,
}

/// <summary>
/// Answers a resource a package asks for while it builds objects: the name (asset-name prefix, "_", file
/// name without extension), the extension (".png") and the wanted type (<see cref="Texture2D"/>). A
/// texture, or image bytes, or null when there is none.
/// </summary>
public delegate object? UiResourceLoader(string name, string extension, Type type, out UiDestroyMethod destroyMethod);

/// <summary>
/// A UI package: items (atlases, images, components) read from a JSON description. Packages are found
/// by id or by name (names compare without case); objects are made from their components.
/// </summary>
public sealed class UiPackage
{
    public const string UrlPrefix = "ui://";

    private static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\");
    /// <summary>
    /// Kept in adding order, and lookups return the first match: of two packages with the same
    /// name, the one added earlier answers.
    /// </summary>
    private static readonly List<UiPackage> All = new();
    private static readonly Queue<Action> Pending = new();

    private readonly Dictionary<string, UiPackageItem> _byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the first item of each name, since ReadItems fills it with TryAdd. A later item of the
    /// same name is reachable by id only.
    /// </summary>
    private readonly Dictionary<string, UiPackageItem> _byName = new(StringComparer.Ordinal);
    private readonly UiResourceLoader? _loader;
    /// <summary>
    /// Keyed by atlas item id. A failed load is stored too, with a null texture, so the loader is
    /// asked once per atlas and not again for each image on it.
    /// </summary>
    private readonly Dictionary<string, (Texture2D? Texture, UiDestroyMethod Method)> _atlases = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by image item id. A null value records a picture that could not be made, which
    /// GetTexture then returns without another try.
    /// </summary>
    private readonly Dictionary<string, UiTexture?> _images = new(StringComparer.Ordinal);
    /// <summary>
    /// The fonts this package registered, remembered so that Unload can take back exactly those.
    /// </summary>
    private readonly List<UiFont> _fonts = new();

    private UiPackage(string id, string name, string assetPrefix, UiResourceLoader? loader)
    {
        Id = id;
        Name = name;
        AssetPrefix = assetPrefix;
        _loader = loader;
    }

    public string Id { get; }
    public string Name { get; }
    public string AssetPrefix { get; }
    /// <summary>
    /// Set by Unload and not cleared again; adding the same description later makes a new instance.
    /// </summary>
    public bool IsRemoved { get; private set; }

    public IReadOnlyCollection<UiPackageItem> Items => _byId.Values;

    /// <summary>
    /// This is the live list, not a snapshot: adding or removing a package while enumerating it
    /// makes the enumeration throw. Copy it first, as RemoveAllPackages does.
    /// </summary>
    public static IReadOnlyList<UiPackage> Packages => All;

    // ---- adding and removing ---------------------------------------------------------------------

    /// <summary>
    /// Reads a description and adds the package. A package with the same id already added is replaced:
    /// it is removed first and lets go of its resources, so that a package added again after its assets
    /// were cleared never hands out the old ones. A description that cannot be read throws
    /// <see cref="UiPackageException"/> and changes nothing.
    /// </summary>
    public static UiPackage AddPackage(byte[] description, string assetPrefix, UiResourceLoader? loader)
    {
        ArgumentNullException.ThrowIfNull(description);
        UiSystem.EnsureHooked();
        JsonElement root;
        try
        {
            // Many editors save JSON with a byte-order mark, which the parser would take for a first value.
            ReadOnlyMemory<byte> json = description;
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The clone outlives the document, which is disposed at the end of this block. Items
            // keep their elements and read them whenever an object is built, so without it those
            // reads would throw.
            root = doc.RootElement.Clone();
            ReadEveryText(root);
        }
        catch (JsonException ex)
        {
            throw new UiPackageException($"UI package \"{assetPrefix}\": the description is no JSON ({ex.Message}).", ex);
        }
        catch (InvalidOperationException ex)
        {
            throw new UiPackageException($"UI package \"{assetPrefix}\": the description holds a text that is not valid Unicode ({ex.Message}).", ex);
        }
        if (root.ValueKind != JsonValueKind.Object) throw UiParse.Fail(assetPrefix, "the description must be an object");
        var id = UiParse.String(root, "id", "package");
        var name = UiParse.String(root, "name", "package");
        if (id.Length == 0 || name.Length == 0) throw UiParse.Fail("package", "\"id\" and \"name\" must not be empty");
        // Items are read into the new instance before the old package is looked up. If ReadItems
        // throws, only this unregistered instance is lost and the package already in use under the
        // id keeps its resources.
        var package = new UiPackage(id, name, assetPrefix ?? "", loader);
        package.ReadItems(root);
        var existing = GetById(id);
        if (existing != null)
        {
            All.Remove(existing);
            existing.Unload();
        }
        // The replacement goes to the end of the list, so another package sharing its name now
        // comes first in GetByName. Fonts follow after this, so a resource loader that looks the
        // package up while they load finds it.
        All.Add(package);
        package.RegisterFonts();
        return package;
    }

    // The reader refuses a text that is not UTF-8 (or a lone surrogate) only when it is read, and objects
    // read parts of the description long after it was added; so every text is read once here.
    private static void ReadEveryText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                // The result is dropped on purpose; the call matters because decoding throws
                // InvalidOperationException on bad text, which AddPackage turns into a
                // UiPackageException.
                e.GetString();
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) ReadEveryText(x);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Property names are decoded by this access as well, so a bad name fails here
                    // just as a bad value does.
                    _ = p.Name;
                    ReadEveryText(p.Value);
                }
                break;
        }
    }

    /// <summary>
    /// Compares with case, unlike GetByName.
    /// </summary>
    public static UiPackage? GetById(string id) => All.FirstOrDefault(p => p.Id == id);

    public static UiPackage? GetByName(string name) => All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Removes a package by id (or name) and lets go of its resources; false when there was none.</summary>
    public static bool RemovePackage(string idOrName)
    {
        // An id match goes before a name match: if "shop" is the id of one package and the name of
        // another, the one with that id is removed.
        var p = GetById(idOrName) ?? GetByName(idOrName);
        if (p == null) return false;
        All.Remove(p);
        p.Unload();
        return true;
    }

    public static void RemoveAllPackages()
    {
        // Runs over a copy, so the loop holds even if the list changes while a package unloads.
        foreach (var p in All.ToArray()) p.Unload();
        All.Clear();
    }

    /// <summary>
    /// Releases resources only; taking the package out of the list is the caller's job. The items
    /// stay, so GetItem still answers on a removed package. Textures that are already gone are
    /// skipped.
    /// </summary>
    private void Unload()
    {
        IsRemoved = true;
        // A font goes with its package, unless another package registered one under the name since.
        foreach (var f in _fonts)
            if (UiFonts.IsRegisteredAs(f.Name, f)) UiFonts.Unregister(f.Name);
        _fonts.Clear();
        foreach (var (texture, method) in _atlases.Values)
            if (method == UiDestroyMethod.Destroy && texture.IsAlive()) EngineObject.Destroy(texture);
        _atlases.Clear();
        _images.Clear();
    }

    // ---- items -----------------------------------------------------------------------------------

    public UiPackageItem? GetItem(string id) => _byId.GetValueOrDefault(id);

    /// <summary>
    /// Item names compare with case, although package names do not.
    /// </summary>
    public UiPackageItem? GetItemByName(string name) => _byName.GetValueOrDefault(name);

    /// <summary>"ui://" + package id + item id of a named item, or null.</summary>
    public string? GetItemUrl(string itemName) => GetItemByName(itemName)?.Url;

    public static string? GetItemUrl(string packageName, string itemName) => GetByName(packageName)?.GetItemUrl(itemName);

    public static UiPackageItem? GetItemByUrl(string url)
    {
        if (string.IsNullOrEmpty(url) || !url.StartsWith(UrlPrefix, StringComparison.Ordinal)) return null;
        var rest = url.AsSpan(UrlPrefix.Length);
        foreach (var p in All)
            if (rest.StartsWith(p.Id, StringComparison.Ordinal) && p.GetItem(rest[p.Id.Length..].ToString()) is { } item)
                return item;
        // "ui://package/item" names an item by package and item name.
        var slash = rest.IndexOf('/');
        return slash > 0 ? GetByName(rest[..slash].ToString())?.GetItemByName(rest[(slash + 1)..].ToString()) : null;
    }

    // ---- objects ---------------------------------------------------------------------------------

    /// <summary>A new object of a package's item by name, or null (logged) when the package or item is missing.</summary>
    public static UiObject? CreateObject(string packageName, string itemName)
    {
        var p = GetByName(packageName);
        if (p == null)
        {
            EngineLog.Warning($"UI: no package \"{packageName}\" to make \"{itemName}\" from.");
            return null;
        }
        return p.CreateObject(itemName);
    }

    public UiObject? CreateObject(string itemName)
    {
        var item = GetItemByName(itemName);
        if (item == null)
        {
            EngineLog.Warning($"UI: package \"{Name}\" has no item \"{itemName}\".");
            return null;
        }
        return Build(item);
    }

    public static UiObject? CreateObjectFromUrl(string url)
    {
        var item = GetItemByUrl(url);
        if (item == null)
        {
            EngineLog.Warning($"UI: no package item at \"{url}\".");
            return null;
        }
        // The owner builds the item, because child ids and atlas ids in its data are looked up in
        // that package.
        return item.Owner.Build(item);
    }

    /// <summary>Makes the object at the toolkit's next tick and hands it (or null) to <paramref name="done"/>.</summary>
    public static void CreateObjectAsync(string packageName, string itemName, Action<UiObject?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        UiSystem.EnsureHooked();
        // The names are looked up when the action runs, not here, so a package added before the
        // next tick is still found.
        Pending.Enqueue(() => done(CreateObject(packageName, itemName)));
    }

    internal static void TickPending()
    {
        // The count is taken first, so a build queued by a callback waits for the next tick: with
        // 3 queued and the first adding a fourth, 3 run now. The second loop condition matters
        // when a callback empties the queue through Reset, as Dequeue would throw on an empty one.
        var n = Pending.Count;
        for (var i = 0; i < n && Pending.Count > 0; i++) LifeCycle.Guard(Pending.Dequeue());
    }

    /// <summary>The picture of an image item; its atlas is asked of the loader on first use.</summary>
    public UiTexture? GetTexture(UiPackageItem image)
    {
        if (image.Type != UiItemType.Image) return null;
        if (_images.TryGetValue(image.Id, out var cached)) return cached;
        // ReadImage has made sure that the atlas id names an atlas of this package, so neither
        // value can be null here.
        var atlas = GetItem(image.AtlasId!)!;
        if (!_atlases.TryGetValue(atlas.Id, out var loaded))
        {
            loaded = LoadAtlas(atlas);
            _atlases[atlas.Id] = loaded;
        }
        UiTexture? result = null;
        // The loader may have found nothing, or the texture may have been destroyed elsewhere
        // since it was cached; both give a null picture.
        if (loaded.Texture.IsAlive())
        {
            // ReadImage refuses a "rect" without a positive width, so a width of 0 means that none
            // was given and the picture is the whole atlas.
            var region = image.Region.Width > 0f ? image.Region : new Rect(0f, 0f, loaded.Texture.Width, loaded.Texture.Height);
            result = new UiTexture(loaded.Texture, region, image.Scale9);
        }
        _images[image.Id] = result;
        return result;
    }

    /// <summary>Asks the loader for an item's file as <paramref name="type"/>; the asset or null (logged) and how to let it go.</summary>
    private (object? Asset, string Name, UiDestroyMethod Method) LoadFile(UiPackageItem item, Type type)
    {
        // With prefix "Main" and file "icons.png" the loader is asked for "Main_icons" and ".png";
        // with an empty prefix, for "icons". ReadItems has set File for atlases and fonts, the
        // only types that come here.
        var file = item.File!;
        var ext = Path.GetExtension(file);
        var baseName = Path.GetFileNameWithoutExtension(file);
        var name = AssetPrefix.Length > 0 ? AssetPrefix + "_" + baseName : baseName;
        if (_loader == null)
        {
            EngineLog.Warning($"UI package \"{Name}\": no resource loader for \"{name}\".");
            return (null, name, UiDestroyMethod.None);
        }
        // The lambda below fills these captured locals. The asset stays null unless the loader
        // returns one, and is then logged as not found.
        object? asset = null;
        var method = UiDestroyMethod.Destroy;
        LifeCycle.Guard(() => asset = _loader(name, ext, type, out method));
        if (asset == null) EngineLog.Warning($"UI package \"{Name}\": the resource \"{name}{ext}\" was not found.");
        return (asset, name, method);
    }

    /// <summary>Every font item becomes a UI font under its name, so texts naming it use it.</summary>
    private void RegisterFonts()
    {
        foreach (var item in _byId.Values)
        {
            if (item.Type != UiItemType.Font) continue;
            // The release method is dropped: fonts are not kept with the atlases, and Unload only
            // unregisters them.
            var (asset, resource, _) = LoadFile(item, typeof(Font));
            var font = asset switch
            {
                Font f => UiFont.FromEngineFont(item.Name, f),
                byte[] bytes => UiFont.FromBytes(item.Name, bytes),
                _ => null,
            };
            if (font == null)
            {
                // LoadFile has already logged a missing asset, so only one that is there but gave
                // no font is logged here. Either way the other fonts still load.
                if (asset != null) EngineLog.Warning($"UI package \"{Name}\": the resource \"{resource}\" is a {asset.GetType().Name}, not a font.");
                continue;
            }
            UiFonts.Register(font);
            _fonts.Add(font);
        }
    }

    private (Texture2D?, UiDestroyMethod) LoadAtlas(UiPackageItem atlas)
    {
        var (asset, name, method) = LoadFile(atlas, typeof(Texture2D));
        var ext = Path.GetExtension(atlas.File!);
        switch (asset)
        {
            // A ready texture keeps the release method its loader chose, so Unload destroys it
            // only if that was Destroy.
            case Texture2D t: return (t, method);
            case byte[] bytes:
                // Bytes decoded here belong to the toolkit whatever the loader said.
                var decoded = Texture2D.FromImage(bytes, name);
                return (decoded, UiDestroyMethod.Destroy);
            // Already logged by LoadFile, so it is not logged again.
            case null:
                return (null, UiDestroyMethod.None);
            default:
                EngineLog.Warning($"UI package \"{Name}\": the resource \"{name}{ext}\" is a {asset.GetType().Name}, not a texture.");
                return (null, UiDestroyMethod.None);
        }
    }

    // ---- reading the description -----------------------------------------------------------------

    private void ReadItems(JsonElement root)
    {
        var i = 0;
        foreach (var e in UiParse.Array(root, "items", "package"))
        {
            var path = $"items[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw UiParse.Fail(path, "an item must be an object");
            var id = UiParse.String(e, "id", path);
            var typeText = UiParse.String(e, "type", path);
            var type = typeText switch
            {
                "atlas" => UiItemType.Atlas,
                "image" => UiItemType.Image,
                "component" => UiItemType.Component,
                "font" => UiItemType.Font,
                _ => throw UiParse.Fail(path, $"unknown item type \"{typeText}\""),
            };
            // An atlas may go without a name, because images refer to it by id.
            var name = UiParse.String(e, "name", path, required: type != UiItemType.Atlas);
            if (id.Length == 0) throw UiParse.Fail(path, "\"id\" must not be empty");
            if (_byId.ContainsKey(id)) throw UiParse.Fail(path, $"the id \"{id}\" is used twice");
            var item = new UiPackageItem(this, id, name, type, e);
            if (type is UiItemType.Atlas or UiItemType.Font)
            {
                item.File = UiParse.String(e, "file", path);
                // Keeps the name handed to the loader free of directories. "img/a.png" and
                // "..\a.png" are refused, and so is "a..b.png", since two dots in a row are not
                // allowed anywhere in it.
                if (item.File.Length == 0 || item.File.AsSpan().IndexOfAny(PathSeparators) >= 0 || item.File.Contains(".."))
                    throw UiParse.Fail(path, "\"file\" must be a plain file name");
            }
            _byId[id] = item;
            if (name.Length > 0) _byName.TryAdd(name, item);
        }
        // A second pass, because an image or component may name an item listed after it; by now
        // each id is registered. Atlases and fonts need nothing more, as their file was read
        // above.
        var k = 0;
        foreach (var item in _byId.Values.ToArray())
        {
            var path = $"items[{k++}] \"{item.Id}\"";
            if (item.Type == UiItemType.Image) ReadImage(item, path);
            else if (item.Type == UiItemType.Component) CheckComponent(item.Data, path);
        }
    }

    private void ReadImage(UiPackageItem item, string path)
    {
        var e = item.Data;
        item.AtlasId = UiParse.String(e, "atlas", path);
        // Only this package is searched, so an image cannot use an atlas of another one.
        if (GetItem(item.AtlasId)?.Type != UiItemType.Atlas) throw UiParse.Fail(path, $"no atlas \"{item.AtlasId}\" in the package");
        if (e.TryGetProperty("rect", out var rect))
        {
            var r = UiParse.Numbers(rect, 4, path, "\"rect\"");
            // The numbers are x, y, width and height. GetTexture takes a width of 0 to mean "no
            // rect", so zero sizes must not get through.
            if (r[2] <= 0f || r[3] <= 0f || r[0] < 0f || r[1] < 0f) throw UiParse.Fail(path, "\"rect\" needs a positive size");
            item.Region = new Rect(r[0], r[1], r[2], r[3]);
        }
        if (e.TryGetProperty("scale9", out var grid))
        {
            var g = UiParse.Numbers(grid, 4, path, "\"scale9\"");
            item.Scale9 = new Rect(g[0], g[1], g[2], g[3]);
        }
    }

    /// <summary>
    /// Checks a component's data without building anything; most results are dropped because the
    /// calls are made for their exceptions. Construct, BuildChild and ReadGear later index tables
    /// and read properties with no check of their own, so a new required property needs its test
    /// here, or a bad description fails only when an object is made.
    /// </summary>
    private void CheckComponent(JsonElement e, string path)
    {
        UiParse.Number(e, "width", path, 0f);
        UiParse.Number(e, "height", path, 0f);
        var controllers = new HashSet<string>(StringComparer.Ordinal);
        var ci = 0;
        foreach (var c in UiParse.Array(e, "controllers", path))
        {
            var cp = $"{path}.controllers[{ci++}]";
            var name = UiParse.String(c, "name", cp);
            // Gears refer to a controller by name, so two with the same name could not be told
            // apart.
            if (!controllers.Add(name)) throw UiParse.Fail(cp, $"the controller \"{name}\" is there twice");
            var pages = UiParse.Array(c, "pages", cp).ToList();
            // Construct calls GetString on each page, which throws on anything but a string or
            // null.
            if (pages.Count == 0 || pages.Any(p => p.ValueKind != JsonValueKind.String)) throw UiParse.Fail(cp, "\"pages\" must be a list of page names");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        var children = UiParse.Array(e, "children", path).ToList();
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            var cp = $"{path}.children[{i}]";
            if (ch.ValueKind != JsonValueKind.Object) throw UiParse.Fail(cp, "a child must be an object");
            var type = UiParse.String(ch, "type", cp);
            if (!UiParse.ChildTypes.Contains(type)) throw UiParse.Fail(cp, $"unknown child type \"{type}\"");
            names.Add(UiParse.String(ch, "name", cp, required: false));
            foreach (var n in new[] { "x", "y", "width", "height", "scaleX", "scaleY", "alpha", "sortingOrder", "fontSize" })
                UiParse.Number(ch, n, cp, 0f);
            foreach (var n in new[] { "visible", "touchable" }) UiParse.Bool(ch, n, cp, true);
            foreach (var n in new[] { "color", "fillColor", "lineColor", "strokeColor", "titleColor" })
                if (ch.TryGetProperty(n, out var col)) UiParse.Color(col, cp, $"\"{n}\"");
            // The "or" patterns bind tighter than "&&", so the "src" test applies to all three
            // types. A list without "src" therefore skips both branches and is accepted, while an
            // image or component without it ends in the throw below.
            if (type is "image" or "component" or "list" && ch.TryGetProperty("src", out _))
            {
                var src = UiParse.String(ch, "src", cp);
                // A URL may point into a package that is not added yet, so it is not checked here.
                // If it still names nothing at build time, the child is logged and left out.
                if (!src.StartsWith(UrlPrefix, StringComparison.Ordinal))
                {
                    var target = GetItem(src);
                    // A list's "src" must name a component, since the list makes its items from
                    // it.
                    var wanted = type == "image" ? UiItemType.Image : UiItemType.Component;
                    if (target == null || target.Type != wanted) throw UiParse.Fail(cp, $"\"src\" names no {wanted.ToString().ToLowerInvariant()} item \"{src}\"");
                }
            }
            else if (type is "image" or "component") throw UiParse.Fail(cp, "\"src\" is missing");
            var gi = 0;
            foreach (var g in UiParse.Array(ch, "gears", cp))
            {
                var gp = $"{cp}.gears[{gi++}]";
                var controller = UiParse.String(g, "controller", gp);
                if (!controllers.Contains(controller)) throw UiParse.Fail(gp, $"no controller \"{controller}\"");
                var kind = UiParse.String(g, "type", gp);
                if (!UiParse.Gears.TryGetValue(kind, out var gk)) throw UiParse.Fail(gp, $"unknown gear type \"{kind}\"");
                // A Display gear is read from "pages", so "values" and "default" are checked for
                // the other kinds only.
                if (gk != UiGearKind.Display && g.TryGetProperty("values", out var vals))
                {
                    if (vals.ValueKind != JsonValueKind.Object) throw UiParse.Fail(gp, "\"values\" must map page names to values");
                    foreach (var v in vals.EnumerateObject()) UiParse.Value(gk, v.Value, gp);
                }
                if (gk != UiGearKind.Display && g.TryGetProperty("default", out var def)) UiParse.Value(gk, def, gp);
            }
        }
        // Needs its own loop: a relation may name a sibling listed later, and the set of names is
        // complete only now.
        foreach (var ch in children)
        {
            var ri = 0;
            foreach (var r in UiParse.Array(ch, "relations", path))
            {
                var rp = $"{path}.relations[{ri++}]";
                var target = UiParse.String(r, "target", rp, required: false);
                // An empty or missing target is allowed and means the component itself, as
                // Construct resolves it.
                if (target.Length > 0 && !names.Contains(target)) throw UiParse.Fail(rp, $"no sibling \"{target}\"");
                foreach (var t in UiParse.Array(r, "types", rp))
                    if (t.ValueKind != JsonValueKind.String || !UiParse.Relations.ContainsKey(t.GetString()!))
                        throw UiParse.Fail(rp, $"unknown relation {t.GetRawText()}");
            }
        }
        var ti = 0;
        foreach (var t in UiParse.Array(e, "transitions", path))
        {
            var tp = $"{path}.transitions[{ti++}]";
            UiParse.String(t, "name", tp);
            var ii = 0;
            foreach (var it in UiParse.Array(t, "items", tp))
            {
                var ip = $"{tp}.items[{ii++}]";
                var target = UiParse.String(it, "target", ip, required: false);
                if (target.Length > 0 && !names.Contains(target)) throw UiParse.Fail(ip, $"no child \"{target}\"");
                var kind = UiParse.String(it, "type", ip);
                if (!UiTransition.ItemKinds.Contains(kind)) throw UiParse.Fail(ip, $"unknown transition item type \"{kind}\"");
                if (UiParse.Number(it, "time", ip, 0f) < 0f || UiParse.Number(it, "duration", ip, 0f) < 0f)
                    throw UiParse.Fail(ip, "\"time\" and \"duration\" must not be negative");
                UiParse.Ease(it, ip);
                // Read once here for the check, so that a value of the wrong form for its kind
                // fails while the package is added and not when the transition is made.
                foreach (var n in new[] { "from", "to", "value" })
                    if (it.TryGetProperty(n, out var v)) UiTransition.ReadValue(kind, v, ip);
            }
        }
    }

    // ---- building objects ------------------------------------------------------------------------

    private UiObject Build(UiPackageItem item)
    {
        if (item.Type == UiItemType.Image)
        {
            var img = new UiImage { PackageItem = item, Name = item.Name };
            img.Texture = GetTexture(item);
            // Without a texture the image is still returned, just not sized, so a missing atlas
            // does not stop its parent from being built.
            if (img.Texture != null) img.SetSize(img.Texture.Width, img.Texture.Height);
            return img;
        }
        // Types that make no object end in this exception, not in the logged null that a missing
        // item gives.
        if (item.Type != UiItemType.Component) throw new InvalidOperationException($"An atlas ({item.Id}) makes no object.");
        var com = UiObjectFactory.NewComponent(item);
        com.PackageItem = item;
        // The first name given also names the scene object, so that keeps the item's name even
        // when BuildChild gives a nested component another one.
        com.Name = item.Name;
        Construct(com, item.Data);
        return com;
    }

    /// <summary>
    /// The order of steps matters. Controllers come before gears, which look them up; all children
    /// are made before groups and relations, which may name a later sibling; gears are in place
    /// before the controllers are applied. The component's own extension comes after its children
    /// are set up, because a label, for example, reads its title child there. Transitions that play
    /// by themselves start last, on the finished object.
    /// </summary>
    private void Construct(UiComponent com, JsonElement e)
    {
        var data = new UiChildData(e);
        // Set before any relation exists, so giving the component its first size does not move or
        // stretch its children.
        com.SetSize(data.GetFloat("width"), data.GetFloat("height"));
        com.Opaque = data.GetBool("opaque", true);
        // Falls back to the component's current value, so a list, whose constructor turns clipping
        // on, keeps it unless the data says otherwise.
        com.ClipChildren = data.GetBool("clip", com.ClipChildren);
        foreach (var c in UiParse.Array(e, "controllers", ""))
        {
            var controller = new UiController(c.GetProperty("name").GetString()!, c.GetProperty("pages").EnumerateArray().Select(p => p.GetString()!));
            controller.SetInitial((int)new UiChildData(c).GetFloat("selected"));
            com.AddController(controller);
        }
        var entries = UiParse.Array(e, "children", "").ToList();
        // Pairs each object with its entry. Child indices would not do, as skipped entries and
        // sorting orders shift them.
        var made = new List<(UiObject Obj, JsonElement Data)>();
        foreach (var ch in entries)
        {
            var obj = BuildChild(ch);
            // A URL that names no item leaves a gap, and the rest of the component is still built.
            if (obj == null) continue;
            com.AddChild(obj);
            made.Add((obj, ch));
        }
        foreach (var (obj, ch) in made)
        {
            var d = new UiChildData(ch);
            // A name that finds no child, or one that is not a group, leaves the object ungrouped.
            if (d.GetString("group") is { } g && com.GetChild(g) is UiGroup group) obj.Group = group;
            foreach (var r in UiParse.Array(ch, "relations", ""))
            {
                var targetName = new UiChildData(r).GetString("target") ?? "";
                var target = targetName.Length == 0 ? com : com.GetChild(targetName);
                // A sibling named in the data can still be absent when its own entry made no
                // object above; that relation is dropped, as is one from an object to itself.
                if (target == null || target == obj) continue;
                var percent = new UiChildData(r).GetBool("percent");
                foreach (var t in r.GetProperty("types").EnumerateArray()) obj.AddRelation(target, UiParse.Relations[t.GetString()!], percent);
            }
            foreach (var gearData in UiParse.Array(ch, "gears", ""))
                obj.Gears.Add(ReadGear(com, gearData));
        }
        foreach (var t in UiParse.Array(e, "transitions", "")) com.AddTransition(UiTransition.FromDescription(t));
        // Puts the gears just read into effect for each controller's starting page.
        foreach (var controller in com.Controllers) com.ApplyController(controller);
        // The index counts the objects made, not the entries: if the second of three entries was
        // skipped, the third gets index 1. A nested component has already run its own
        // ConstructExtension, so the entry's values come later and win.
        for (var i = 0; i < made.Count; i++)
            if (made[i].Obj is UiComponent child) child.SetupAfterAdd(new UiChildData(made[i].Data), i);
        com.ConstructExtension(data);
        foreach (var t in com.Transitions)
            if (t.AutoPlay) t.Play(times: t.AutoPlayTimes);
    }

    private static UiGear ReadGear(UiComponent com, JsonElement g)
    {
        // CheckComponent has made sure that this controller and gear type exist, and Construct has
        // added the controllers by now.
        var controller = com.GetController(g.GetProperty("controller").GetString()!)!;
        var gear = new UiGear(controller, UiParse.Gears[g.GetProperty("type").GetString()!]);
        // Takes a page name first, then a number. With pages "up" and "down", "down" gives 1, "0"
        // gives 0 and "over" gives -1. A number is not held to the page count, so "7" gives 7.
        int PageIndex(string key)
        {
            var i = controller.PageNames.ToList().IndexOf(key);
            return i >= 0 ? i : int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
        }
        if (gear.Kind == UiGearKind.Display)
        {
            // CheckComponent does not look at "pages", so entries that are no strings are passed
            // over here.
            foreach (var p in UiParse.Array(g, "pages", ""))
                if (p.ValueKind == JsonValueKind.String) gear.Pages.Add(PageIndex(p.GetString()!));
            return gear;
        }
        // Keys that lead to the same page overwrite each other: if "up" is the first page, "up"
        // and "0" both set page 0 and the later one stays.
        if (g.TryGetProperty("values", out var vals))
            foreach (var v in vals.EnumerateObject()) gear.Values[PageIndex(v.Name)] = UiParse.Value(gear.Kind, v.Value, "");
        if (g.TryGetProperty("default", out var def)) gear.Default = UiParse.Value(gear.Kind, def, "");
        return gear;
    }

    /// <summary>
    /// Makes one child and sets its common properties, but leaves groups, relations and gears to
    /// Construct, as they need the siblings. Null means that the entry makes nothing.
    /// </summary>
    private UiObject? BuildChild(JsonElement ch)
    {
        var d = new UiChildData(ch);
        var type = d.GetString("type")!;
        UiObject? obj;
        switch (type)
        {
            case "image":
            case "component":
            {
                var src = d.GetString("src")!;
                // A plain id is built from this package and was checked when it was added; a URL
                // can lead to any package and may find nothing.
                obj = src.StartsWith(UrlPrefix, StringComparison.Ordinal) ? CreateObjectFromUrl(src) : Build(GetItem(src)!);
                if (obj == null) return null;
                // Tests the object and not the entry's type, because a URL is not checked against
                // the type and may give either kind.
                if (obj is UiImage img)
                {
                    if (d.GetColor("color") is { } c) img.Color = c;
                    var flip = d.GetString("flip");
                    img.FlipX = flip is "x" or "both";
                    img.FlipY = flip is "y" or "both";
                }
                break;
            }
            case "list":
            {
                // The entry may name its item by id; the list makes its items from the item's URL.
                var src = d.GetString("src") is { } s ? (s.StartsWith(UrlPrefix, StringComparison.Ordinal) ? GetItemByUrl(s) : GetItem(s)) : null;
                // Only an id needs resolving; a "defaultItem" that is already a URL is read by the
                // list itself. "src" wins when both are given.
                var named = d.GetObject("list")?.GetString("defaultItem") is { } di && !di.StartsWith(UrlPrefix, StringComparison.Ordinal) ? GetItem(di) : null;
                var list = new UiList();
                // With "numItems" set the list makes items at once, before its size is set below.
                // A virtual list has height 0 then, so with a positive item step it makes one item
                // and fills the rest from OnSizeChanged.
                list.ConstructExtension(d, (src ?? named)?.Url);
                obj = list;
                break;
            }
            case "graph":
            {
                var graph = new UiGraph
                {
                    Shape = d.GetString("shape") switch { "rect" => UiGraphShape.Rect, "ellipse" => UiGraphShape.Ellipse, _ => UiGraphShape.Empty },
                    LineSize = d.GetFloat("lineSize"),
                };
                // Colors are set only when given, so that the graph's own defaults stay otherwise.
                if (d.GetColor("fillColor") is { } fc) graph.FillColor = fc;
                if (d.GetColor("lineColor") is { } lc) graph.LineColor = lc;
                obj = graph;
                break;
            }
            case "text":
            case "richtext":
            {
                // A rich text field is a text field too, so both take the same settings.
                var t = type == "text" ? new UiTextField() : new UiRichTextField();
                t.AutoSize = d.GetString("autoSize") switch { "none" => UiAutoSize.None, "height" => UiAutoSize.Height, _ => UiAutoSize.Both };
                t.Font = d.GetString("font");
                t.FontSize = d.GetFloat("fontSize", 24f);
                if (d.GetColor("color") is { } c) t.Color = c;
                t.Align = UiParse.Align(d.GetString("align"));
                t.VerticalAlign = UiParse.VAlign(d.GetString("verticalAlign"));
                t.SingleLine = d.GetBool("singleLine");
                t.LineGap = d.GetFloat("lineGap", 3f);
                t.LetterSpacing = d.GetFloat("letterSpacing");
                t.Stroke = d.GetFloat("stroke");
                if (d.GetColor("strokeColor") is { } sc) t.StrokeColor = sc;
                obj = t;
                // Size first, so a fixed box wraps the text at its width.
                t.SetSize(d.GetFloat("width", t.Width), d.GetFloat("height", t.Height));
                t.Text = d.GetString("text") ?? "";
                break;
            }
            case "loader":
            {
                var l = UiObjectFactory.NewLoader();
                // The size comes first because ConstructFrom sets the URL last, which starts
                // loading at once; a loader extension can then already read the box.
                l.SetSize(d.GetFloat("width"), d.GetFloat("height"));
                l.ConstructFrom(d);
                obj = l;
                break;
            }
            case "group":
                // Its members are not listed here: each names the group in its own entry and joins
                // it in Construct.
                obj = new UiGroup();
                break;
            default:
                // Reached only for a type that CheckComponent accepts but no case here builds;
                // Construct skips such a child.
                return null;
        }
        // A child without a name gets "", which replaces the item name that Build gave it, so
        // GetChild does not find it by that.
        obj.Name = d.GetString("name") ?? "";
        obj.SetPosition(d.GetFloat("x"), d.GetFloat("y"));
        // A missing side keeps its current value: "width" 200 on a 100 by 40 image gives 200 by
        // 40. Text that sizes itself both ways is left out, as its size follows from its content.
        if (obj is not UiTextField { AutoSize: UiAutoSize.Both } && (d.Has("width") || d.Has("height")))
            obj.SetSize(d.GetFloat("width", obj.Width), d.GetFloat("height", obj.Height));
        obj.SetScale(d.GetFloat("scaleX", 1f), d.GetFloat("scaleY", 1f));
        obj.Alpha = d.GetFloat("alpha", 1f);
        obj.Visible = d.GetBool("visible", true);
        obj.Touchable = d.GetBool("touchable", true);
        // Cut to a whole number. It is set before Construct adds the child, so AddChild can put it
        // in its sorted place straight away.
        obj.SortingOrder = (int)d.GetFloat("sortingOrder");
        return obj;
    }

    /// <summary>
    /// Forgets packages and queued builds without calling Unload, so no texture is destroyed and no
    /// font unregistered here.
    /// </summary>
    internal static void Reset()
    {
        All.Clear();
        Pending.Clear();
    }

    public override string ToString() => $"UI package \"{Name}\" ({Id})";
}
