/*
 * Pins how TimerManager hands out, ticks and takes back pooled timers, with a headless player
 * stepped by hand. Get returns a running timer that chained calls configure, and each frame makes
 * one pass over mTimers, newest first. A timer whose loops are used up, or that is killed, moves
 * to cacheList, and a later Get may hand out the same object to a new owner. Many tests therefore
 * kill, make or reissue timers inside callbacks, while a pass is under way. Each test begins with
 * Start, which gives it a clean manager.
 */
using Platform.Engine;

namespace Velmar.Tests.foundation;

public class TimerManagerTests
{
    private static HeadlessPlayer Start()
    {
        var p = HeadlessPlayer.Start(0.1f);
        TimerManager.Reset();
        // Steps here are as long as 2.5 s; the limit on a frame's time is raised so that the clock
        // does not shorten them.
        FrameClock.MaximumDeltaTime = 10f;
        return p;
    }

    /// <summary>
    /// Writes each life event to the log in the order it fires, so that a test can compare the
    /// whole sequence as one text. The timer is returned for further setup.
    /// </summary>
    private static Timer Recorded(float duration, List<string> log, string name = "") =>
        TimerManager.Get(duration)
            .OnStart(_ => log.Add(name + "start"))
            .OnComplete(_ => log.Add(name + "complete"))
            .OnEnd(_ => log.Add(name + "end"))
            .OnKill(_ => log.Add(name + "kill"));

    /// <summary>
    /// The loop count is the number of repeats after the first completion: 0 completes once and 2
    /// completes three times, each followed by end and kill. -1 repeats until it is killed.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "start,complete,end,kill")]
    [InlineData(2, 5, "start,complete,complete,complete,end,kill")]
    [InlineData(-1, 5, "start,complete,complete,complete,complete,complete")]
    public void LoopCountsGiveCompletionsThenEndAndKill(int loops, int frames, string expected)
    {
        using var p = Start();
        var log = new List<string>();
        var timer = Recorded(1f, log).SetLoops(loops);
        for (var i = 0; i < frames; i++) p.Step(1f);
        Assert.Equal(expected, string.Join(",", log));
        // Only the endless timer is still running here. Kill reports kill without end, and the
        // further step shows that nothing fires afterwards.
        if (loops >= 0) return;
        timer.Kill();
        p.Step(1f);
        Assert.Equal(expected + ",kill", string.Join(",", log));
    }

    [Fact]
    public void OneCompletionPerFrameWithTheOvershootCarried()
    {
        using var p = Start();
        var log = new List<string>();
        var timer = Recorded(1f, log).SetLoops(-1);
        // 2.5 s holds two whole rounds, but a frame completes at most one: 2.5 - 1 leaves 1.5. The
        // next frame adds no time, yet 1.5 still exceeds the duration, so it completes again and
        // leaves 0.5.
        p.Step(2.5f);
        Assert.Equal(1.5f, timer.time, 4);
        p.Step(0f);
        Assert.Equal(0.5f, timer.time, 4);
        Assert.Equal(2, log.Count(l => l == "complete"));
    }

    [Fact]
    public void A_NaN_duration_ends_on_its_first_frame()
    {
        using var p = Start();
        var log = new List<string>();
        // Comparisons with NaN are false, so a plain "time >= duration" test would keep this timer
        // for ever.
        Recorded(float.NaN, log);
        p.Step(0.1f);
        Assert.Equal("start,complete,end,kill", string.Join(",", log));
    }

    [Fact]
    public void ZeroDurationCompletesEveryFrame()
    {
        using var p = Start();
        var log = new List<string>();
        Recorded(0f, log).SetLoops(-1);
        p.RunFrames(3);
        Assert.Equal(3, log.Count(l => l == "complete"));
    }

    /// <summary>
    /// A negative factor is held at 0, and the factor also reaches timers that ignore the engine's
    /// time scale. Update callbacks go on at factor 0, although the time stands still. In the last
    /// case 2 frames * 0.1 s * 2 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, 0f)]
    [InlineData(-1f, true, 0f)]
    [InlineData(2f, false, 0.4f)]
    public void GlobalFactorAppliesToScaledAndUnscaledTimers(float factor, bool unscaled, float expected)
    {
        using var p = Start();
        TimerManager.SetTimeScale(factor);
        var updates = 0;
        var timer = TimerManager.Get(5f).SetUpdate(unscaled).OnUpdate(_ => updates++);
        p.RunFrames(2);
        Assert.Equal(expected, timer.time, 4);
        Assert.Equal(2, updates);
    }

