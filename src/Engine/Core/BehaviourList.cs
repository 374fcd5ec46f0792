namespace Pinwheel;

/// <summary>
/// Behaviours that receive one per-frame call. Removal leaves a hole (so a pass in progress is not
/// disturbed); holes are closed after the pass. Additions during a pass wait for the next one.
/// </summary>
sealed class BehaviourList(BehaviourList.SlotAccess slot)
{
    public delegate ref int SlotAccess(Behaviour b);

    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    bool _hasHoles;
    int _iterating;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        ref int index = ref slot(b);
        if (index >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        index = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int index = ref slot(b);
        if (index < 0) return;
        _items[index] = null;
        index = -1;
        _hasHoles = true;
    }

    public void ForEach(Action<Behaviour> call, string what)
    {
        if (_iterating == 0 && _hasHoles) Compact();
        int count = _count;
        _iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try { call(b); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.{what} on '{b.Name}'"); }
            }
        }
        finally
        {
            _iterating--;
        }
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            _items[write] = b;
            slot(b) = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _hasHoles = false;
    }
}
