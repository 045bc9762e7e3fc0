/*
 * Checks the grid ring search, the box containment tests, colour conversion, bit access and the
 * reading and writing of numbers and vectors. Box colliders need a running engine, so a headless
 * player is started for each test and disposed after it. Calls records what the ring search passes
 * to its callback, and Box builds a collider with a given pose. Many expectations sit on edges,
 * such as points exactly on a face, the sign bit or half a colour step, because neighbouring
 * helpers treat them differently.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Velmar.Tests.foundation;

public class GridAndValuesTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Records each callback in order. Without an accept function nothing is accepted, so the
    /// search visits every cell in range and must fall back to the starting point, which is checked
    /// here.
    /// </summary>
    private static List<(int X, int Y, int Round, bool End)> Calls(Vector2Int t, int range, Func<Vector2Int, bool>? accept = null)
    {
        var calls = new List<(int, int, int, bool)>();
        var result = UStaticFuncs.FindSuitPoint(t, range, (p, round, end) =>
        {
            calls.Add((p.X, p.Y, round, end));
            return accept?.Invoke(p) ?? false;
        });
        if (accept == null) Assert.Equal(t, result);
        return calls;
    }

    [Fact]
    public void Ring_search_walks_each_ring_from_above_the_bottom_left_corner()
    {
        // The centre comes first with round -1. The round then tells the side: 0 up the left, 1
        // along the top, 2 down the right, 3 back along the bottom. A corner belongs to the side
        // that arrives at it, and the flag marks the last cell of a ring.
        Assert.Equal(new[]
        {
            (0, 0, -1, true), (-1, 0, 0, false), (-1, 1, 0, false), (0, 1, 1, false), (1, 1, 1, false),
            (1, 0, 2, false), (1, -1, 2, false), (0, -1, 3, false), (-1, -1, 3, true),
        }, Calls(new Vector2Int(0, 0), 1));

        // The centre and the 8 cells of ring 1 make the 9 skipped; ring 2 has 8*2 = 16 cells.
        var ring2 = Calls(new Vector2Int(0, 0), 2).Skip(9).ToList();
        Assert.Equal(16, ring2.Count);
        Assert.Equal((-2, -1, 0, false), ring2[0]);
        Assert.Equal((-2, -2, 3, true), ring2[^1]);
        Assert.Single(ring2, c => c.End);

        Assert.Single(Calls(new Vector2Int(4, 4), 0));
        // Ring 1 round (5, 5) runs (4, 5), (4, 6), (5, 6), (6, 6), so the corner is met before (6,
        // 5).
        Assert.Equal(new Vector2Int(6, 6), UStaticFuncs.FindSuitPoint(new Vector2Int(5, 5), 3, (p, _, _) => p.X == 6));
        Assert.Throws<ArgumentNullException>(() => UStaticFuncs.FindSuitPoint(default, 1, null!));
    }

    private static BoxCollider Box(Vector3 position = default, Vector3? euler = null, Vector3? scale = null)
    {
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = position;
        box.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        box.Transform.LocalScale = scale ?? Vector3.One;
        return box;
    }

    /// <summary>
    /// For the unit box, the low x and high y faces count as inside, while the high x and low y
    /// faces do not. The footprint takes in its edge and ignores height. In the turned box the long
    /// axis runs towards +x and -z, so an offset of (1.2, -1.2), about 1.7 long, is within the half
    /// length of 2, but (1.5, 0) strays about 1.06 sideways, past the half width of 0.5.
    /// </summary>
    public static IEnumerable<object[]> Containment() => new[]
    {
        // position, euler, scale, point, inside the box, inside its footprint
        new object[] { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(0, 0, 0), true, true },
        new object[] { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(-0.5f, 0.5f, 0.5f), true, true },
        new object[] { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(0.5f, 0, 0), false, true },
        new object[] { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(0, -0.5f, 0), false, true },
        new object[] { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(0.5f, 7, 0), false, true },
        new object[] { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(0.6f, 0, 0), false, false },
        new object[] { new Vector3(10, 0, 0), new Vector3(0, 45, 0), new Vector3(4, 1, 1), new Vector3(11.2f, 0, -1.2f), true, true },
        new object[] { new Vector3(10, 0, 0), new Vector3(0, 45, 0), new Vector3(4, 1, 1), new Vector3(11.5f, 0, 0), false, false },
    };

    [Theory]
    [MemberData(nameof(Containment))]
    public void Box_containment(Vector3 position, Vector3 euler, Vector3 scale, Vector3 point, bool inside, bool overFootprint)
    {
        var box = Box(position, euler, scale);
        Assert.Equal(inside, UStaticFuncs.PosInBounds(point, box));
        Assert.Equal(overFootprint, UStaticFuncs.PosInboundsNew(point, box));
    }

    [Fact]
    public void Box_corners_follow_the_fixed_order_and_the_footprint_is_shared()
    {
        var box = Box(new Vector3(1, 2, 3));
        box.Size = new Vector3(2, 4, 6);
        var p = UStaticFuncs.GetBoxPoints(box);
        // Centre (1, 2, 3) and size (2, 4, 6) span 0 to 2, 0 to 4 and 0 to 6. Corner 0 is at low
        // x, low y and high z.
        Assert.Equal(new Vector3(0, 0, 6), p[0]);
        Assert.Equal(new Vector3(2, 0, 6), p[1]);
        Assert.Equal(new Vector3(2, 4, 0), p[6]);
        var q = UStaticFuncs.GetBoxPointsMin(box);
        // The footprint corners lie at the height of the box's centre, y = 2, not at its bottom.
        Assert.Equal(new Vector3(0, 2, 6), q[0]);
        Assert.Equal(new Vector3(2, 2, 0), q[2]);
        // One array is reused for all boxes, so this call overwrites the corners in q. Read or
        // copy them before asking for another box.
        Assert.Same(q, UStaticFuncs.GetBoxPointsMin(Box()));

        // The x-z cross product of p1→p2 and p1→p; the height does not count.
        Assert.Equal(14f, UStaticFuncs.GetCross(new Vector3(1, 0, 2), new Vector3(4, 9, 3), new Vector3(2, -5, 7)));
        Assert.Equal(-14f, UStaticFuncs.GetCross(new Vector3(1, 0, 2), new Vector3(2, 0, 7), new Vector3(4, 0, 3)));
    }

    [Fact]
    public void Colour_packing_and_texts()
    {
        var orange = new Color(1f, 0.5f, 0f, 1f);
        // Half of 255 is 127.5: ColorToInt and ColorToString cut it to 7F, while ColorToHex rounds
        // it up to 80. Text from one helper therefore need not match another's.
        Assert.Equal(0xFF7F00, UStaticFuncs.ColorToInt(orange));
        var back = UStaticFuncs.IntToColor(0xFF7F00);
        Assert.Equal((1f, 127 / 255f, 0f, 1f), (back.R, back.G, back.B, back.A));
        Assert.Equal("#FF8000", Utility.ColorToHex(orange));
        Assert.Equal("ff7f00", Helper.ColorToString(orange));
        // Eight digits carry alpha last; six digits mean full alpha.
        Assert.Equal(new Color(1, 0, 0, 1), Helper.StringToColor("FF0000FF"));
        Assert.Equal(new Color(0, 1, 0, 1), Helper.StringToColor("00FF00"));
        // Text that is too short or unreadable gives transparent black here, whereas HexToColor
        // falls back to white. HexToColor also needs the leading # for digits and accepts colour
        // names.
        Assert.Equal(new Color(0, 0, 0, 0), Helper.StringToColor("F"));
        Assert.Equal(new Color(0, 0, 0, 0), Helper.StringToColor("zz"));
        Assert.Equal(Color.Red, Utility.HexToColor("#FF0000"));
        Assert.Equal(Color.Blue, Utility.HexToColor("blue"));
        Assert.Equal(Color.White, Utility.HexToColor("not a colour"));
        Assert.Equal(Color.White, Utility.HexToColor("FF0000"));
        Assert.Equal(0.25f, Utility.SetColorA(orange, 0.25f).A);
    }

    /// <summary>
    /// Position 1 is the lowest bit, so 5, binary 101, reads 1, 0, 1. Shift counts on an int wrap
    /// at 32, so position 33 reads position 1 again. The sign bit at 32 is spread by the arithmetic
    /// shift and reads -1.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 1)]
    [InlineData(5, 2, 0)]
    [InlineData(5, 3, 1)]
    [InlineData(5, 33, 1)]
    [InlineData(int.MinValue, 32, -1)]
    [InlineData(-1, 64, -1)]
    [InlineData(int.MaxValue, 32, 0)]
    public void Bits_are_read_from_position_one(int n, int i, int expected)
    {
        Assert.Equal(expected, n.GetTargetBit(i));
        // Only a bit that reads 1 is true: the sign bit, which reads -1, is false.
        Assert.Equal(expected == 1, n.GetTargetBoolean(i));
    }

    /// <summary>
    /// A value of 2 leaves the number alone; 0 clears, so 5 without its lowest bit is 4. Setting
    /// position 32 of zero yields int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 1, 7)]
    [InlineData(5, 2, 2, 5)]
    [InlineData(5, 1, 2, 5)]
    [InlineData(5, 1, 0, 4)]
    [InlineData(0, 32, 1, int.MinValue)]
    public void Bits_change_for_zero_and_one_only(int n, int i, int v, int expected)
    {
        Assert.Equal(expected, n.ChangeBit(i, v));
        // ChangeBit returned its result and left n unchanged; SetTargetBit alters the variable
        // itself.
        n.SetTargetBit(i, v);
        Assert.Equal(expected, n);
    }

    [Fact]
    public void Number_and_vector_texts()
    {
        Assert.Equal(new Vector3(1, 2, 3), Utility.StringToVector3("(1.0, 2.0, 3.0)"));
        Assert.Equal(Vector3.Zero, Utility.StringToVector3(""));
        Assert.Equal(Quaternion.Identity, Utility.StringToQuaternion(null!));
        Assert.Equal(new Quaternion(0, 0.5f, 0, 1), Utility.StringToQuaternion("(0, 0.5, 0, 1)"));
        // Null or empty text has a default, but text with too few parts throws.
        Assert.Throws<FormatException>(() => Utility.StringToVector3("(1, 2)"));
        Assert.Equal(0f, Utility.StringToFloat(null!));
        Assert.Equal(-2.5f, Utility.StringToFloat("-2.5"));
        // The half beyond the third decimal does not carry: the result is -1234, not -1235.
        Assert.Equal(-1234, Utility.FloatToInt_1000(-1.2345f));
        Assert.Equal(1.5f, Utility.Int_1000ToFloat(1500));
        Assert.Equal(new Vector3(1, 9, 3), Utility.MoveY(new Vector3(1, 2, 3), 9));
        Assert.Equal(new Vector2(10, 0), Utility.ClampPointToRect(new Vector2(20, -5), new Rect(0, 0, 10, 10)));
    }

    /// <summary>
    /// Both commas and bars separate, and quotes are stripped. Fewer than three parts leave the
    /// vector at its old 7, 7, 7. An unreadable part becomes 0, but an empty one becomes -1.
    /// </summary>
    [Theory]
    [InlineData("1,2", 7, 7, 7)]
    [InlineData("1|2|x", 1, 2, 0)]
    [InlineData("1|2|", 1, 2, -1)]
    [InlineData("\"1.5\",\"2\",\"3\"", 1.5, 2, 3)]
    public void LibUtils_vector_from_text(string text, double x, double y, double z)
    {
        var v = new LibUtils.Vector3(7, 7, 7);
        v.FromString(text);
        Assert.Equal((x, y, z), (v.x, v.y, v.z));
    }

    [Fact]
    public void LibUtils_vectors_write_two_decimals_and_measure_in_double()
    {
        Assert.Equal("1.00,2.50,-3.00", new LibUtils.Vector3(1, 2.5, -3).ToString());
        Assert.Equal(5d, LibUtils.Vector3.Distance(0, 0, 0, 3, 4, 0));
        Assert.Equal(5d, new LibUtils.Vector3(3, 4, 0).Distance(new LibUtils.Vector3()));
        Assert.Equal(5d, LibUtils.Vector2.Distance(0, 0, 3, 4));
        // Unequal coordinates on both sides, so a swapped axis or side gives another length.
        Assert.Equal(13d, LibUtils.Vector3.Distance(1, 2, 3, 4, 6, 15));
        Assert.Equal(13d, new LibUtils.Vector3(1, 2, 3).Distance(new LibUtils.Vector3(4, 6, 15)));
        Assert.Equal(13d, new LibUtils.Vector3(4, 6, 15).Distance(1, 2, 3));
        Assert.Equal(5d, LibUtils.Vector2.Distance(1, 2, 4, 6));
        var v2 = new LibUtils.Vector2(1.5, -2);
        Assert.Equal((1.5, -2d), (v2.x, v2.y));
        Assert.True(new LibUtils.Vector3().IsZero());
        // The zero test is exact, with no tolerance, although such a vector is written as 0.00 in
        // each place.
        Assert.False(new LibUtils.Vector3(0, 0, 1e-9).IsZero());
    }
}
