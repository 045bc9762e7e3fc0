using Platform.Json;

public partial class NetworkManager
{
    /// <summary>
    /// Turns an event map {eventName: data} into events: names on the queued-event list go into
    /// <see cref="QueueEventCenter"/> under their base name (the part before the first "_"), every other one
    /// straight to <see cref="NotiCenter"/>; then the next queued event is released by the rule
    /// <paramref name="dQueueEvent"/>. A step egg appended here counts as a queued event.
    /// </summary>
    public static void DispatchEvent(JsonData? result, DequeueType dQueueEvent = DequeueType.Dequeue, int queueStack = 1, int addPushStepEgg = 1)
    {
        var wasEmpty = QueueEventCenter.IsEmptyStack();
        var queued = 0;
        if (result is { IsObject: true })
        {
            // A listener may change the map; members are taken as they stood.
            foreach (var (name, value) in result.Members.ToArray())
            {
                var data = value;
                var cut = name.IndexOf('_');
                var baseName = cut < 0 ? name : name[..cut];
                if (!QueueEventCenter.Contains(baseName))
                {
                    NotiCenter.DispatchEvent(baseName, data);
                    continue;
                }
                if (QueueEventCenter.IsAllDataContainEvent(name))
                {
                    data = QueueEventCenter.MergeQueueData(name, data);
                    LogHelper.Log("--------相同队列事件合并------{0}", name);
                }
                // The new events are shown before those that were waiting.
                if (queueStack > 0 && queued == 0) QueueEventCenter.StashAllEvent();
                QueueEventCenter.Enqueue(baseName, data);
                queued++;
            }
        }
        if (addPushStepEgg == 1 && !GameManager.isGuideMode)
        {
            QueueEventCenter.PushStepEgg(false, "");
            queued++;
        }
        var release = queued > 0 && dQueueEvent switch
        {
            DequeueType.Dequeue => true,
            DequeueType.AllNewDequeue => QueueEventCenter.Count() == queued,
            DequeueType.EmptyQueueDequeue => wasEmpty,
            _ => false,
        };
        if (release) QueueEventCenter.Dequeue();
    }
}
