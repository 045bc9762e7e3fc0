/*
 * Checks the size text of MockAddressableLoader, the countdown of AutoUpload and the placing of a
 * Dialog bubble; only the bubble test needs the player's frames.
 */
using System.Numerics;
using Platform.Engine;

namespace Velmar.Tests.host.devtest;

public sealed class DevTestSceneTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();

    public void Dispose() => player.Dispose();

    /// <summary>
    /// Whole thousands are cut off, not rounded, and K lasts through 1000: 1,000,999 is still
    /// "1000K", 1,001,000 becomes "1M".
    /// </summary>
    [Theory]
    [InlineData(999, "0K")]
    [InlineData(500_000, "500K")]
    [InlineData(1_000_999, "1000K")]
    [InlineData(1_001_000, "1M")]
    [InlineData(5_000_000, "5M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(1_050_000_000, "1.05G")]
    [InlineData(5_000_000_000, "5G")]
    public void Update_sizes_read_in_decimal_units(long bytes, string text) =>
        Assert.Equal(text, MockAddressableLoader.SizeText(bytes));

    /// <summary>
    /// A time already past counts towards the next day: 09:00 is minute 540, and 540 - 600 + 1440 =
    /// 1380.
    /// </summary>
    [Theory]
    [InlineData("10:30", 600.0, 30f)]
    [InlineData("10:00", 600.0, 0f)]
    [InlineData("09:00", 600.0, 1380f)] // through midnight
    [InlineData("0:15", 1425.0, 30f)]
    public void The_countdown_runs_to_the_typed_time_of_day(string typed, double nowMinutes, float minutes) =>
        Assert.Equal(minutes, AutoUpload.MinutesUntil(typed, TimeSpan.FromMinutes(nowMinutes))!.Value, 3);

    /// <summary>
    /// Null, not zero, marks unusable text, since zero is a valid answer for the present minute.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("10")]
    [InlineData("a:b")]
    [InlineData("-1:30")]
    public void A_typed_time_that_is_not_hours_and_minutes_leaves_the_countdown(string typed) =>
        Assert.Null(AutoUpload.MinutesUntil(typed, TimeSpan.Zero));

    [Fact]
    public void A_bubble_follows_its_root_after_the_frame_and_stays_put_without_one()
    {
        var dialog = new SceneObject("bubble").AddComponent<Dialog>();
        dialog.Transform.Position = new Vector3(9, 9, 9);
        player.Step(1f / 60);
        Assert.Equal(new Vector3(9, 9, 9), dialog.Transform.Position);

        var root = new SceneObject("hero");
        root.Transform.Position = new Vector3(1, 2, 3);
        dialog.root = root;
        dialog.disPos = new Vector3(0, 1.5f, 0);
        player.Step(1f / 60);
        // The bubble sits at root plus disPos: 2 + 1.5 = 3.5 on the y axis.
        Assert.Equal(new Vector3(1, 3.5f, 3), dialog.Transform.Position);
        // Turning the forward axis shows the facing: it must end up pointing along negative z.
        var forward = Vector3.Transform(Vector3.UnitZ, dialog.Transform.Rotation);
        Assert.Equal(-1f, forward.Z, 4);
    }
}
