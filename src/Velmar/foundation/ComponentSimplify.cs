using System.Collections;
using Platform.Engine;

/// <summary>
/// Base of small scene behaviours: shortcuts on its own object, a delayed call owned by the component,
/// and a record of the message registrations made through it, dropped when the component is destroyed.
/// </summary>
public abstract class ComponentSimplify : Behaviour
{
    /// <summary>A message name with its callback; records are pooled for the whole process.</summary>
    public class MsgRecord
    {
        private static readonly Stack<MsgRecord> mMsgRecordPool = new();

        public string? Name;
        public Action<object?>? OnMsgReceived;

        public static MsgRecord Allocate(string msgName, Action<object?> onMsgReceived)
        {
            var record = mMsgRecordPool.Count > 0 ? mMsgRecordPool.Pop() : new MsgRecord();
            record.Name = msgName;
            record.OnMsgReceived = onMsgReceived;
            return record;
        }

        public void Recycle()
        {
            Name = null;
            OnMsgReceived = null;
            mMsgRecordPool.Push(this);
        }

        internal static int PoolCount => mMsgRecordPool.Count;

        internal static void ResetPool() => mMsgRecordPool.Clear();
    }

    protected readonly List<MsgRecord> mMsgRecorder = new();

    /// <summary>Called on destruction while the component's registrations are still in place.</summary>
    protected abstract void OnBeforeDestroy();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Kept for subclasses that call it; the spin lives in <see cref="SceneObjectSimplify"/>.</summary>
    public void SelfRoation() { }

    public void Identity() => PlacementSimplify.Identity(Transform);

    /// <summary>Calls <paramref name="onFinished"/> once after <paramref name="seconds"/> of game time, unless the object goes first.</summary>
    public void Delay(float seconds, Action onFinished) => StartRoutine(DelayRoutine(seconds, onFinished));

    private static IEnumerator DelayRoutine(float seconds, Action onFinished)
    {
        yield return Wait.Seconds(seconds);
        onFinished?.Invoke();
    }

    protected override void OnDestroyed()
    {
        OnBeforeDestroy();
        foreach (var record in mMsgRecorder) record.Recycle();
        mMsgRecorder.Clear();
    }
}
