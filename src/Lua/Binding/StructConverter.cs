using System.Linq.Expressions;
using System.Reflection;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// A registered struct that holds object references (a hit with its collider) crosses as a new Lua table of its
/// members (public fields, or a positional record's properties; see <see cref="StructLayout"/>) by their Lua
/// names (lower camel case: "x", "position"), with the type's metatable: a copy each way. Changing a field of the
/// table changes nothing on the C# side until the table is assigned back; any table with the fields is accepted
/// where the struct is expected. Structs of plain data cross as <see cref="ValueConverter{T}"/> userdata instead.
/// </summary>
sealed class StructConverter<T> : Converter<T> where T : struct
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Table);
    readonly Func<LuaState, IntPtr, int, T> _read;
    readonly Action<LuaState, IntPtr, T> _push;

    public StructConverter(StructLayout layout, IReadOnlyList<Converter> converters)
    {
        _read = StructTableReader<T>.Compile(layout, converters);
        _push = CompilePush(layout, converters);
    }

    public override string LuaName => typeof(T).Name;

    public override int Match(LuaState s, IntPtr l, int i)
    {
        if (TypeAt(l, i) != LuaTypes.Table) return NoMatch;
        return s.Types.HasMetatable(l, i, typeof(T)) ? Exact : Loose;
    }

    public override T Read(LuaState s, IntPtr l, int i)
    {
        if (TypeAt(l, i) != LuaTypes.Table) throw LuaArgs.Mismatch(l, i, typeof(T).Name);
        return _read(s, l, LuaApi.AbsIndex(l, i));
    }

    /// <summary>The last state's metatable reference, one object so that states on other threads never see half of it.</summary>
    sealed record MetatableOf(LuaState State, int Reference);

    MetatableOf? _metatable;

    public override void Push(LuaState s, IntPtr l, T v)
    {
        _push(s, l, v);
        var known = _metatable;
        if (known == null || !ReferenceEquals(known.State, s)) _metatable = known = new MetatableOf(s, s.Types.MetatableReference(typeof(T)));
        if (known.Reference == 0) return;
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, known.Reference);
        LuaApi.SetMetatable(l, -2);
    }

    static Action<LuaState, IntPtr, T> CompilePush(StructLayout layout, IReadOnlyList<Converter> converters)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var v = Expression.Parameter(typeof(T), "v");
        var body = new List<Expression>
        {
            Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.CreateTable))!, l, Expression.Constant(0), Expression.Constant(layout.Members.Count)),
        };
        for (int k = 0; k < layout.Members.Count; k++)
        {
            var member = layout.Members[k];
            var push = typeof(StructConverter<T>).GetMethod(nameof(PushField), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(StructLayout.TypeOf(member));
            body.Add(Expression.Call(push, Expression.Constant(converters[k]), s, l, Expression.MakeMemberAccess(v, member),
                Expression.Constant(StructTableReader<T>.Key(StructLayout.LuaName(member.Name)))));
        }
        return Expression.Lambda<Action<LuaState, IntPtr, T>>(Expression.Block(body), s, l, v).Compile();
    }

    static unsafe void PushField<TField>(Converter<TField> converter, LuaState s, IntPtr l, TField value, byte[] key)
    {
        converter.Push(s, l, value);
        fixed (byte* k = key) LuaApi.SetFieldOfPlainTable(l, -2, k);
    }
}

/// <summary>Process-wide small ids of struct field names: the slots of each state's key table.</summary>
static class StructKeys
{
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);

    public static int IdOf(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id)) Ids[name] = id = Ids.Count + 1;
            return id;
        }
    }
}
