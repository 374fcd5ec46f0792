/*
 * Binds Lua 5.4 C functions to C# one for one, with small helpers for index arithmetic and symbol
 * lookup. Values pass through the Lua stack: a caller pushes operands, makes the call, then reads
 * and pops what it left, so an import's stack effect matters as much as its signature. A state
 * begins with NewState and ends with Close, after which its pointers are dead. Export serves
 * native code that needs raw function addresses instead of these imports.
 */
using System.Runtime.InteropServices;

namespace Pinwheel.Lua.Native;

/// <summary>
/// The Lua 5.4 C API as shipped in KeraLua's native library. Calls marked <c>SuppressGCTransition</c>
/// run no Lua code, no collector step and no allocation, so no callback into C# (a __gc, say) can happen
/// inside them. Everything else may run a collector
/// step; nothing here is ever called where it could raise outside a protected call.
/// </summary>
static unsafe partial class LuaApi
{
    const string Library = "lua54";

    /// <summary>
    /// Lua's pseudo-index for the registry: its stack limit of 1,000,000 negated, less 1000, giving
    /// -1001000, which no real stack index reaches.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int GlobalsSlot = 2;
    public const int MultipleResults = -1;
    public const int Ok = 0;
    public const int MemoryError = 4;
    public const int GcCollect = 2;
    /// <summary>
    /// Lua reports its memory in two parts: 3 from GcCountKb and 100 from GcCountRemainder mean 3 *
    /// 1024 + 100 = 3172 bytes.
    /// </summary>
    public const int GcCountKb = 3;
    public const int GcCountRemainder = 4;

    /// <summary>
    /// Upvalues count from 1 and lie just below the registry index, so UpvalueIndex(1) is -1001001.
    /// It has meaning only inside a running C closure.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [LibraryImport(Library, EntryPoint = "luaL_newstate")] public static partial IntPtr NewState();
    [LibraryImport(Library, EntryPoint = "lua_close")] public static partial void Close(IntPtr l);
    [LibraryImport(Library, EntryPoint = "lua_getallocf"), SuppressGCTransition] public static partial IntPtr GetAllocator(IntPtr l, void** userData);
    /// <summary>
    /// The state already owns blocks from the previous allocator, so the new one must be able to
    /// resize and free those too.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_setallocf"), SuppressGCTransition] public static partial void SetAllocator(IntPtr l, delegate* unmanaged<void*, void*, nuint, nuint, void*> allocator, void* userData);

    public const int HookCountMask = 8;
    /// <summary>
    /// With HookCountMask the hook runs after every count instructions. It belongs to one Lua
    /// thread, though new coroutines copy it from their creator; a mask of 0 turns it off.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_sethook")] public static partial void SetHook(IntPtr l, IntPtr hook, int mask, int count);
    [LibraryImport(Library, EntryPoint = "lua_gethook"), SuppressGCTransition] public static partial IntPtr GetHook(IntPtr l);
    [LibraryImport(Library, EntryPoint = "lua_tothread"), SuppressGCTransition] public static partial IntPtr ToThread(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_gettop"), SuppressGCTransition] public static partial int GetTop(IntPtr l);
    /// <summary>
    /// Keeps the GC transition because cutting the stack can run a __close metamethod, which may
    /// call into C#.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_settop")] public static partial void SetTop(IntPtr l, int index);
    /// <summary>lua_settop without the GC transition, only to drop values this code pushed itself: no to-be-closed
    /// variable is ever among them, so nothing runs and nothing allocates.</summary>
    [LibraryImport(Library, EntryPoint = "lua_settop"), SuppressGCTransition] private static partial void SetTopOfOwnValues(IntPtr l, int index);
    /// <summary>
    /// A negative index names the new top: Pop(l, 1) passes -2, leaving the value below the old
    /// top, and a count of 0 passes -1 and changes nothing.
    /// </summary>
    public static void Pop(IntPtr l, int count) => SetTopOfOwnValues(l, -count - 1);
    [LibraryImport(Library, EntryPoint = "lua_absindex"), SuppressGCTransition] public static partial int AbsIndex(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_pushvalue"), SuppressGCTransition] public static partial void PushValue(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_rotate"), SuppressGCTransition] public static partial void Rotate(IntPtr l, int index, int n);
    /// <summary>
    /// Pushes do not grow the stack themselves, so room must be reserved first; a result of 0 means
    /// it could not be.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_checkstack")] public static partial int CheckStack(IntPtr l, int n);

