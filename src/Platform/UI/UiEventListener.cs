using Platform.Engine;

namespace Platform.UI;

/// <summary>The listeners of one event of one object; callbacks without a context are kept as such.</summary>
public sealed class UiEventListener
{
    private readonly List<Delegate> _callbacks = new();

    public bool IsEmpty => _callbacks.Count == 0;

    public void Add(Action<UiEventContext> callback) => AddCore(callback);

    public void Add(Action callback) => AddCore(callback);

    public void Remove(Action<UiEventContext> callback) => _callbacks.Remove(callback);

    public void Remove(Action callback) => _callbacks.Remove(callback);

    /// <summary>Replaces every listener with this one.</summary>
    public void Set(Action<UiEventContext> callback)
    {
        _callbacks.Clear();
        AddCore(callback);
    }

    public void Set(Action callback)
    {
        _callbacks.Clear();
        AddCore(callback);
    }

    public void Clear() => _callbacks.Clear();

    private void AddCore(Delegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!_callbacks.Contains(d)) _callbacks.Add(d);
    }

    /// <summary>Runs every listener; one that throws is logged and the others still run.</summary>
    internal void Call(UiEventContext context)
    {
        foreach (var d in _callbacks.ToArray())
        {
            LifeCycle.Guard(() =>
            {
                if (d is Action<UiEventContext> withContext) withContext(context);
                else ((Action)d)();
            });
        }
    }
}
