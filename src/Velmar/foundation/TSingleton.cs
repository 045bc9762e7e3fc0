/// <summary>A plain object that may first be asked for from several threads: made once, under a lock.</summary>
public class TSingleton<T> where T : class, new()
{
    private static volatile T? instance;
    private static readonly object syncObj = new();

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (syncObj)
            {
                instance ??= new T();
            }
            return instance;
        }
    }
}
