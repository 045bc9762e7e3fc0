namespace Platform.Engine;

/// <summary>
/// Components that receive one per-frame hook, in registration order. Removal during a pass leaves a
/// hole that is closed after the pass, so a callback may add or remove components freely; components
/// added during a pass wait for the next one.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component?> _items = new();
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private int _holes;
    private int _passDepth;

    public CallbackList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (_getSlot(c) >= 0) return;
        _setSlot(c, _items.Count);
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = _getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(c, -1);
        _holes++;
        if (_passDepth == 0) Compact();
    }

    public void Run(Action<Component> call)
    {
        _passDepth++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try
                {
                    call(c);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                }
            }
        }
        finally
        {
            _passDepth--;
        }
        if (_passDepth == 0 && _holes > 0) Compact();
    }

    public void Clear()
    {
        foreach (var c in _items)
            if (c != null) _setSlot(c, -1);
        _items.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _setSlot(c, w);
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
