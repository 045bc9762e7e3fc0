/// <summary>When an event-map dispatch releases the next queued event.</summary>
public enum DequeueType
{
    /// <summary>Never.</summary>
    DontDequeue = 0,

    /// <summary>When the dispatch queued at least one event.</summary>
    Dequeue = 1,

    /// <summary>When it queued something and the live queue now holds exactly what it queued.</summary>
    AllNewDequeue = 2,

    /// <summary>When it queued something and the queue and the stash were both empty before it.</summary>
    EmptyQueueDequeue = 3,
}
