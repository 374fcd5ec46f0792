/*
 * Moves single values between the Lua stack and C#, with one class per kind of type. Match grades
 * the value at a stack index for overload choice, Read makes the C# value or throws an error that
 * carries the index, and Push puts a value on the stack. Reference types take nil or a missing
 * argument as null and grade it Loose, while numbers, booleans and enums do not match it unless
 * NullableConverter wraps them. The converters hold only what they were constructed with, so they
 * keep nothing between calls.
 */
using System.Numerics;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

sealed class DoubleConverter : Converter<double>
{
    /// <summary>
    /// Must cover each Lua type that Match accepts, or the overload is dropped before Match runs.
    /// The initializer computes it once per converter.
    /// </summary>
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Number);
    public override string LuaName => "number";
    /// <summary>
    /// A Lua integer is only Loose, so 3 suits an int overload better than a double one. 3.5 is
    /// Exact here and NoMatch for int, and the float 3.0 is Exact for both.
    /// </summary>
    public override int Match(LuaState s, IntPtr l, int i) =>
        TypeAt(l, i) != LuaTypes.Number ? NoMatch : LuaApi.IsInteger(l, i) != 0 ? Loose : Exact;
    public override double Read(LuaState s, IntPtr l, int i) => LuaArgs.Number(l, i);
    public override void Push(LuaState s, IntPtr l, double v) => LuaApi.PushNumber(l, v);
}

sealed class SingleConverter : Converter<float>
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Number);
    public override string LuaName => "number";
    public override int Match(LuaState s, IntPtr l, int i) =>
        TypeAt(l, i) != LuaTypes.Number ? NoMatch : LuaApi.IsInteger(l, i) != 0 ? Loose : Exact;
    /// <summary>
    /// Narrowing rounds: 0.1 read here and pushed back reaches Lua as 0.10000000149011612.
    /// </summary>
    public override float Read(LuaState s, IntPtr l, int i) => (float)LuaArgs.Number(l, i);
    public override void Push(LuaState s, IntPtr l, float v) => LuaApi.PushNumber(l, v);
}

/// <summary>Integer types: a Lua integer (or a float with an exact integer value), range-checked.</summary>
sealed class IntegerConverter<T>(long min, long max) : Converter<T> where T : struct, IBinaryInteger<T>
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Number);
    public override string LuaName => "integer";
    public override unsafe int Match(LuaState s, IntPtr l, int i)
    {
        // Tested first because Lua's own integer conversion would also take the string "10". For
        // byte, 255 is Exact while 256 and 1.5 are NoMatch, which leaves 256 to a wider overload.
        if (TypeAt(l, i) != LuaTypes.Number) return NoMatch;
        int ok;
        long v = LuaApi.ToInteger(l, i, &ok);
        return ok != 0 && v >= min && v <= max ? Exact : NoMatch;
    }
    public override T Read(LuaState s, IntPtr l, int i)
    {
        long v = LuaArgs.Integer(l, i);
        // Has to come before CreateTruncating, which keeps only the low bits: 300 would become 44
        // as a byte.
        if (v < min || v > max) throw new LuaArgumentException(i, $"{v} is out of range for {typeof(T).Name} ({min}..{max})");
        return T.CreateTruncating(v);
    }
    public override void Push(LuaState s, IntPtr l, T v) => LuaApi.PushInteger(l, long.CreateTruncating(v));
}

sealed class BooleanConverter : Converter<bool>
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Boolean);
    public override string LuaName => "boolean";
    /// <summary>
    /// Lua truthiness plays no part: nil and 0 are NoMatch, not false and true.
    /// </summary>
    public override int Match(LuaState s, IntPtr l, int i) => TypeAt(l, i) == LuaTypes.Boolean ? Exact : NoMatch;
    public override bool Read(LuaState s, IntPtr l, int i) => LuaArgs.Boolean(l, i);
    public override void Push(LuaState s, IntPtr l, bool v) => LuaApi.PushBoolean(l, v ? 1 : 0);
}

