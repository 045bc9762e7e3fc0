/*
 * Turns a sprite into a textured quad and queues it as one render item. Collect gets the quad from
 * MeshFor, then lays the sprite's texture and tint over the material through a property block,
 * leaving the shared material untouched. The quad stays in local space and is cached, so moving
 * the object changes only the matrix.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Draws a sprite in the object's X-Y plane, tinted by <see cref="Color"/>, both faces, in the transparent queue.</summary>
public sealed class SpriteRenderer : Renderer
{
    private static Material? _defaultMaterial;
    private readonly MaterialPropertyBlock _spriteValues = new();
    private Mesh? _quad;
    private (Sprite? Sprite, bool FlipX, bool FlipY, int Version) _built;

    private SpriteRenderer() { }

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>What sprites draw with when no material is set: unlit, both faces, queue 3000.</summary>
    internal static Material DefaultMaterial => SeeThroughDefault(ref _defaultMaterial, "Sprites-Default");

    internal override Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix)
    {
        matrix = Transform.LocalToWorldMatrix;
        var sprite = Sprite;
        if (!sprite.IsAlive()) return null;
        // UvRect divides by the texture's size, which LoadImage can change, so the texture version
        // is part of the key.
        var key = (sprite, FlipX, FlipY, sprite.Texture.IsAlive() ? sprite.Texture.Version : 0);
        if (_quad != null && _built == key) return _quad;
        var b = sprite.Bounds;
        var (uvMin, uvMax) = sprite.UvRect;
        float u0 = uvMin.X, u1 = uvMax.X, v0 = uvMin.Y, v1 = uvMax.Y;
        // Swapping texture coordinates mirrors the picture while the corners stay put, so an
        // off-centre pivot does not shift the quad.
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        _quad ??= new Mesh("sprite");
        _quad.Vertices = [new(b.Min.X, b.Min.Y, 0f), new(b.Min.X, b.Max.Y, 0f), new(b.Max.X, b.Max.Y, 0f), new(b.Max.X, b.Min.Y, 0f)];
        _quad.Uv = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        _quad.Triangles = [0, 1, 2, 0, 2, 3];
        _built = key;
        return _quad;
    }

    internal override void Collect(Camera camera, List<RenderItem> items)
    {
        var mesh = MeshFor(camera, out var matrix);
        if (mesh == null) return;
        var material = SharedMaterial.IsAlive() ? SharedMaterial! : DefaultMaterial;
        _spriteValues.Clear();
        // Copied before the sprite's own values, so a texture or colour set under those two
        // properties in PropertyBlock is overwritten.
        if (PropertyBlock != null) _spriteValues.CopyFrom(PropertyBlock);
        _spriteValues.SetTexture(Material.MainTextureProperty, Sprite!.Texture);
        _spriteValues.SetColor(Material.ColorProperty, (Color)(Vector4)material.Color * Color);
        items.Add(new RenderItem(this, mesh, 0, matrix, material, _spriteValues));
    }
}
