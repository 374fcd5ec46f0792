using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>How one C# type crosses to Lua and back, and how well a Lua value fits it when choosing an overload.</summary>
abstract class Converter
{
    public const int NoMatch = 0, Loose = 1, Exact = 2;

    public abstract Type Type { get; }

    /// <summary>The name used in messages and in the API reference ("integer", "Transform", "Vector3").</summary>
    public abstract string LuaName { get; }

    public abstract int Match(LuaState state, IntPtr l, int index);

    /// <summary>The Lua types <see cref="Match"/> can accept at all, as bits of <see cref="TypeBits"/>: overloads whose
    /// parameters refuse an argument's type are out before any value is looked at.</summary>
    public virtual int AcceptedTypes => ~0;

    public static int TypeBits(params int[] luaTypes) => luaTypes.Aggregate(0, (bits, t) => bits | TypeBit(t));

    public static int TypeBit(int luaType) => 1 << (luaType + 1);

    protected static readonly int NilOrNone = TypeBits(LuaTypes.Nil, LuaTypes.None);

    public abstract void PushBoxed(LuaState state, IntPtr l, object? value);

    public abstract object? ReadBoxed(LuaState state, IntPtr l, int index);

    protected static int TypeAt(IntPtr l, int index) => LuaApi.Type(l, index);
}

abstract class Converter<T> : Converter
{
    public override Type Type => typeof(T);

    public abstract T Read(LuaState state, IntPtr l, int index);

    public abstract void Push(LuaState state, IntPtr l, T value);

    public override void PushBoxed(LuaState state, IntPtr l, object? value) => Push(state, l, (T)value!);

    public override object? ReadBoxed(LuaState state, IntPtr l, int index) => Read(state, l, index);
}
