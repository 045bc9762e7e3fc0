/*
 * Looks up sprites by exact, case-sensitive name, and takes the sprites it holds and their texture
 * down with it when destroyed.
 */
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Named sprites cut from one texture.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(Texture2D texture, IEnumerable<Sprite> sprites, string? name = null) : base(name)
    {
        Texture = texture;
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // A later sprite with the same name replaces the earlier one, so SpriteCount can be below
        // the number passed in.
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public Texture2D Texture { get; }

    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) =>
        name != null && _sprites.TryGetValue(name, out var s) && s.IsAlive() ? s : null;

    /// <summary>
    /// Unlike GetSprite, this does not filter out destroyed sprites.
    /// </summary>
    public Sprite[] GetSprites() => _sprites.Values.ToArray();

    protected override void OnAssetDestroyed()
    {
        foreach (var s in _sprites.Values) s.DestroyCore();
        Texture.DestroyCore();
    }
}
