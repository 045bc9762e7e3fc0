namespace Platform.Engine;

/// <summary>Base of loaded data (textures, clips, materials, templates...). Destroying it only marks it dead.</summary>
public abstract class Asset : EngineObject
{
    protected Asset(string? name = null) : base(name) { }

    internal override void DestroyCore()
    {
        OnAssetDestroyed();
        MarkDestroyed();
    }

    /// <summary>Frees what the asset holds; called once when it is destroyed.</summary>
    protected virtual void OnAssetDestroyed() { }
}