sealed class StringConverter : Converter<string?>
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.String) | NilOrNone;
    public override string LuaName => "string";
    /// <summary>
    /// A number is NoMatch although Lua itself converts numbers to strings, so passing 5 does not
    /// select a string overload.
    /// </summary>
    public override int Match(LuaState s, IntPtr l, int i) => TypeAt(l, i) switch
    {
        LuaTypes.String => Exact,
        LuaTypes.Nil or LuaTypes.None => Loose,
        _ => NoMatch,
    };
    public override string? Read(LuaState s, IntPtr l, int i) => LuaArgs.OptionalString(l, i);
    public override void Push(LuaState s, IntPtr l, string? v)
    {
        if (v == null) LuaApi.PushNil(l);
        else LuaStrings.Push(l, v);
    }
}

/// <summary>Bytes cross as Lua strings, copied each way, as they do where any value is expected.</summary>
sealed class BytesConverter : Converter<byte[]?>
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.String) | NilOrNone;
    public override string LuaName => "bytes";
    public override int Match(LuaState s, IntPtr l, int i) => TypeAt(l, i) switch
    {
        LuaTypes.String => Exact,
        LuaTypes.Nil or LuaTypes.None => Loose,
        _ => NoMatch,
    };
    public override byte[]? Read(LuaState s, IntPtr l, int i)
    {
        int t = TypeAt(l, i);
        // In Lua none is -1 and nil is 0, so this one comparison covers both a missing argument
        // and an explicit nil.
        if (t <= LuaTypes.Nil) return null;
        if (t != LuaTypes.String) throw LuaArgs.Mismatch(l, i, "bytes (a string)");
        return LuaStrings.ReadBytes(l, i).ToArray();
    }
    public override void Push(LuaState s, IntPtr l, byte[]? v)
    {
        if (v == null) LuaApi.PushNil(l);
        else LuaStrings.Push(l, v);
    }
}

/// <summary>System.Object: any Lua value, as <see cref="LuaMarshal"/> converts it.</summary>
sealed class AnyConverter : Converter<object?>
{
    public override string LuaName => "any";
    /// <summary>
    /// Loose for nil and everything else, so a parameter of the value's own type grades higher than
    /// object.
    /// </summary>
    public override int Match(LuaState s, IntPtr l, int i) => Loose;
    public override object? Read(LuaState s, IntPtr l, int i) => LuaMarshal.ToObject(s, l, i);
    public override void Push(LuaState s, IntPtr l, object? v) => LuaMarshal.Push(s, l, v);
}

/// <summary>A reference to a Lua value of one type (a table or a function); nil reads as null.</summary>
sealed class LuaReferenceConverter<T>(int luaType, string luaName) : Converter<T?> where T : class
{
    public override int AcceptedTypes { get; } = TypeBits(luaType) | NilOrNone;
    public override string LuaName => luaName;
    public override int Match(LuaState s, IntPtr l, int i)
    {
        int t = TypeAt(l, i);
        return t == luaType ? Exact : t <= LuaTypes.Nil ? Loose : NoMatch;
    }
    public override T? Read(LuaState s, IntPtr l, int i)
    {
        int t = TypeAt(l, i);
        if (t <= LuaTypes.Nil) return null;
        // Turns a wrong type into an argument error with its index before the cast below could
        // fail on it.
        if (t != luaType) throw LuaArgs.Mismatch(l, i, luaName);
        return (T?)LuaMarshal.ToObject(s, l, i);
    }
    public override void Push(LuaState s, IntPtr l, T? v) => LuaMarshal.Push(s, l, v);
}

/// <summary>Enums cross as their numbers; a number that names no member is refused (unless the enum is [Flags]).</summary>
sealed class EnumConverter<T> : Converter<T> where T : struct, Enum
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Number);
    static readonly bool IsFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);
    public override string LuaName => typeof(T).Name;
    /// <summary>
    /// Looks only at the kind of number: with members 0 and 1, the integer 7 is Exact here and then
    /// refused by Read. The float 1.0 is NoMatch.
    /// </summary>
    public override int Match(LuaState s, IntPtr l, int i) =>
        TypeAt(l, i) == LuaTypes.Number && LuaApi.IsInteger(l, i) != 0 ? Exact : NoMatch;
    public override T Read(LuaState s, IntPtr l, int i)
    {
        if (TypeAt(l, i) != LuaTypes.Number) throw LuaArgs.Mismatch(l, i, typeof(T).Name);
        long v = LuaArgs.Integer(l, i);
        var value = (T)Enum.ToObject(typeof(T), v);
        // Flags are exempt because a combination such as 1 | 2 = 3 need not have a name of its
        // own.
        if (!IsFlags && !Enum.IsDefined(value)) throw new LuaArgumentException(i, $"{v} is not a value of {typeof(T).Name}");
        return value;
    }
    public override void Push(LuaState s, IntPtr l, T v) => LuaApi.PushInteger(l, Convert.ToInt64(v));
}

