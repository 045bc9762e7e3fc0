/*
 * Checks the axis-aligned world bounds of a box collider under position, rotation and scale, and
 * the table that maps layer names to numbers and masks. The bounds test takes its cases from Boxes
 * and needs no frame, since Bounds is read straight after the fields are set. Layer names are
 * shared static state, which Player.Reset clears.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class BoxColliderTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// The centre offset is scaled before the position is added: 1 × 2 + 1 = 3 in the second case.
    /// A quarter turn swaps the x and z sizes, and an eighth turn widens a side of 2 to 2 × √2.
    /// </summary>
    public static IEnumerable<object[]> Boxes() => new[]
    {
        // position, euler, scale, centre, size, world centre, world size
        new object[] { Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.One },
        new object[] { new Vector3(1, 2, 3), Vector3.Zero, new Vector3(2, 1, 1), new Vector3(1, 0, 0), new Vector3(1, 2, 3), new Vector3(3, 2, 3), new Vector3(2, 2, 3) },
        new object[] { Vector3.Zero, new Vector3(0, 90, 0), Vector3.One, Vector3.Zero, new Vector3(4, 1, 2), Vector3.Zero, new Vector3(2, 1, 4) },
        new object[] { Vector3.Zero, new Vector3(0, 45, 0), Vector3.One, Vector3.Zero, new Vector3(2, 1, 2), Vector3.Zero, new Vector3(2.828427f, 1, 2.828427f) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void World_bounds_hold_the_transformed_box(Vector3 position, Vector3 euler, Vector3 scale, Vector3 center, Vector3 size, Vector3 worldCenter, Vector3 worldSize)
    {
        var box = new SceneObject("b").AddComponent<BoxCollider>();
        box.Transform.Position = position;
        box.Transform.LocalEulerAngles = euler;
        box.Transform.LocalScale = scale;
        box.Center = center;
        box.Size = size;
        var b = box.Bounds;
        Assert.True(Vector3.Distance(worldCenter, b.Center) < 1e-4f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(worldSize, b.Size) < 1e-4f, $"size {b.Size}");
    }

    [Fact]
    public void Layers_map_names_and_masks()
    {
        Layers.Define(8, "EnemyWall");
        Assert.Equal(8, Layers.NameToLayer("EnemyWall"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        // Lookup is case-sensitive, and an unknown name gives -1.
        Assert.Equal(-1, Layers.NameToLayer("enemywall"));
        Assert.Equal("", Layers.LayerToName(40));
        // Default is layer 0, so bit 1; an unknown name adds no bit, so the mask is 257.
        Assert.Equal(1 | 1 << 8, Layers.GetMask("Default", "EnemyWall", "Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "x"));
        // Names defined at run time must not outlive a reset.
        Player.Reset();
        Assert.Equal(-1, Layers.NameToLayer("EnemyWall"));
    }
}
