/*
 * Fills the Android and iOS id sets with distinct texts, switches AppInfo.Platform and reads the
 * placements back, so a swapped property or a wrong set shows in the joined text. The constructor
 * and Dispose both reset ATSDKConfig, because its ids and the platform are static and outlive a
 * case.
 */
using Platform.Engine;

namespace Velmar.Tests.services.ads;

/// <summary>Every placement id of the ad network, read for the running platform.</summary>
public sealed class ATSDKConfigTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();
    /// <summary>
    /// Read while the fields initialise, before a case overwrites the platform, so Dispose can
    /// restore it.
    /// </summary>
    private readonly RuntimePlatform platform = AppInfo.Platform;

    public ATSDKConfigTests()
    {
        ATSDKConfig.Reset();
        Fill(ATSDKConfig.Android, "a");
        Fill(ATSDKConfig.IOS, "i");
    }

    public void Dispose()
    {
        ATSDKConfig.Reset();
        AppInfo.Platform = platform;
        player.Dispose();
    }

    private static void Fill(ATSDKConfig.PlatformIds ids, string prefix)
    {
        ids.AppId = prefix + "-app";
        ids.Frog = prefix + "-frog";
        ids.Brand = prefix + "-brand";
        ids.Shop = prefix + "-shop";
        ids.Resurrection = prefix + "-revive";
        ids.DarkRoom = prefix + "-dark";
    }

    /// <summary>
    /// The Linux row expects five spaces: six empty ids joined by one blank each. Join writes null
    /// and empty alike.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "a-app a-frog a-brand a-shop a-revive a-dark")]
    [InlineData(RuntimePlatform.IPhonePlayer, "i-app i-frog i-brand i-shop i-revive i-dark")]
    [InlineData(RuntimePlatform.LinuxPlayer, "     ")]
    public void Each_placement_answers_its_own_id_for_the_running_platform(RuntimePlatform running, string expected)
    {
        AppInfo.Platform = running;
        string[] ids =
        [
            ATSDKConfig.appId, ATSDKConfig.frogUnitId, ATSDKConfig.brandUnitId, ATSDKConfig.shopUnitId,
            ATSDKConfig.resurrectionUnitId, ATSDKConfig.darkRoomUnitId,
        ];
        Assert.Equal(expected, string.Join(" ", ids));
    }
}
