/// <summary>A plain object made on first use, without a lock (all users run on the main thread).</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? sInstance;

    public static T Instance => GetInstance();

    public static T GetInstance() => sInstance ??= new T();

    /// <summary>Forgets the object; nothing is called on it, and the next access makes a new one.</summary>
    public static void Dispose() => sInstance = null;
}
