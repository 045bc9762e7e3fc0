/*
 * Checks the named, timed locks of LockManager and the stopwatches of SwatchManager. The lock
 * tests drive the clocks by hand and then read the time left, sometimes looking into lockMap (held
 * locks) and cacheList (records kept for reuse). LockManager is static, so each lock test must
 * begin with Start, which clears what an earlier test left. The stopwatch test cannot reset its
 * switch that way, so it loads private copies of the assemblies through FreshHost and reaches them
 * by reflection.
 */
using System.Reflection;
using System.Runtime.Loader;
using Platform.Engine;

namespace Velmar.Tests.foundation;

public class LockManagerTests
{
    /// <summary>
    /// Starts the player, empties the lock tables and raises the cap on a single frame's time, so
    /// that a step such as 10 s counts in full. The caller owns the player and must dispose of it.
    /// </summary>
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
        // Moving the clock off its start makes the test fail if a lock's end were kept as a bare
        // duration instead of a point in time.
        p.Step(10f);
        Assert.True(LockManager.TryLock("a", 1f));
        p.Step(0.5f);
        Assert.False(LockManager.TryLock("a", 1f));
        Assert.Equal(0.5f, LockManager.IsLock("a"), 5);
        // The two half steps reach exactly the end of the 1 s lock. A lock is free at its end, not
        // only after it, and its entry has left lockMap once IsLock has answered.
        p.Step(0.5f);
        Assert.Equal(0f, LockManager.IsLock("a"));
        Assert.False(LockManager.lockMap.ContainsKey("a"));
        Assert.True(LockManager.TryLock("a", 1f));
    }

    /// <summary>
    /// Rounding goes up at the given number of decimals: 0.123 at 2 becomes 0.13, and 0.0004 at 3
    /// becomes 0.001. A lock that is still held therefore does not round down to 0, which would
    /// read as free.
    /// </summary>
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
        // The name counts as free at this speed, so TryLock replaces the 5 s lock with a 1 s one.
        // That is why 1 and not 5 is read once the speed passes one half.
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
        // Reads 0 because the game is paused, not because the lock ran out. The read must not drop
        // the lock, which still has its full 1 s when the speed returns.
        Assert.Equal(0f, LockManager.IsLock("game"));
        FrameClock.TimeScale = 1f;
        Assert.Equal(0f, LockManager.IsLock("real"));
        Assert.Equal(1f, LockManager.IsLock("game"), 5);
    }

    [Fact]
    public void AddTimeMovesOnlyHeldLocks()
    {
        using var p = Start();
        // Adding time to a name that is not held must not create a lock for it.
        LockManager.AddTime("free", 5f);
        Assert.Equal(0f, LockManager.IsLock("free"));
        LockManager.Lock("a", 1f);
        // 1 s less 2 s puts the end in the past, so the lock is freed and its record moves from
        // lockMap to cacheList.
        LockManager.AddTime("a", -2f);
        Assert.Equal(0f, LockManager.IsLock("a"));
        Assert.Empty(LockManager.lockMap);
        Assert.Single(LockManager.cacheList);

        // A later lock replaces the end, also with a shorter one; a positive addition lengthens it.
        LockManager.Lock("b", 5f);
        LockManager.Lock("b", 1f);
        Assert.Equal(1f, LockManager.IsLock("b"), 5);
        LockManager.AddTime("b", 0.5f);
        Assert.Equal(1.5f, LockManager.IsLock("b"), 5);
    }

    [Fact]
    public void ReusedRecordTakesTheNewClock()
    {
        using var p = Start();
        LockManager.Lock("u", 1f, isUnScaletime: true);
        LockManager.UnLock("u");
        LockManager.Lock("s", 1f);
        // An empty cache shows that the lock on "s" took over the record "u" gave back, including
        // a clock setting that had to be overwritten.
        Assert.Empty(LockManager.cacheList);
        // Real time alone moves on: a record still on the real clock would have expired.
        Player.Step(0f, 5f);
        Assert.Equal(1f, LockManager.IsLock("s"), 5);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void LockingAHeldNameAgainTakesTheNewClock(bool firstUnscaled, bool againUnscaled)
    {
        using var p = Start();
        // Game time runs 3 s ahead of real time.
        Player.Step(3f, 0f);
        LockManager.Lock("a", 2f, firstUnscaled);
        LockManager.Lock("a", 1f, againUnscaled);
        // Only the new call's clock stands still: a lock left on the first call's clock would have expired.
        if (againUnscaled) Player.Step(5f, 0f);
        else Player.Step(0f, 5f);
        Assert.Equal(1f, LockManager.IsLock("a"), 5);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, false)]
    [InlineData(RuntimePlatform.LinuxEditor, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.Android, false)]
    public void Stopwatches_work_only_when_first_used_in_the_Windows_editor(RuntimePlatform platform, bool enabled)
    {
        // The switch is fixed at the class's first use, so each case takes a fresh copy of the engine and host.
        var host = new FreshHost();
        try
        {
            // Must come before any static of SwatchManager is read, because that first read fixes
            // isEnable for this copy.
            host.SetPlatform(platform);
            var swatch = host.Type("SwatchManager");
            Assert.Equal(enabled, (bool)swatch.GetField("isEnable")!.GetValue(null)!);
            // Moves to a platform that would give the opposite answer; the switch must keep its
            // first value.
            host.SetPlatform(enabled ? RuntimePlatform.LinuxPlayer : RuntimePlatform.WindowsEditor);
            Assert.Equal(enabled, (bool)swatch.GetField("isEnable")!.GetValue(null)!);

            var lines = new List<string>();
            // Sends the stopwatch lines to a list through the non-public Output field.
            swatch.GetField("Output", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, new Action<string>(lines.Add));
            var dic = (System.Collections.IDictionary)swatch.GetField("swatchDic")!.GetValue(null)!;

            var start = swatch.GetMethod("Start")!;
            start.Invoke(null, ["a"]);
            var first = dic["a"];
            // A second Start under the same name keeps the existing stopwatch. When disabled
            // nothing is stored, and the non-generic dictionary reads a missing key as null, so
            // the comparison holds there as well.
            start.Invoke(null, ["a"]);
            Assert.Same(first, dic["a"]);
            swatch.GetMethod("Stop")!.Invoke(null, ["a"]);
            swatch.GetMethod("Log", [typeof(string), typeof(object), typeof(object)])!.Invoke(null, ["a", 2.5, null]);
            // Neither an unknown name nor, below, a removed one may write a line, which leaves the
            // single line checked when enabled.
            swatch.GetMethod("Log", [typeof(string)])!.Invoke(null, ["missing"]);
            swatch.GetMethod("Destory")!.Invoke(null, ["a"]);
            swatch.GetMethod("Log", [typeof(string)])!.Invoke(null, ["a"]);

            if (enabled)
            {
                Assert.Single(lines);
                // The elapsed time may print in exponent form, such as 1E-04, so the pattern
                // allows E and a minus sign. The null second object prints as nothing, leaving two
                // spaces at the end.
                Assert.Matches(@"^Stopwatch：a -- [0-9.E-]+ ms 2\.5  $", lines[0]);
            }
            else
            {
                Assert.Empty(lines);
                Assert.Empty(dic);
            }
        }
        finally
        {
            // Only starts the unloading; the runtime frees the copies once nothing refers to them
            // any longer.
            host.Unload();
        }
    }

    /// <summary>A private copy of the platform and host assemblies, so their statics start unset.</summary>
    private sealed class FreshHost : AssemblyLoadContext
    {
        private readonly Assembly _platform;
        private readonly Assembly _host;

        public FreshHost() : base("fresh host", isCollectible: true)
        {
            _platform = LoadFromAssemblyPath(typeof(AppInfo).Assembly.Location);
            _host = LoadFromAssemblyPath(typeof(SwatchManager).Assembly.Location);
        }

        /// <summary>
        /// Hands the host copy this context's own platform copy, so both see the platform set by
        /// SetPlatform. Null leaves every other assembly to the default context, which shares it
        /// with the tests.
        /// </summary>
        protected override Assembly? Load(AssemblyName name) =>
            name.Name == _platform.GetName().Name ? _platform : name.Name == _host.GetName().Name ? _host : null;

        public Type Type(string name) => _host.GetType(name, throwOnError: true)!;

        public void SetPlatform(RuntimePlatform platform)
        {
            // The copy's enum is a different type from the one the test was built with, so the
            // value is carried across by name.
            var info = _platform.GetType("Platform.Engine.AppInfo", throwOnError: true)!.GetProperty("Platform")!;
            info.SetValue(null, Enum.Parse(info.PropertyType, platform.ToString()));
        }
    }
}
