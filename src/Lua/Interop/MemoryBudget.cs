using System.Runtime.InteropServices;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Interop;

/// <summary>
/// The state's allocator: Lua's own, behind a count of the bytes the state holds. While Lua code runs, a request
/// that would pass the limit is refused, which Lua turns into its "not enough memory" error after an emergency
/// collection. While C# works on the state (between calls, inside a bound method) nothing is refused, because a
/// failed allocation there would raise across managed frames; that work is small and bounded.
/// </summary>
sealed unsafe class MemoryBudget : IDisposable
{
    struct Block
    {
        public long Used;
        public long Limit;
        public int Enforcing;
        public delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, void*, nuint, nuint, void*> Original;
        public void* OriginalData;
    }

    Block* _block;

    /// <summary>Puts the budget in front of the state's allocator; <paramref name="limit"/> 0 counts without refusing.</summary>
    public MemoryBudget(IntPtr l, long limit)
    {
        _block = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
        void* data;
        _block->Original = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, void*, nuint, nuint, void*>)LuaApi.GetAllocator(l, &data);
        _block->OriginalData = data;
        _block->Limit = limit <= 0 ? long.MaxValue : limit;
        _block->Used = LuaApi.Gc(l, LuaApi.GcCountKb, 0) * 1024L + LuaApi.Gc(l, LuaApi.GcCountRemainder, 0);
        LuaApi.SetAllocator(l, &Allocate, _block);
    }

    public long Limit => _block->Limit;

    /// <summary>Whether requests past the limit are refused now; returns the previous setting.</summary>
    public bool Enforce(bool on)
    {
        bool previous = _block->Enforcing != 0;
        _block->Enforcing = on ? 1 : 0;
        return previous;
    }

    [UnmanagedCallersOnly]
    static void* Allocate(void* data, void* pointer, nuint oldSize, nuint newSize)
    {
        var block = (Block*)data;
        // without a block Lua passes the kind of object in oldSize, not a size
        long old = pointer == null ? 0 : (long)oldSize;
        if (newSize != 0 && block->Enforcing != 0 && (ulong)newSize > (ulong)old)
        {
            // C# may have taken the state past the limit already
            long room = block->Limit - (block->Used - old);
            if (room < 0 || (ulong)newSize > (ulong)room) return null;
        }
        void* result = block->Original(block->OriginalData, pointer, oldSize, newSize);
        if (newSize == 0) block->Used -= old;
        else if (result != null) block->Used += (long)newSize - old;
        return result;
    }

    /// <summary>Only after the state is closed: its last frees still come here.</summary>
    public void Dispose()
    {
        if (_block == null) return;
        NativeMemory.Free(_block);
        _block = null;
    }
}