sealed class NullableConverter<T>(Converter<T> inner) : Converter<T?> where T : struct
{
    public override int AcceptedTypes { get; } = inner.AcceptedTypes | NilOrNone;
    public override string LuaName => inner.LuaName + "?";
    /// <summary>
    /// Nil is Exact here, not Loose as for reference types, and is answered first because a number
    /// converter inside would refuse it.
    /// </summary>
    public override int Match(LuaState s, IntPtr l, int i) => TypeAt(l, i) <= LuaTypes.Nil ? Exact : inner.Match(s, l, i);
    public override T? Read(LuaState s, IntPtr l, int i) => TypeAt(l, i) <= LuaTypes.Nil ? null : inner.Read(s, l, i);
    public override void Push(LuaState s, IntPtr l, T? v)
    {
        if (v.HasValue) inner.Push(s, l, v.Value);
        else LuaApi.PushNil(l);
    }
}

/// <summary>A registered class or interface: userdata of that type or a subclass, or nil.</summary>
sealed class ObjectConverter<T>(Func<object, bool>? isDestroyed) : Converter<T?> where T : class
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Userdata) | NilOrNone;
    // a closed generic (Tween<float>) reads as its definition's name
    public override string LuaName { get; } = typeof(T).IsGenericType ? typeof(T).Name[..typeof(T).Name.IndexOf('`')] : typeof(T).Name;

    /// <summary>
    /// Exact needs the runtime type itself: a derived object is Exact for a parameter of its own
    /// class and Loose for one of its base class. For an interface T, an object is at best Loose.
    /// </summary>
    public override int Match(LuaState s, IntPtr l, int i)
    {
        int t = TypeAt(l, i);
        if (t <= LuaTypes.Nil) return Loose;
        if (t != LuaTypes.Userdata) return NoMatch;
        // A destroyed object still matches, so the call gets as far as Read, whose message names
        // the real cause.
        object? o = s.Types.ObjectAt(l, i);
        return o is T ? (o.GetType() == typeof(T) ? Exact : Loose) : NoMatch;
    }

    public override T? Read(LuaState s, IntPtr l, int i)
    {
        int t = TypeAt(l, i);
        if (t <= LuaTypes.Nil) return null;
        if (t == LuaTypes.Userdata && s.Types.ObjectAt(l, i) is T o)
        {
            if (isDestroyed != null && isDestroyed(o)) throw new LuaArgumentException(i, $"the {LuaName} has been destroyed");
            return o;
        }
        throw Mismatch(s, l, i);
    }

    /// <summary>The object a method is called on: never nil, never destroyed.</summary>
    public T ReadSelf(LuaState s, IntPtr l, int i)
    {
        // Nil and destroyed raise LuaCallException here, where Read would return null or raise
        // LuaArgumentException, so no argument index is attached to self. A wrong type still goes
        // through Mismatch with its index.
        if (s.Types.ObjectAt(l, i) is T o)
        {
            if (isDestroyed != null && isDestroyed(o)) throw new LuaCallException($"the {LuaName} has been destroyed");
            return o;
        }
        if (TypeAt(l, i) <= LuaTypes.Nil) throw new LuaCallException($"self is nil (call it with ':' on a {LuaName})");
        throw Mismatch(s, l, i);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there.
    /// </summary>
    LuaArgumentException Mismatch(LuaState s, IntPtr l, int i)
    {
        return new LuaArgumentException(i, $"{LuaName} expected, got {s.Types.NameAt(l, i)}");
    }

    public override void Push(LuaState s, IntPtr l, T? v)
    {
        if (v == null) LuaApi.PushNil(l);
        else s.Types.PushBoxed(l, v);
    }
}
