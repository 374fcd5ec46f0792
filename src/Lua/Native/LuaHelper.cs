using System.Runtime.InteropServices;
using Pinwheel.Lua.Interop;

namespace Pinwheel.Lua.Native;

/// <summary>
/// The runtime's own native helper (<c>Native/c/pinwheel_lua.c</c>, built beside the assemblies): the C function
/// behind bound members, which raises their errors in C so no longjmp crosses a managed frame; the budgeted
/// allocator; and the native <c>__index</c> of bound types. It calls Lua through the functions handed to it here,
/// taken from the library <see cref="LuaApi"/> loaded.
/// </summary>
static unsafe partial class LuaHelper
{
    const string Library = "pinwheel_lua";

    /// <summary>pw_lua_api in the C file, field for field.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Functions
    {
        public IntPtr ManagedCall, Where, Rotate, Concat, Error, ToIntegerX, ToUserdata, Type, RawLen, PushNumber, PushInteger,
            PushNil, PushValue, RawGet, SetTop, CallK, PushCClosure, NewUserdataUv, RawGetI, SetMetatable, GetMetatable, RawEqual, PushString, PushBoolean;
    }

    [LibraryImport(Library, EntryPoint = "pw_init")] private static partial void Init(Functions* functions);
    [LibraryImport(Library, EntryPoint = "pw_call_function")] private static partial IntPtr CallFunction();
    [LibraryImport(Library, EntryPoint = "pw_new_newindex_function")] private static partial IntPtr NewNewIndexFunction();
    [LibraryImport(Library, EntryPoint = "pw_operator_function")] private static partial IntPtr OperatorFunction();
    [LibraryImport(Library, EntryPoint = "pw_new_index_function")] private static partial IntPtr NewIndexFunction();
    [LibraryImport(Library, EntryPoint = "pw_allocator")] private static partial IntPtr AllocatorFunction();

    /// <summary>A budget in front of Lua's own allocator (<paramref name="original"/> with its data).</summary>
    [LibraryImport(Library, EntryPoint = "pw_budget_new")]
    public static partial MemoryBudget.Block* NewBudget(IntPtr original, void* originalData, long used, long limit);

    /// <summary>Only after the state is closed: gives the blocks kept for reuse back and frees the budget.</summary>
    [LibraryImport(Library, EntryPoint = "pw_budget_free")] public static partial void FreeBudget(MemoryBudget.Block* budget);

    /// <summary>The slot a bound object's userdata at the index holds, or -1 for any other value.</summary>
    [LibraryImport(Library, EntryPoint = "pw_object_slot"), SuppressGCTransition] public static partial int ObjectSlot(IntPtr l, int index);

    /// <summary>Pushes a new value userdata of <paramref name="size"/> bytes with the metatable held in that registry
    /// slot; returns its block. It allocates, so the collector may run (and a __gc call C#).</summary>
    [LibraryImport(Library, EntryPoint = "pw_new_value")] public static partial void* NewValue(IntPtr l, nuint size, int metatable);

    /// <summary>A C closure with upvalues (callable id, level): calls <see cref="NativeEntry"/>'s raising entry with the id and
    /// raises a failure at that call-stack level.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> Call;

    /// <summary>A C closure with upvalues (callable id, level, verb or nil for __eq): a binary operator of a bound
    /// type, which refuses two different bound types before calling as <see cref="Call"/> does.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> Operator;

    /// <summary>A C function for Lua: <c>newIndex(numberFields or nil, methods, rest)</c> makes a type's __index.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> NewIndex;

    /// <summary>A C function for Lua: <c>newNewIndex(setters, rest)</c> makes a type's __newindex.</summary>
    public static readonly delegate* unmanaged<IntPtr, int> NewNewIndex;

    /// <summary>A lua_Alloc whose data is a <see cref="MemoryBudget"/>'s block.</summary>
    public static readonly delegate* unmanaged<void*, void*, nuint, nuint, void*> Allocator;

    static LuaHelper()
    {
        var functions = new Functions
        {
            ManagedCall = (IntPtr)NativeEntry.RaisingCall,
            Where = LuaApi.Export("luaL_where"),
            Rotate = LuaApi.Export("lua_rotate"),
            Concat = LuaApi.Export("lua_concat"),
            Error = LuaApi.Export("lua_error"),
            ToIntegerX = LuaApi.Export("lua_tointegerx"),
            ToUserdata = LuaApi.Export("lua_touserdata"),
            Type = LuaApi.Export("lua_type"),
            RawLen = LuaApi.Export("lua_rawlen"),
            PushNumber = LuaApi.Export("lua_pushnumber"),
            PushInteger = LuaApi.Export("lua_pushinteger"),
            PushNil = LuaApi.Export("lua_pushnil"),
            PushValue = LuaApi.Export("lua_pushvalue"),
            RawGet = LuaApi.Export("lua_rawget"),
            SetTop = LuaApi.Export("lua_settop"),
            CallK = LuaApi.Export("lua_callk"),
            PushCClosure = LuaApi.Export("lua_pushcclosure"),
            NewUserdataUv = LuaApi.Export("lua_newuserdatauv"),
            RawGetI = LuaApi.Export("lua_rawgeti"),
            SetMetatable = LuaApi.Export("lua_setmetatable"),
            GetMetatable = LuaApi.Export("lua_getmetatable"),
            RawEqual = LuaApi.Export("lua_rawequal"),
            PushString = LuaApi.Export("lua_pushstring"),
            PushBoolean = LuaApi.Export("lua_pushboolean"),
        };
        try
        {
            Init(&functions);
        }
        catch (DllNotFoundException e)
        {
            throw new DllNotFoundException(
                "The Lua runtime's native helper libpinwheel_lua.so is not beside the assemblies; it is built from " +
                "src/Lua/Native/c with the machine's C compiler by building src/Lua.", e);
        }
        Call = (delegate* unmanaged<IntPtr, int>)CallFunction();
        Operator = (delegate* unmanaged<IntPtr, int>)OperatorFunction();
        NewIndex = (delegate* unmanaged<IntPtr, int>)NewIndexFunction();
        NewNewIndex = (delegate* unmanaged<IntPtr, int>)NewNewIndexFunction();
        Allocator = (delegate* unmanaged<void*, void*, nuint, nuint, void*>)AllocatorFunction();
    }
}