    /// <summary>
    /// Unlike the manager's own factor, the engine's time scale does not touch unscaled timers:
    /// they still gain 0.2 over two frames at scale 0.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.2f)]
    [InlineData(2f, false, 0.4f)]
    public void EngineTimeScaleOnlyTouchesScaledTimers(float timeScale, bool unscaled, float expected)
    {
        using var p = Start();
        FrameClock.TimeScale = timeScale;
        var timer = TimerManager.Get(5f).SetUpdate(unscaled);
        p.RunFrames(2);
        Assert.Equal(expected, timer.time, 4);
    }

    [Fact]
    public void DurationTimeAndOwnFactorChangesAreClampedAtZero()
    {
        using var p = Start();
        var timer = TimerManager.Get(2f);
        // ChangeDuration and ChangeTime add to the present value, so 2 becomes 3 here, while
        // SetTimeScale replaces it.
        timer.ChangeDuration(1f);
        Assert.Equal(3f, timer.duration);
        timer.ChangeTime(0.5f);
        Assert.Equal(2.5f, timer.leftTime, 4);
        timer.ChangeTime(-1f);
        Assert.Equal(0f, timer.time);
        timer.SetTimeScale(-2f);
        Assert.Equal(0f, timer.timeScale);
        timer.SetTimeScale(3f);
        p.RunFrames(1);
        Assert.Equal(0.3f, timer.time, 4);
        // 3 - 5 is held at 0. The time left is 0 as well and not negative, although 0.3 s have
        // already run.
        timer.ChangeDuration(-5f);
        Assert.Equal(0f, timer.duration);
        Assert.Equal(0f, timer.leftTime);
    }

    [Fact]
    public void ManagerPauseStopsAllAndTimerPauseOnlyOne()
    {
        using var p = Start();
        var log = new List<string>();
        var a = TimerManager.Get(5f).OnUpdate(_ => log.Add("a"));
        var b = TimerManager.Get(5f).OnStart(_ => log.Add("b-start")).OnUpdate(_ => log.Add("b"));
        b.isPause = true;
        // With the manager paused not even OnStart fires. A timer's start waits for its first real
        // tick, which for b comes only after its own pause is lifted.
        TimerManager.Instance.isPause = true;
        p.RunFrames(2);
        Assert.Empty(log);
        TimerManager.Instance.isPause = false;
        p.RunFrames(1);
        Assert.Equal(new[] { "a" }, log);
        b.isPause = false;
        p.RunFrames(1);
        Assert.Equal(new[] { "a", "b-start", "b", "a" }, log);
        // The two frames under the manager's pause were not counted.
        Assert.Equal(0.2f, a.time, 4);
    }

