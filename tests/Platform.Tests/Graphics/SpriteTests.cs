/*
 * Checks how a sprite turns a pixel rect, a pivot and a scale into world bounds and texture
 * coordinates, and how the sprite renderer turns these into a four-cornered mesh. The first and
 * last tests use the same rect and pivot, so the mesh corners can be compared with the sprite's
 * own bounds.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class SpriteTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    [Fact]
    public void A_sprite_measures_its_rect_in_world_units_round_its_pivot_and_maps_it_to_texture_coordinates()
    {
        var texture = new Texture2D(200, 100, "sheet");
        // At 20 pixels per unit, 80 x 60 pixels measure 4 x 3 units. The pivot is the origin: a
        // quarter of the width lies left of it (-1 to 3) and the full height below it (-3 to 0).
        var sprite = Sprite.Create(texture, new Rect(40f, 20f, 80f, 60f), new Vector2(0.25f, 1f), pixelsPerUnit: 20f);
        Assert.Equal("sheet", sprite.Name);
        Assert.Equal(new Vector2(4f, 3f), sprite.Size);
        Assert.Equal(new Vector3(-1f, -3f, 0f), sprite.Bounds.Min);
        Assert.Equal(new Vector3(3f, 0f, 0f), sprite.Bounds.Max);
        // Pixel edges over texture size: 40 / 200 and 20 / 100 for the lower corner, 120 / 200 and
        // 80 / 100 for the upper.
        Assert.Equal((new Vector2(0.2f, 0.2f), new Vector2(0.6f, 0.8f)), sprite.UvRect);

        var whole = Sprite.Create(texture);
        Assert.Equal(new Rect(0f, 0f, 200f, 100f), whole.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), whole.Pivot);
        // Without a scale argument 100 pixels make one unit, so 200 x 100 pixels give 2 x 1.
        Assert.Equal(new Vector2(2f, 1f), whole.Size);
        Assert.Equal(new Vector3(-1f, -0.5f, 0f), whole.Bounds.Min);
    }

    [Fact]
    public void A_rect_is_clipped_to_the_texture_and_one_without_pixels_or_a_bad_scale_is_refused()
    {
        var texture = new Texture2D(64, 32);
        // Runs from -8 to 32 across and 16 to 56 up; clipping to 64 x 32 leaves 0 to 32 and 16 to
        // 32.
        var clipped = Sprite.Create(texture, new Rect(-8f, 16f, 40f, 40f), Vector2.Zero);
        Assert.Equal(Rect.MinMaxRect(0f, 16f, 32f, 32f), clipped.Rect);
        Assert.Equal((new Vector2(0f, 0.5f), new Vector2(0.5f, 1f)), clipped.UvRect);

        // This rect starts at the right edge and the next ends at the left edge (-20 + 20 = 0), so
        // neither holds a pixel.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(64f, 0f, 10f, 10f), Vector2.Zero));
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(-20f, 0f, 20f, 10f), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f), Vector2.Zero, 0f));
        // NaN fails every ordered comparison, so a plain "zero or less" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f), Vector2.Zero, float.NaN));
    }

    [Fact]
    public void A_sprite_renderer_lays_the_sprite_round_its_pivot_and_flips_its_texture_coordinates()
    {
        var texture = new Texture2D(200, 100);
        var sprite = Sprite.Create(texture, new Rect(40f, 20f, 80f, 60f), new Vector2(0.25f, 1f), pixelsPerUnit: 20f);
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        var mesh = renderer.MeshFor(null, out _)!;
        // Corners go bottom left, top left, top right, bottom right, and the texture coordinates
        // follow the same order.
        Assert.Equal([new Vector3(-1f, -3f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(3f, -3f, 0f)], mesh.Vertices);
        Assert.Equal([new Vector2(0.2f, 0.2f), new Vector2(0.2f, 0.8f), new Vector2(0.6f, 0.8f), new Vector2(0.6f, 0.2f)], mesh.Uv);

        renderer.FlipX = true;
        // FlipX swaps 0.2 and 0.6 in u and leaves v alone; FlipY below swaps 0.2 and 0.8 in v.
        Assert.Equal([new Vector2(0.6f, 0.2f), new Vector2(0.6f, 0.8f), new Vector2(0.2f, 0.8f), new Vector2(0.2f, 0.2f)], renderer.MeshFor(null, out _)!.Uv);
        renderer.FlipX = false;
        renderer.FlipY = true;
        Assert.Equal([new Vector2(0.2f, 0.8f), new Vector2(0.2f, 0.2f), new Vector2(0.6f, 0.2f), new Vector2(0.6f, 0.8f)], renderer.MeshFor(null, out _)!.Uv);

        renderer.Sprite = null;
        Assert.Null(renderer.MeshFor(null, out _));
    }
}
