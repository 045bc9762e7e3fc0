using Platform.Engine;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>The world's presentation in the player's window: a grown stat chart, a health bar over a creature, the home camera at two stops.</summary>
public sealed class WorldWindowTests
{
    private static Func<int, int, int, bool> Like(Color c, int tolerance = 12) => PlayerWindow.Near(c, tolerance);

    [Fact]
    public void The_stat_chart_grows_to_its_values_inside_its_web()
    {
        var window = PlayerWindow.Screenshot(40, "--world-sample", "chart");
        var fill = Like(WorldSample.ChartFill);
        // The camera shows 10 units over 2160 pixels: the radius of 2.2 is 475 pixels around the centre (540, 1080).
        Assert.True(window.Count(500, 1000, 580, 1160, fill) > 0.95 * 40 * 80, "The chart's centre is not filled.");
        Assert.True(window.Count(520, 640, 560, 660, fill) > 0, "The first value (1) does not reach the top of the web.");
        // The fourth value (0.4) points down: 190 pixels below the centre, so the web's bottom half-way is empty.
        Assert.True(window.Count(500, 1300, 580, 1500, fill) == 0, "The short value at the bottom reaches too far.");
        Assert.True(window.Count(0, 0, 1080, 2160, fill) > 0.25 * 540 * 1080 * 0.25, "The chart is too small.");
    }

    [Fact]
    public void The_health_bar_over_the_creature_shows_its_health_and_shield_shares()
    {
        var window = PlayerWindow.Screenshot(40, "--world-sample", "healthbar");
        var health = Like(WorldSample.Health);
        var shield = Like(WorldSample.Shield);
        var creature = Like(WorldSample.Creature, 30);
        // The bar spans x 94 to 986 with health 0.6 of it and the shield 0.5, above the creature.
        Assert.True(window.Count(130, 990, 590, 1050, health) > 0.95 * 230 * 30, "The health share is not green.");
        Assert.True(window.Count(680, 990, 960, 1050, health) == 0, "Health shows past its share.");
        Assert.True(window.Count(130, 925, 500, 965, shield) > 0.95 * 185 * 20, "The shield share is not blue.");
        Assert.True(window.Count(580, 925, 960, 965, shield) == 0, "The shield shows past its share.");
        Assert.True(window.Count(200, 1300, 860, 1700, creature) > 0.9 * 330 * 200, "The creature is not under its bar.");
    }

    [Theory]
    [InlineData(13, 0f)]     // the fish pond, where the camera starts
    [InlineData(18, -200f)]  // the kitchen, after the queued move
    public void The_home_camera_shows_the_landmark_of_its_stop(int viewType, float stopX)
    {
        var window = PlayerWindow.Screenshot(40, "--world-sample", $"home:{viewType}");
        foreach (var (x, color) in WorldSample.Landmarks)
        {
            var seen = window.Count(300, 700, 780, 1200, Like(color));
            if (x == stopX) Assert.True(seen > 0.95 * 240 * 250, $"The landmark at {x} fills only {seen} pixels of the view.");
            else Assert.True(seen == 0, $"The landmark at {x} shows at the stop {stopX}.");
        }
    }
}
