using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>
/// The state's allocator: Lua's own, behind a count of the bytes the state holds, in the native helper
/// (<c>pw_alloc</c>), so an allocation never enters C#; this class owns the budget it counts in. While Lua code runs,
/// a request that would pass the limit is refused, which Lua turns into its "not enough memory" error after an
/// emergency collection. While C# works on the state (between calls, inside a bound method) nothing is refused,
/// because a failed allocation there would raise across managed frames; that work is small and bounded.
/// </summary>
sealed unsafe class MemoryBudget : IDisposable
{
    /// <summary>The leading fields of pw_budget in the native helper, field for field.</summary>
    internal struct Block
    {
        public long Used;
        public long Limit;
        public int Enforcing;
    }

    Block* _block;

    /// <summary>Puts the budget in front of the state's allocator; <paramref name="limit"/> 0 counts without refusing.</summary>
    public MemoryBudget(IntPtr l, long limit)
    {
        void* data;
        IntPtr original = LuaApi.GetAllocator(l, &data);
        long used = LuaApi.Gc(l, LuaApi.GcCountKb, 0) * 1024L + LuaApi.Gc(l, LuaApi.GcCountRemainder, 0);
        _block = LuaHelper.NewBudget(original, data, used, limit <= 0 ? long.MaxValue : limit);
        if (_block == null) throw new OutOfMemoryException("no memory for the Lua state's budget");
        LuaApi.SetAllocator(l, LuaHelper.Allocator, _block);
    }

    public long Limit => _block->Limit;

    /// <summary>The bytes the state holds, as the budget counted them.</summary>
    public long Used => _block->Used;

    /// <summary>Whether requests past the limit are refused now; returns the previous setting.</summary>
    public bool Enforce(bool on)
    {
        bool previous = _block->Enforcing != 0;
        _block->Enforcing = on ? 1 : 0;
        return previous;
    }

    /// <summary>Only after the state is closed: its last frees still come here.</summary>
    public void Dispose()
    {
        if (_block == null) return;
        LuaHelper.FreeBudget(_block);
        _block = null;
    }
}
