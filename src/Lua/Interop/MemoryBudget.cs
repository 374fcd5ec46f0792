using System.Runtime.InteropServices;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>
/// The state's allocator: Lua's own, behind a count of the bytes the state holds, in the native helper
/// (<c>pw_alloc</c>), so an allocation never enters C#; this class owns the block it counts in. While Lua code runs,
/// a request that would pass the limit is refused, which Lua turns into its "not enough memory" error after an emergency
/// collection. While C# works on the state (between calls, inside a bound method) nothing is refused, because a
/// failed allocation there would raise across managed frames; that work is small and bounded.
/// </summary>
sealed unsafe class MemoryBudget : IDisposable
{
    /// <summary>pw_budget in the native helper, field for field.</summary>
    struct Block
    {
        public long Used;
        public long Limit;
        public int Enforcing;
        /// <summary>Lua's own allocator, which the helper calls.</summary>
        public void* Original;
        public void* OriginalData;
    }

    Block* _block;

    /// <summary>Puts the budget in front of the state's allocator; <paramref name="limit"/> 0 counts without refusing.</summary>
    public MemoryBudget(IntPtr l, long limit)
    {
        _block = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
        void* data;
        _block->Original = (void*)LuaApi.GetAllocator(l, &data);
        _block->OriginalData = data;
        _block->Limit = limit <= 0 ? long.MaxValue : limit;
        _block->Used = LuaApi.Gc(l, LuaApi.GcCountKb, 0) * 1024L + LuaApi.Gc(l, LuaApi.GcCountRemainder, 0);
        LuaApi.SetAllocator(l, LuaHelper.Allocator, _block);
    }

    public long Limit => _block->Limit;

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
        NativeMemory.Free(_block);
        _block = null;
    }
}
