/*
 * Checks when the topmost blocker goes away, counting in whole player frames. The tests read one
 * flag, IsProtectBg2Shown, and rely on each new show or hide replacing whatever hide was pending.
 */
using Platform.Engine;
using Velmar.Tests.messaging;

namespace Velmar.Tests.ui.views;

public class ProtectBg2Tests : MessagingFixture
{
    [Fact]
    public void HidesAfterTheIntervalInRealTime()
    {
        FrameClock.TimeScale = 0f;
        UIManager.ShowProtectBg2(0.5f);
        // Four frames fall short of the 0.5 s and seven pass it, although scaled time stands
        // still.
        Player.RunFrames(4);
        Assert.True(UIManager.IsProtectBg2Shown);
        Player.RunFrames(3);
        Assert.False(UIManager.IsProtectBg2Shown);
    }

    [Fact]
    public void OnlyTheNewestHideActs()
    {
        UIManager.ShowProtectBg2(0.3f);
        UIManager.HideProtectBg2(0.1f);
        UIManager.ShowProtectBg2(1f);
        // Five frames are past both earlier delays, 0.3 s and 0.1 s, but short of the last one.
        Player.RunFrames(5);
        Assert.True(UIManager.IsProtectBg2Shown);
        Player.RunFrames(7);
        Assert.False(UIManager.IsProtectBg2Shown);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(5f, true)]
    public void NoPositiveIntervalOrGuideModeKeepsItUpUntilHidden(float interval, bool guide)
    {
        GameManager.isGuideMode = guide;
        // Leaves a hide pending, which the next call has to cancel even when it schedules none
        // itself.
        UIManager.ShowProtectBg2(0.1f);
        UIManager.ShowProtectBg2(interval);
        Player.RunFrames(80);
        Assert.True(UIManager.IsProtectBg2Shown);
        UIManager.HideProtectBg2(0f);
        // A delay of zero still does not hide within the call; it takes effect in a following
        // frame.
        Assert.True(UIManager.IsProtectBg2Shown);
        Player.RunFrames(2);
        Assert.False(UIManager.IsProtectBg2Shown);
    }
}
