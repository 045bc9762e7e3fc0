using Platform.Engine;

namespace Velmar.Tests.foundation;

public class LockManagerTests
{
    private static HeadlessPlayer Start()
    {
        var p = HeadlessPlayer.Start(0.1f);
        LockManager.Reset();
        FrameClock.MaximumDeltaTime = 100f;
        return p;
    }

    [Fact]
    public void TryLockTimeline()
    {
        using var p = Start();
        p.Step(10f);
        Assert.True(LockManager.TryLock("a", 1f));
        p.Step(0.5f);
        Assert.False(LockManager.TryLock("a", 1f));
        Assert.Equal(0.5f, LockManager.IsLock("a"), 5);
        p.Step(0.5f);
        Assert.Equal(0f, LockManager.IsLock("a"));
        Assert.False(LockManager.lockMap.ContainsKey("a"));
        Assert.True(LockManager.TryLock("a", 1f));
    }

    [Theory]
    [InlineData(0.123f, 2, 0.13f)]
    [InlineData(0.2f, 0, 1f)]
    [InlineData(0.0004f, 3, 0.001f)]
    public void TimeLeftIsRoundedUp(float left, int validNum, float expected)
    {
        using var p = Start();
        LockManager.Lock("a", left);
        Assert.Equal(expected, LockManager.IsLock("a", validNum), 6);
    }

    [Fact]
    public void HalfSpeedOrSlowerReadsEveryLockFree()
    {
        using var p = Start();
        LockManager.Lock("a", 5f);
        FrameClock.TimeScale = 0.5f;
        Assert.Equal(0f, LockManager.IsLock("a"));
        Assert.True(LockManager.TryLock("a", 1f));
        FrameClock.TimeScale = 0.51f;
        Assert.Equal(1f, LockManager.IsLock("a"), 5);
    }

    [Fact]
    public void RealTimeLockCountsThroughAPause()
    {
        using var p = Start();
        LockManager.Lock("real", 1f, isUnScaletime: true);
        LockManager.Lock("game", 1f);
        FrameClock.TimeScale = 0f;
        p.Step(2f);
        Assert.Equal(0f, LockManager.IsLock("game"));
        FrameClock.TimeScale = 1f;
        Assert.Equal(0f, LockManager.IsLock("real"));
        Assert.Equal(1f, LockManager.IsLock("game"), 5);
    }

    [Fact]
    public void AddTimeMovesOnlyHeldLocks()
    {
        using var p = Start();
        LockManager.AddTime("free", 5f);
        Assert.Equal(0f, LockManager.IsLock("free"));
        LockManager.Lock("a", 1f);
        LockManager.AddTime("a", -2f);
        Assert.Equal(0f, LockManager.IsLock("a"));
        Assert.Empty(LockManager.lockMap);
        Assert.Single(LockManager.cacheList);
    }

    [Fact]
    public void ReusedRecordTakesTheNewClock()
    {
        using var p = Start();
        LockManager.Lock("u", 1f, isUnScaletime: true);
        LockManager.UnLock("u");
        LockManager.Lock("s", 1f);
        Assert.Empty(LockManager.cacheList);
        // Real time alone moves on: a record still on the real clock would have expired.
        Player.Step(0f, 5f);
        Assert.Equal(1f, LockManager.IsLock("s"), 5);
    }

    [Fact]
    public void StopwatchesLogOnlyWhenEnabled()
    {
        SwatchManager.Reset();
        var lines = new List<string>();
        SwatchManager.Output = lines.Add;
        SwatchManager.Start("a");
        SwatchManager.Log("a", 1);
        Assert.Empty(lines);
        Assert.Empty(SwatchManager.swatchDic);

        SwatchManager.isEnable = true;
        SwatchManager.Start("a");
        var first = SwatchManager.swatchDic["a"];
        SwatchManager.Start("a");
        Assert.Same(first, SwatchManager.swatchDic["a"]);
        SwatchManager.Stop("a");
        SwatchManager.Log("a", 2.5, null);
        SwatchManager.Log("missing");
        SwatchManager.Destory("a");
        SwatchManager.Log("a");
        Assert.Single(lines);
        Assert.Matches(@"^Stopwatch：a -- [0-9.E-]+ ms 2\.5  $", lines[0]);
        SwatchManager.Reset();
    }
}
