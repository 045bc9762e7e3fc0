using System.Text.Json;
using Platform.Engine;

namespace Platform.UI;

public enum UiItemType { Atlas, Image, Component, Font }

/// <summary>One item of a package: an atlas file, an image in an atlas, a component, or a font file.</summary>
public sealed class UiPackageItem
{
    internal UiPackageItem(UiPackage owner, string id, string name, UiItemType type, JsonElement data)
    {
        Owner = owner;
        Id = id;
        Name = name;
        Type = type;
        Data = data;
    }

    public UiPackage Owner { get; }
    public string Id { get; }
    public string Name { get; }
    public UiItemType Type { get; }

    /// <summary>"ui://" + package id + item id.</summary>
    public string Url => UiPackage.UrlPrefix + Owner.Id + Id;

    internal JsonElement Data { get; }

    /// <summary>Components: the kind they extend ("button", "label", "progress", "list"), or null.</summary>
    public string? Extends => Data.TryGetProperty("extends", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    public float Width => Data.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetSingle() : 0f;
    public float Height => Data.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number ? h.GetSingle() : 0f;

    // Images.
    internal string? AtlasId;
    internal Rect Region;
    internal Rect? Scale9;
    // Atlases and fonts.
    internal string? File;
}
