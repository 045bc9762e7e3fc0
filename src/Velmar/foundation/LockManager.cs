using Platform.Engine;

/// <summary>
/// Named cooldowns. A lock is held until an end time on scaled game time or on real time; expired
/// locks are released by the first question about them. While the game runs at half speed or slower
/// every lock reads as free.
/// </summary>
public static class LockManager
{
    internal static readonly Dictionary<string, LockInfo> lockMap = new();
    internal static readonly List<LockInfo> cacheList = new();

    /// <summary>Holds the lock for <paramref name="duration"/> seconds from now, replacing any earlier end and clock.</summary>
    public static void Lock(string lockName, float duration, bool isUnScaletime = false)
    {
        if (lockName == null) return;
        if (!lockMap.TryGetValue(lockName, out var info))
        {
            info = TakeRecord();
            info.lockName = lockName;
            lockMap[lockName] = info;
        }
        info.isUnScaletime = isUnScaletime;
        info.endtime = Now(isUnScaletime) + duration;
    }

    /// <summary>Takes the lock when it is free; false (and nothing changed) while it is held.</summary>
    public static bool TryLock(string lockName, float duration, bool isUnScaletime = false)
    {
        if (IsLock(lockName, 2) != 0f) return false;
        Lock(lockName, duration, isUnScaletime);
        return true;
    }

    /// <summary>Seconds left, rounded up to <paramref name="validNum"/> decimals; 0 when free.</summary>
    public static float IsLock(string lockName, int validNum = 2)
    {
        if (FrameClock.TimeScale <= 0.5f) return 0f;
        if (lockName == null || !lockMap.TryGetValue(lockName, out var info)) return 0f;
        var now = Now(info.isUnScaletime);
        if (now >= info.endtime)
        {
            UnLock(lockName);
            return 0f;
        }
        var scale = MathF.Pow(10f, validNum);
        var r = MathF.Ceiling((info.endtime - now) * scale) / scale;
        if (r <= 0f)
        {
            UnLock(lockName);
            return 0f;
        }
        return r;
    }

    /// <summary>Moves a held lock's end (a negative value shortens it); nothing for a free name.</summary>
    public static void AddTime(string lockName, float duration)
    {
        if (lockName != null && lockMap.TryGetValue(lockName, out var info)) info.endtime += duration;
    }

    public static void UnLock(string lockName)
    {
        if (lockName == null || !lockMap.Remove(lockName, out var info)) return;
        cacheList.Add(info);
    }

    private static LockInfo TakeRecord()
    {
        if (cacheList.Count == 0) return new LockInfo();
        var info = cacheList[0];
        cacheList.RemoveAt(0);
        info.endtime = 0f;
        info.isUnScaletime = false;
        info.lockName = "";
        return info;
    }

    private static float Now(bool unscaled) => unscaled ? FrameClock.RealtimeSinceStartup : FrameClock.Time;

    internal static void Reset()
    {
        lockMap.Clear();
        cacheList.Clear();
    }
}
