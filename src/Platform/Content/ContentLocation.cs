namespace Platform.Content;

/// <summary>Where one asset lives: its address, type, bundle and dependencies.</summary>
public sealed class ContentLocation
{
    internal ContentLocation(CatalogEntry entry) => Entry = entry;

    internal CatalogEntry Entry { get; }

    /// <summary>The asset's address, as the catalogue spells it.</summary>
    public string PrimaryKey => Entry.Key;

    public ContentAssetType AssetType => Entry.Type;

    /// <summary>The type a load of this location produces.</summary>
    public Type ResourceType => ContentAssetTypes.ObjectType(Entry.Type);

    public string Bundle => Entry.Bundle;

    public IReadOnlyList<string> Labels => Entry.Labels;

    public IReadOnlyList<string> Dependencies => Entry.Dependencies;

    public override string ToString() => PrimaryKey;
}

/// <summary>How the locations of several keys combine.</summary>
public enum MergeMode
{
    /// <summary>Locations of any of the keys.</summary>
    Union = 0,
    /// <summary>Locations found under every key.</summary>
    Intersection = 1,
    /// <summary>The locations of the first key only.</summary>
    UseFirst = 2,
}
