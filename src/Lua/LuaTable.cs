/*
 * Gives C# code access to one Lua table through its registry slot. The indexers and typed lookups
 * go through Get and Set, which have the runtime's Lua functions do the access in a protected
 * call, so a script error is logged and a read then gives null. Length, Pairs and GetMetaTable
 * instead work raw on the Lua stack after Begin, without running metamethods. Either way the stack
 * top must end where it started.
 */
using System.Globalization;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua;

/// <summary>A reference to a Lua table. Reads and writes honour metatables and run protected.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference) : base(state, reference, "table") { }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? this[long index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    /// <summary>The function stored under a key (found through the metatable too), or null.</summary>
    public LuaFunction? GetLuaFunction(string key)
    {
        object? value = Get(key);
        // The caller owns a returned function; another kind of value is disposed here, since a
        // table would otherwise keep its reference.
        if (value is LuaFunction f) return f;
        (value as IDisposable)?.Dispose();
        return null;
    }

    public LuaTable? GetMetaTable()
    {
        IntPtr l = Begin();
        int top = LuaApi.GetTop(l);
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, Reference);
        // GetMetatable pushes nothing when it returns 0; otherwise PopReference takes the
        // metatable off the stack into its own slot.
        LuaTable? meta = LuaApi.GetMetatable(l, -1) != 0 ? new LuaTable(State, State.PopReference()) : null;
        LuaApi.SetTop(l, top);
        return meta;
    }

    /// <summary>The border of the array part (Lua's # without metamethods).</summary>
    public int Length
    {
        get
        {
            IntPtr l = Begin();
            LuaApi.RawGetI(l, LuaApi.RegistryIndex, Reference);
            int n = (int)LuaApi.RawLength(l, -1);
            LuaApi.SetTop(l, -2);
            return n;
        }
    }

    /// <summary>Every key and value that converts to the two types (numbers and booleans become text for string).</summary>
    public Dictionary<TKey, TValue> ToDictTable<TKey, TValue>() where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        foreach (var (key, value) in Pairs())
        {
            // A pair is left out when either side does not convert. Keys can collide after
            // conversion: with string keys, 1 and "1" both become "1" and the later pair wins.
            if (Convert<TKey>(key) is TKey k && Convert<TValue>(value) is TValue v) result[k] = v;
            else (value as IDisposable)?.Dispose();
            (key as IDisposable)?.Dispose();
        }
        return result;
    }

    /// <summary>The values at 1..Length.</summary>
    public object?[] ToArray()
    {
        int n = Length;
        var values = new object?[n];
        // Lua counts from 1, and each element is its own protected read, so a failed one leaves
        // null.
        for (int i = 0; i < n; i++) values[i] = Get(i + 1);
        return values;
    }

    /// <summary>The raw key-value pairs, in Lua's order; table and function values are references to dispose.</summary>
    public List<(object Key, object? Value)> Pairs()
    {
        IntPtr l = Begin();
        var pairs = new List<(object, object?)>();
        int top = LuaApi.GetTop(l);
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, Reference);
        // A nil key makes Next start at the first pair.
        LuaApi.PushNil(l);
        while (LuaApi.Next(l, top + 1) != 0)
        {
            object? key = LuaMarshal.ToObject(State, l, -2);
            if (key != null) pairs.Add((key, LuaMarshal.ToObject(State, l, -1)));
            // Drops the value but keeps the key, which Next needs to find the following pair.
            LuaApi.SetTop(l, -2);
        }
        LuaApi.SetTop(l, top);
        return pairs;
    }

    static object? Convert<T>(object? value)
    {
        if (value is T) return value;
        if (value == null) return null;
        if (typeof(T) == typeof(string) && value is double or bool)
            return value is double d ? d.ToString("R", CultureInfo.InvariantCulture) : (bool)value ? "true" : "false";
        // ChangeType rounds halves to even, so 2.5 becomes 2 for int; 300 for byte overflows and
        // gives null.
        try { return System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return null; }
    }

    object? Get<TKey>(TKey key)
    {
        int top = State.BeginCall(State.IndexRef);
        IntPtr l = State.Pointer;
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, Reference);
        LuaMarshal.Push(State, l, key);
        // On failure CallPrepared has already restored the stack; on success the handler and the
        // result are still above top.
        if (!State.CallPrepared(top, 2, 1, $"{this}[{key}]")) return null;
        object? value = LuaMarshal.ToObject(State, l, -1);
        LuaApi.SetTop(l, top);
        return value;
    }

    void Set<TKey>(TKey key, object? value)
    {
        int top = State.BeginCall(State.SetIndexRef);
        IntPtr l = State.Pointer;
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, Reference);
        LuaMarshal.Push(State, l, key);
        LuaMarshal.Push(State, l, value);
        if (State.CallPrepared(top, 3, 0, $"{this}[{key}]")) LuaApi.SetTop(l, top);
    }

    IntPtr Begin()
    {
        State.CheckUsable();
        return State.Pointer;
    }
}
