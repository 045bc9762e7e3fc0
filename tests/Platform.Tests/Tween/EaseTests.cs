/*
 * Pins the ease functions by calling them directly with a progress from 0 to 1, with no player or
 * tween involved. One test runs over the whole enum and checks the ends, another compares chosen
 * points with known values, and the last guards a number that saved data relies on.
 */
using Platform.Tween;

namespace Platform.Tests.Tween;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a change here. The unset
    /// value is among them and must also run from 0 to 1.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // Compared without a tolerance: an ease whose formula only comes near 0 or 1 at the ends
        // would leave a finished tween slightly off its end value.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Catches a curve that reaches 1 only by a jump at the very end. The range leaves room for
        // steep finishes, such as in-circ, which is still at about 0.955 here.
        Assert.InRange(Eases.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }

    /// <summary>
    /// Values are compared to four decimals. An out ease mirrors its in ease, out(t) = 1 - in(1 -
    /// t): out-cubic at 0.25 is 1 - 0.75³ = 0.578125. In-out eases squeeze both halves: in-out-quad
    /// at 0.25 is 2 · 0.25² = 0.125. Back and elastic eases leave the range 0 to 1, so results must
    /// not be clamped; out-bounce at 0.36364, which is 1/2.75, is its first touch of 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBounce, 0.36364f, 1f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    // Quarter and three-quarter points, where a mirrored or swapped half gives another value.
    [InlineData(Ease.OutSine, 0.25f, 0.382683f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InOutSine, 0.75f, 0.853553f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.062500f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.25f, 0.003906f)]
    [InlineData(Ease.OutQuart, 0.25f, 0.683594f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.031250f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.968750f)]
    [InlineData(Ease.InQuint, 0.25f, 0.000977f)]
    [InlineData(Ease.OutQuint, 0.25f, 0.762695f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.25f, 0.005524f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.25f, 0.031754f)]
    [InlineData(Ease.OutCirc, 0.25f, 0.661438f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.066987f)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.933013f)]
    [InlineData(Ease.InElastic, 0.25f, -0.005524f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.911612f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.011969f)]
    [InlineData(Ease.InOutElastic, 0.75f, 0.988031f)]
    [InlineData(Ease.OutBack, 0.25f, 0.817410f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099682f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.099682f)]
    [InlineData(Ease.InBounce, 0.25f, 0.027344f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.472656f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.117188f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.882812f)]
    public void FixedPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    /// <summary>
    /// Scenes store the ease as a number, so inserting or reordering enum members ahead of this one
    /// would silently change the ease of saved tweens.
    /// </summary>
    [Fact]
    public void OutQuadKeepsTheNumberStoredInSceneData() => Assert.Equal(6, (int)Ease.OutQuad);
}
