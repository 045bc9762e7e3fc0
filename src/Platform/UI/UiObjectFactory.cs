namespace Platform.UI;

/// <summary>Which classes the package builds: custom classes bound to an item URL, and one loader class for all loaders.</summary>
public static class UiObjectFactory
{
    private static readonly Dictionary<string, Func<UiComponent>> Custom = new(StringComparer.Ordinal);
    private static Func<UiLoader>? _loader;

    /// <summary>Components made from the item at <paramref name="url"/> are made by <paramref name="creator"/>.</summary>
    public static void SetPackageItemExtension(string url, Func<UiComponent> creator)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentNullException.ThrowIfNull(creator);
        Custom[url] = creator;
    }

    /// <summary>Components made from the item at <paramref name="url"/> are of <paramref name="type"/> (a component class with a public parameterless constructor).</summary>
    public static void SetPackageItemExtension(string url, Type type)
    {
        if (!typeof(UiComponent).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type} is no UI component class with a parameterless constructor.", nameof(type));
        SetPackageItemExtension(url, () => (UiComponent)Activator.CreateInstance(type)!);
    }

    public static void SetLoaderExtension(Func<UiLoader> creator) => _loader = creator ?? throw new ArgumentNullException(nameof(creator));

    public static void SetLoaderExtension(Type type)
    {
        if (!typeof(UiLoader).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type} is no loader class with a parameterless constructor.", nameof(type));
        _loader = () => (UiLoader)Activator.CreateInstance(type)!;
    }

    public static UiLoader NewLoader() => _loader?.Invoke() ?? new UiLoader();

    internal static UiComponent NewComponent(UiPackageItem item)
    {
        if (Custom.TryGetValue(item.Url, out var creator)) return creator();
        return item.Extends switch
        {
            "button" => new UiButton(),
            "label" => new UiLabel(),
            "progress" => new UiProgressBar(),
            "list" => new UiList(),
            _ => new UiComponent(),
        };
    }

    internal static void Reset()
    {
        Custom.Clear();
        _loader = null;
    }
}