    [Fact]
    public void KilledTimerIsReusedOnceWithItsCallbacksCleared()
    {
        using var p = Start();
        var kills = 0;
        var first = TimerManager.Get(1f).OnKill(_ => kills++);
        p.Step(0.6f);
        Assert.Equal(0.6f, first.time, 4);
        Assert.Equal(0.4f, first.leftRadio, 4);
        // Sets every option away from its default, so that the checks after the reuse can show
        // each one restored.
        first.SetLoops(3).SetTimeScale(2f).SetUpdate(true).isPause = true;
        // OnKill runs for each Kill, even on a timer already handed back, but the timer enters the
        // cache once. A second entry would give the same object to two owners, which the NotSame
        // check below would catch.
        first.Kill();
        first.Kill();
        TimerManager.Remove(first);
        Assert.Equal(2, kills);
        Assert.Single(TimerManager.Instance.cacheList);
        var second = TimerManager.Get(3f);
        var third = TimerManager.Get(3f);
        Assert.Same(first, second);
        Assert.NotSame(second, third);
        Assert.Null(second.mOnKill);
        Assert.Equal(3f, second.duration);
        Assert.Equal((0, 1f, false, false, false, true), (second.looptimes, second.timeScale, second.isIndependentUpdate, second.isPause, second.isStart, second.isUsing));
        Assert.Equal(1f, second.leftRadio);
        // A timer of no duration reports 0 as the share left, where a fresh one reports 1.
        Assert.Equal(0f, TimerManager.Get(0f).leftRadio);
        // The time the first owner ran is gone: the reused timer ends on its own full three seconds.
        var completed = 0;
        second.OnComplete(_ => completed++);
        p.Step(2.5f);
        Assert.Equal(0, completed);
        p.Step(0.5f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void NewestTimerTicksFirstAndTimersMadeDuringThePassWait()
    {
        using var p = Start();
        var order = new List<string>();
        TimerManager.Get(5f).OnUpdate(_ => order.Add("old"));
        TimerManager.Get(5f).OnUpdate(_ =>
        {
            order.Add("new");
            // Made once, during the first pass. It waits for the next pass, where it ticks first
            // as the newest.
            if (order.Count == 1) TimerManager.Get(5f).OnUpdate(_ => order.Add("made"));
        });
        p.RunFrames(1);
        Assert.Equal(new[] { "new", "old" }, order);
        p.RunFrames(1);
        Assert.Equal(new[] { "new", "old", "made", "new", "old" }, order);
    }

    [Fact]
    public void TimerKillingItselfAndAnOlderOneDuringItsTick()
    {
        using var p = Start();
        var updates = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        var a = TimerManager.Get(5f).OnUpdate(_ => updates["a"]++);
        TimerManager.Get(5f).OnUpdate(_ => updates["b"]++);
        Timer? c = null;
        c = TimerManager.Get(5f).OnUpdate(_ =>
        {
            // First tick: an older timer goes, which must not make this one tick twice; second: itself.
            if (++updates["c"] == 1) a.Kill();
            else c!.Kill();
        });
        p.RunFrames(3);
        Assert.Equal(2, updates["c"]);
        Assert.Equal(0, updates["a"]);
        // b ticks in all three frames, whatever its neighbours do.
        Assert.Equal(3, updates["b"]);
        Assert.Single(TimerManager.Instance.mTimers);
        Assert.Equal(2, TimerManager.Instance.cacheList.Count);
    }

    [Fact]
    public void TimerHandedOutAgainByItsOwnCallbackKeepsTheNewOwner()
    {
        using var p = Start();
        var log = new List<string>();
        Timer? reissued = null;
        Timer? old = null;
        // After this callback returns, the pass is still inside the tick of the old owner,
        // although the object now belongs to a new one. It must notice the change and stop, or it
        // would complete the new owner's timer in the same frame.
        old = TimerManager.Get(0.1f).OnUpdate(_ =>
        {
            old!.Kill();
            // No time at all: the old owner's pass would complete it at once if it took it for its own.
            reissued = TimerManager.Get(0f).OnComplete(_ => log.Add("new-complete")).OnKill(_ => log.Add("new-kill"));
        });
        p.RunFrames(1);
        Assert.Same(old, reissued);
        Assert.Empty(log);
        Assert.True(reissued!.isUsing);
        Assert.Contains(reissued, TimerManager.Instance.mTimers);
        // The new owner's first own tick: with zero duration it completes at once.
        p.RunFrames(1);
        Assert.Equal(["new-complete", "new-kill"], log);
    }

    [Fact]
    public void KilledInItsOwnUpdateStillCompletesWhenTimeIsUp()
    {
        using var p = Start();
        var log = new List<string>();
        Timer? t = null;
        // Killed but not handed out again, so the tick carries on: time is up in this frame, and
        // complete, end and a second kill follow. The timer still sits in the cache once.
        t = Recorded(0.1f, log).OnUpdate(_ => t!.Kill());
        p.RunFrames(2);
        Assert.Equal("start,kill,complete,end,kill", string.Join(",", log));
        Assert.Single(TimerManager.Instance.cacheList);
    }

    [Fact]
    public void ThrowingCallbacksDoNotStopTheOtherTimers()
    {
        using var p = Start();
        EngineLog.ConsoleOutput = false;
        var exceptions = 0;
        EngineLog.MessageReceived += (_, _, type) => exceptions += type == LogType.Exception ? 1 : 0;
        var ticks = 0;
        // Timers 0, 2 and 4 count, giving 3 * 2 = 6 ticks; timers 1 and 3 throw, giving 2 * 2 = 4
        // logged exceptions. A timer that throws stays in the list and runs again.
        for (var i = 0; i < 5; i++)
        {
            if (i % 2 == 0) TimerManager.Get(5f).OnUpdate(_ => ticks++);
            else TimerManager.Get(5f).OnUpdate(_ => throw new InvalidOperationException());
        }
        p.RunFrames(2);
        Assert.Equal(6, ticks);
        Assert.Equal(4, exceptions);
    }

    [Fact]
    public void OlderTimerHandedOutAgainDuringThePassWaitsForTheNextPass()
    {
        using var p = Start();
        var log = new List<string>();
        var older = TimerManager.Get(5f).OnUpdate(_ => log.Add("older"));
        TimerManager.Get(5f).OnUpdate(_ =>
        {
            if (log.Count > 0) return;
            log.Add("newer");
            older.Kill();
            // The same object now counts as made during this pass, although the pass had not
            // reached its old place. It ticks in the next frame, before the other timer, since its
            // new hand-out is the later one.
            Assert.Same(older, TimerManager.Get(5f).OnUpdate(_ => log.Add("again")));
        });
        p.RunFrames(2);
        Assert.Equal(["newer", "again"], log);
    }

    [Fact]
    public void OrderHoldsAcrossManyHandOutsAndKillsBetweenFrames()
    {
        using var p = Start();
        var order = new List<int>();
        var alive = new List<(int Name, Timer Timer)>();
        void Make(int name) => alive.Add((name, TimerManager.Get(5f).OnUpdate(_ => order.Add(name))));
        for (var i = 0; i < 100; i++) Make(i);
        foreach (var (_, t) in alive.Where(a => a.Name % 2 == 1).ToList()) t.Kill();
        alive.RemoveAll(a => a.Name % 2 == 1);
        // The first 50 of these reuse the odd timers killed above and the rest are new objects, so
        // the order must follow the hand-out and not the age of the object.
        for (var i = 100; i < 200; i++) Make(i);
        foreach (var (_, t) in alive.Where(a => a.Name % 3 == 0).ToList()) t.Kill();
        alive.RemoveAll(a => a.Name % 3 == 0);
        p.RunFrames(1);
        Assert.Equal(alive.Select(a => a.Name).Reverse(), order);
        // The list itself runs from oldest to newest; the pass walks it backwards.
        Assert.Equal(alive.Select(a => a.Timer), TimerManager.Instance.mTimers);
    }

    [Fact]
    public void PassThatGrowsTheListStillSkipsTimersHandedBackAfterwards()
    {
        using var p = Start();
        var log = new List<string>();
        var oldest = TimerManager.Get(5f).OnUpdate(_ => log.Add("oldest"));
        var older = TimerManager.Get(5f).OnUpdate(_ => log.Add("older"));
        TimerManager.Get(5f).OnUpdate(_ =>
        {
            log.Add("newest");
            if (log.Count > 1) return;
            // Makes the list grow far beyond its size at the start of the pass. What the pass
            // remembers about timers to skip must survive that growth, or the one handed out again
            // below would tick too early.
            for (var i = 0; i < 100; i++) TimerManager.Get(5f).OnUpdate(_ => log.Add("made"));
            oldest.Kill();
            older.Kill();
            Assert.Same(older, TimerManager.Get(5f).OnUpdate(_ => log.Add("again")));
        });
        p.RunFrames(1);
        Assert.Equal(["newest"], log);
        p.RunFrames(1);
        // The reissued timer was handed out after the hundred, so it ticks before them; the one
        // that made them comes last.
        Assert.Equal(["newest", "again", .. Enumerable.Repeat("made", 100), "newest"], log);
    }

    [Fact]
    public void CacheHandsBackTheOldestFirst()
    {
        using var p = Start();
        var a = TimerManager.Get(1f);
        var b = TimerManager.Get(1f);
        b.Kill();
        a.Kill();
        Assert.Same(b, TimerManager.Get(2f));
        Assert.Same(a, TimerManager.Get(2f));
    }

    [Fact]
    public void DirectUpdateAdvancesByTheFrameAndHandedBackTimersStay()
    {
        using var p = Start();
        // The pause keeps the manager's pass away, so just the direct Update calls below can move
        // the timer.
        TimerManager.Instance.isPause = true;
        var updates = 0;
        var timer = TimerManager.Get(5f).Start(0.5f).OnUpdate(_ => updates++);
        Assert.Equal(0.5f, timer.duration);
        p.Step(0.2f);
        // The argument is a factor on the frame's time: 0.2 * 2 = 0.4.
        timer.Update(2f);
        Assert.Equal(0.4f, timer.time, 4);
        timer.Kill();
        // A timer handed back ignores Update, and its last time stays readable until it is handed
        // out again.
        timer.Update(2f);
        Assert.Equal(0.4f, timer.time, 4);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void CompletionReadsTheTimeAfterTheUpdateCallback()
    {
        using var p = Start();
        var log = new List<string>();
        // The callback lifts the time past 5 within the tick, and the timer completes in that same
        // frame because the check comes after the callback.
        Recorded(5f, log).OnUpdate(t => t.ChangeTime(10f));
        p.RunFrames(1);
        Assert.Equal("start,complete,end,kill", string.Join(",", log));
    }
}
