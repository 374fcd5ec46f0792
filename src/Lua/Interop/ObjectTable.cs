namespace Pinwheel.Lua.Interop;

/// <summary>
/// The C# objects that Lua holds as userdata, by slot. A userdata carries only its slot; the object stays
/// reachable here until Lua collects the userdata. An object pushed again while its old userdata awaits
/// collection gets a new slot, so the late __gc of the old one releases only its own slot.
/// </summary>
sealed class ObjectTable
{
    object?[] _objects = new object?[256];
    readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    readonly Stack<int> _freeSlots = new();
    int _next = 1;

    public int Count => _slotOf.Count;

    public object? Get(int slot) => (uint)slot < (uint)_objects.Length ? _objects[slot] : null;

    public bool TryGetSlot(object o, out int slot) => _slotOf.TryGetValue(o, out slot);

    public int Add(object o)
    {
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _next++;
        if (slot >= _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        _objects[slot] = o;
        _slotOf[o] = slot;
        return slot;
    }

    public void Release(int slot)
    {
        if (Get(slot) is not { } o) return;
        _objects[slot] = null;
        if (_slotOf.TryGetValue(o, out int current) && current == slot) _slotOf.Remove(o);
        _freeSlots.Push(slot);
    }

    public void Clear()
    {
        Array.Clear(_objects);
        _slotOf.Clear();
        _freeSlots.Clear();
        _next = 1;
    }
}
