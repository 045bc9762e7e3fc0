using Platform.Engine;

/// <summary>
/// A string-keyed event queue. Events are posted from any thread and delivered once per frame on the
/// main thread, only to callbacks whose target is a live component on an object active in the hierarchy.
/// What is registered, unregistered or posted during a delivery is held back, so the lists being walked
/// stay as they are.
/// </summary>
public class UEventListener : Singleton<UEventListener>
{
    public delegate void EventCallback(EventBase evt);

    public readonly Dictionary<string, List<EventCallback>> registedCallbacks = new();
    public readonly Dictionary<string, List<EventCallback>> registedCallbacksPending = new();
    public readonly List<EventBase> lPendingEvents = new();
    public readonly List<EventBase> lEvents = new();

    public static bool isEnuming;
    public static int eventCount;

    // Unregistrations asked for during a delivery; applied as soon as it ends, so a callback that
    // unregisters itself is not called again.
    private readonly List<(string Name, EventCallback Callback)> unregistPending = new();

    public void RegistEventListener(string eventName, EventCallback callback)
    {
        lock (this)
        {
            if (!registedCallbacks.ContainsKey(eventName)) registedCallbacks[eventName] = new List<EventCallback>();
            var target = isEnuming ? registedCallbacksPending : registedCallbacks;
            if (!target.TryGetValue(eventName, out var list)) target[eventName] = list = new List<EventCallback>();
            list.Add(callback);
        }
    }

    public void UnregistEventListener(string eventName, EventCallback callback)
    {
        lock (this)
        {
            if (isEnuming) unregistPending.Add((eventName, callback));
            else RemoveFirst(eventName, callback);
        }
    }

    public void DispatchEvent(string eventName, object? eventValue)
    {
        lock (this)
        {
            if (!registedCallbacks.ContainsKey(eventName)) return;
            (isEnuming ? lPendingEvents : lEvents).Add(new EventBase(eventName, eventValue));
        }
    }

    public void DispatchEvent<T>(T evt) where T : EventBase
    {
        lock (this)
        {
            if (evt == null || !registedCallbacks.ContainsKey(evt.sEventName)) return;
            if (isEnuming)
            {
                lPendingEvents.Add(evt);
                return;
            }
            testPendingEvents();
            lEvents.Add(evt);
        }
    }

    /// <summary>One delivery step; called once per frame on the main thread.</summary>
    public void OnTick()
    {
        lock (this)
        {
            // A callback that ticks again would walk and empty the list being walked.
            if (isEnuming) return;
            if (lEvents.Count > 0)
            {
                isEnuming = true;
                try
                {
                    foreach (var evt in lEvents)
                    {
                        if (!registedCallbacks.TryGetValue(evt.sEventName, out var callbacks)) continue;
                        foreach (var callback in callbacks)
                        {
                            if (!IsLiveTarget(callback)) continue;
                            eventCount++;
                            try
                            {
                                callback(evt);
                            }
                            catch (Exception ex)
                            {
                                // One faulty listener must not stop the others nor repeat the events next frame.
                                EngineLog.Exception(ex);
                            }
                        }
                    }
                }
                finally
                {
                    lEvents.Clear();
                    isEnuming = false;
                    foreach (var (name, callback) in unregistPending) RemoveFirst(name, callback);
                    unregistPending.Clear();
                }
                return;
            }
            if (registedCallbacksPending.Count > 0)
            {
                var held = registedCallbacksPending.ToList();
                registedCallbacksPending.Clear();
                foreach (var (name, list) in held)
                    foreach (var callback in list)
                        RegistEventListener(name, callback);
            }
            testPendingEvents();
        }
    }

    private void testPendingEvents()
    {
        if (lPendingEvents.Count == 0) return;
        lEvents.AddRange(lPendingEvents);
        lPendingEvents.Clear();
    }

    private static bool IsLiveTarget(EventCallback callback) =>
        callback.Target is Component component && component.IsAlive() && component.SceneObject.ActiveInHierarchy;

    // The first live registration goes; failing that, one still held back from a delivery.
    private void RemoveFirst(string eventName, EventCallback callback)
    {
        if (registedCallbacks.TryGetValue(eventName, out var list) && Remove(list, callback)) return;
        if (registedCallbacksPending.TryGetValue(eventName, out var pending)) Remove(pending, callback);
    }

    private static bool Remove(List<EventCallback> list, EventCallback callback)
    {
        var i = list.IndexOf(callback);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    internal static void Reset()
    {
        isEnuming = false;
        eventCount = 0;
        Dispose();
    }
}