    [LibraryImport(Library, EntryPoint = "lua_type"), SuppressGCTransition] public static partial int Type(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_isinteger"), SuppressGCTransition] public static partial int IsInteger(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_tonumberx"), SuppressGCTransition] public static partial double ToNumber(IntPtr l, int index, int* isNumber);
    /// <summary>
    /// Numeric strings and floats with an exact integer value convert, so 3.0 gives 3, while 3.5
    /// gives 0 with isNumber set to 0. Without that flag a failure looks like a real 0.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_tointegerx"), SuppressGCTransition] public static partial long ToInteger(IntPtr l, int index, int* isNumber);
    [LibraryImport(Library, EntryPoint = "lua_toboolean"), SuppressGCTransition] public static partial int ToBoolean(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_touserdata"), SuppressGCTransition] public static partial void* ToUserdata(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_topointer"), SuppressGCTransition] public static partial IntPtr ToPointer(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_rawlen"), SuppressGCTransition] public static partial ulong RawLength(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_rawequal"), SuppressGCTransition] public static partial int RawEqual(IntPtr l, int a, int b);
    /// <summary>Only for a value already known to be a string: on a number it converts in place and allocates.</summary>
    [LibraryImport(Library, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static partial byte* ToStringOfString(IntPtr l, int index, nuint* length);

    [LibraryImport(Library, EntryPoint = "lua_pushnil"), SuppressGCTransition] public static partial void PushNil(IntPtr l);
    [LibraryImport(Library, EntryPoint = "lua_pushnumber"), SuppressGCTransition] public static partial void PushNumber(IntPtr l, double n);
    [LibraryImport(Library, EntryPoint = "lua_pushinteger"), SuppressGCTransition] public static partial void PushInteger(IntPtr l, long n);
    [LibraryImport(Library, EntryPoint = "lua_pushboolean"), SuppressGCTransition] public static partial void PushBoolean(IntPtr l, int b);
    [LibraryImport(Library, EntryPoint = "lua_pushlightuserdata"), SuppressGCTransition] public static partial void PushLightUserdata(IntPtr l, void* p);
    [LibraryImport(Library, EntryPoint = "lua_pushlstring")] public static partial byte* PushLString(IntPtr l, byte* s, nuint length);
    [LibraryImport(Library, EntryPoint = "lua_pushcclosure")] public static partial void PushCClosure(IntPtr l, delegate* unmanaged<IntPtr, int> fn, int upvalues);

    /// <summary>
    /// Replaces the key on top with its value, nil when absent, skipping metamethods. The indexed
    /// value must be a table, as Lua does not check.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_rawget"), SuppressGCTransition] public static partial int RawGet(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_rawgeti"), SuppressGCTransition] public static partial int RawGetI(IntPtr l, int index, long n);
    [LibraryImport(Library, EntryPoint = "lua_rawset")] public static partial void RawSet(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_rawseti")] public static partial void RawSetI(IntPtr l, int index, long n);
    [LibraryImport(Library, EntryPoint = "lua_createtable")] public static partial void CreateTable(IntPtr l, int arrayCount, int hashCount);
    [LibraryImport(Library, EntryPoint = "lua_newuserdatauv")] public static partial void* NewUserdata(IntPtr l, nuint size, int userValues);
    [LibraryImport(Library, EntryPoint = "lua_getmetatable"), SuppressGCTransition] public static partial int GetMetatable(IntPtr l, int index);
    [LibraryImport(Library, EntryPoint = "lua_setmetatable"), SuppressGCTransition] public static partial int SetMetatable(IntPtr l, int index);
    /// <summary>
    /// Start with a nil key on top. Each call pops the key and pushes the next key and value, or
    /// returns 0 and pushes nothing at the end; pop just the value to go on.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_next")] public static partial int Next(IntPtr l, int index);
    /// <summary>Only on a table without metamethods that this code created itself.</summary>
    [LibraryImport(Library, EntryPoint = "lua_setfield")] public static partial void SetFieldOfPlainTable(IntPtr l, int index, byte* key);

    /// <summary>
    /// Pops the function and its arguments, then leaves the results, or a single error value when
    /// the status is not Ok. A messageHandler of 0 means none; otherwise it is a stack index.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_pcallk")] public static partial int PCall(IntPtr l, int args, int results, int messageHandler, IntPtr context, IntPtr continuation);
    [LibraryImport(Library, EntryPoint = "luaL_loadbufferx")] public static partial int LoadBuffer(IntPtr l, byte* buffer, nuint size, byte* chunkName, byte* mode);
    [LibraryImport(Library, EntryPoint = "lua_gc")] public static partial int Gc(IntPtr l, int what, int arg);

    /// <summary>
    /// Pops the value and returns the integer key that keeps it alive in the table. Nil is not
    /// stored and gets one fixed reference.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "luaL_ref")] public static partial int Ref(IntPtr l, int table);
    /// <summary>
    /// Frees the key for a later Ref to hand out again, so a reference kept past this call may name
    /// another value.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "luaL_unref")] public static partial void Unref(IntPtr l, int table, int reference);

    /// <summary>Pushes "chunk:line: " of the function at that level of the call stack, or "".</summary>
    [LibraryImport(Library, EntryPoint = "luaL_where")] public static partial void Where(IntPtr l, int level);

    [LibraryImport(Library, EntryPoint = "luaL_requiref")] public static partial void RequireF(IntPtr l, byte* name, IntPtr open, int global);

    /// <summary>The address of a function of the native library, such as "luaopen_string".</summary>
    public static IntPtr Export(string name) => NativeLibrary.GetExport(LibraryHandle.Value, name);

    /// <summary>
    /// Loaded once, even when threads race, and a failed load is remembered and thrown again on
    /// later use. The handle is not released here, so exported addresses stay valid.
    /// </summary>
    static readonly Lazy<IntPtr> LibraryHandle = new(() =>
        NativeLibrary.Load(Library, typeof(LuaApi).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories));

    /// <summary>Each Lua thread carries a pointer-sized block just before its state pointer, copied from the main thread.</summary>
    public static IntPtr* ExtraSpace(IntPtr l) => (IntPtr*)(l - IntPtr.Size);
}
