using System.Runtime.InteropServices;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>What the state's side needs of a value converter, whatever its struct.</summary>
interface IValueConverter
{
    /// <summary>A process-wide small number: the converter's slot in each state's table of value metatables.</summary>
    int Id { get; }

    /// <summary>The value in a userdata block of this type, boxed.</summary>
    object Box(IntPtr block);

    /// <summary>The descriptor of a number field the native reader takes from the block, or null for another field.</summary>
    long? FieldDescriptor(System.Reflection.FieldInfo field);
}

/// <summary>
/// A registered struct of plain data (vectors, colours, rectangles, rays) crosses as a userdata holding the struct
/// by value, with the type's metatable: one allocation, no table. Fields read and write through the metatable
/// (<c>v.x</c>, <c>v.X</c>, <c>v.x = 5</c> changes that userdata only); every crossing into C# copies the value, so
/// a C# holder never shares it with Lua. A plain table with the fields is still accepted where the struct is expected.
/// </summary>
sealed unsafe class ValueConverter<T> : Converter<T>, IValueConverter where T : unmanaged
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Userdata, LuaTypes.Table);
    /// <summary>An object's userdata is one int (its slot); a value's block never has that size, so the two cannot be mistaken.</summary>
    public static readonly int BlockSize = sizeof(T) <= BoundTypes.ObjectBlockSize ? 2 * BoundTypes.ObjectBlockSize : sizeof(T);

    readonly Func<LuaState, IntPtr, int, T> _readTable;

    public ValueConverter(StructLayout layout, IReadOnlyList<Converter> converters)
    {
        _readTable = StructTableReader<T>.Compile(layout, converters);
        Id = ValueConverterIds.Next();
    }

    public int Id { get; }

    public override string LuaName => typeof(T).Name;

    public override int Match(LuaState s, IntPtr l, int i) => TypeAt(l, i) switch
    {
        LuaTypes.Userdata => IsValueOfType(s, l, i) ? Exact : NoMatch,
        LuaTypes.Table => Loose,
        _ => NoMatch,
    };

    public override T Read(LuaState s, IntPtr l, int i)
    {
        int type = TypeAt(l, i);
        if (type == LuaTypes.Userdata && IsValueOfType(s, l, i)) return *(T*)LuaApi.ToUserdata(l, i);
        if (type == LuaTypes.Table) return _readTable(s, l, LuaApi.AbsIndex(l, i));
        throw new LuaArgumentException(i, $"{LuaName} expected, got {s.Types.NameAt(l, i)}");
    }

    public override void Push(LuaState s, IntPtr l, T v)
    {
        *(T*)LuaHelper.NewValue(l, (nuint)BlockSize, s.Types.ValueMetatable(Id).Reference) = v;
    }

    /// <summary>Writes <paramref name="v"/> into the value at <paramref name="i"/>, which a setter has read as self.</summary>
    public void Store(LuaState s, IntPtr l, int i, T v)
    {
        if (LuaApi.Type(l, i) != LuaTypes.Userdata || !IsValueOfType(s, l, i)) throw new LuaCallException($"self is not a {LuaName}");
        *(T*)LuaApi.ToUserdata(l, i) = v;
    }

    public object Box(IntPtr block) => *(T*)block;

    bool IsValueOfType(LuaState s, IntPtr l, int i)
    {
        if (LuaApi.GetMetatable(l, i) == 0) return false;
        bool same = LuaApi.ToPointer(l, -1) == s.Types.ValueMetatable(Id).Pointer;
        LuaApi.Pop(l, 1);
        return same;
    }

    /// <summary>Number fields are read by the native __index straight from the block; the others (a nested
    /// vector, an enum) go through a bound getter. Offsets are the marshalled ones, so only a blittable struct has any.</summary>
    public long? FieldDescriptor(System.Reflection.FieldInfo field)
    {
        if (Marshal.SizeOf<T>() != sizeof(T) || !ValueFields.Kinds.TryGetValue(field.FieldType, out int kind)) return null;
        return ValueFields.Descriptor((int)Marshal.OffsetOf<T>(field.Name), kind);
    }
}

static class ValueConverterIds
{
    static int _last;

    public static int Next() => Interlocked.Increment(ref _last);
}

/// <summary>How the native __index (pw_index in Native/c) finds a number in a value's block: offset and kind in one
/// integer; the kinds are numbered alike there.</summary>
static class ValueFields
{
    public const int Float = 1, Double = 2, Int = 3, UInt = 4, Short = 5, UShort = 6, Byte = 7, SByte = 8, Long = 9;

    public static readonly IReadOnlyDictionary<Type, int> Kinds = new Dictionary<Type, int>
    {
        [typeof(float)] = Float, [typeof(double)] = Double, [typeof(int)] = Int, [typeof(uint)] = UInt, [typeof(short)] = Short,
        [typeof(ushort)] = UShort, [typeof(byte)] = Byte, [typeof(sbyte)] = SByte, [typeof(long)] = Long,
    };

    public static long Descriptor(int offset, int kind) => (long)offset << 4 | (uint)kind;
}
