using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// A registered struct crosses as a new Lua table of its members (public fields, or a positional record's
/// properties; see <see cref="StructLayout"/>) by their C# names, with the type's metatable: a copy each way.
/// Changing a field of the table changes nothing on the C# side until the table is assigned back; any table
/// with the fields is accepted where the struct is expected.
/// </summary>
sealed class StructConverter<T> : Converter<T> where T : struct
{
    readonly Func<LuaState, IntPtr, int, T> _read;
    readonly Action<LuaState, IntPtr, T> _push;

    public StructConverter(StructLayout layout, IReadOnlyList<Converter> converters)
    {
        _read = CompileRead(layout, converters);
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

    public override void Push(LuaState s, IntPtr l, T v)
    {
        _push(s, l, v);
        s.Types.SetMetatable(l, typeof(T));
    }

    static Func<LuaState, IntPtr, int, T> CompileRead(StructLayout layout, IReadOnlyList<Converter> converters)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var i = Expression.Parameter(typeof(int), "i");
        var keys = Expression.Variable(typeof(int), "keys");
        var values = layout.Members.Select((member, k) =>
        {
            var read = typeof(StructConverter<T>).GetMethod(nameof(ReadField), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(StructLayout.TypeOf(member));
            return (Expression)Expression.Call(read, Expression.Constant(converters[k]), s, l, i, keys,
                Expression.Constant(StructKeys.IdOf(member.Name)), Expression.Constant(Key(member)), Expression.Constant(member.Name));
        }).ToList();
        Expression body;
        if (layout.Constructor != null) body = Expression.New(layout.Constructor, values);
        else
        {
            var v = Expression.Variable(typeof(T), "v");
            var steps = new List<Expression> { Expression.Assign(v, Expression.Default(typeof(T))) };
            steps.AddRange(layout.Members.Select((member, k) => Expression.Assign(Expression.Field(v, (FieldInfo)member), values[k])));
            steps.Add(v);
            body = Expression.Block([v], steps);
        }
        // the state's key table sits on the stack while the fields are read
        body = Expression.Block([keys],
            Expression.Assign(keys, Expression.Call(typeof(StructConverter<T>).GetMethod(nameof(PushKeys), BindingFlags.Static | BindingFlags.NonPublic)!, s, l)),
            Expression.TryFinally(body, Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.SetTop))!, l, Expression.Constant(-2))));
        return Expression.Lambda<Func<LuaState, IntPtr, int, T>>(body, s, l, i).Compile();
    }

    static int PushKeys(LuaState s, IntPtr l)
    {
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, s.StructKeysRef);
        return LuaApi.GetTop(l);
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
            body.Add(Expression.Call(push, Expression.Constant(converters[k]), s, l, Expression.MakeMemberAccess(v, member), Expression.Constant(Key(member))));
        }
        return Expression.Lambda<Action<LuaState, IntPtr, T>>(Expression.Block(body), s, l, v).Compile();
    }

    static byte[] Key(MemberInfo member) => Encoding.UTF8.GetBytes(member.Name + "\0");

    static TField ReadField<TField>(Converter<TField> converter, LuaState s, IntPtr l, int table, int keys, int keyId, byte[] key, string name)
    {
        if (LuaApi.RawGetI(l, keys, keyId) == LuaTypes.Nil)
        {
            LuaApi.SetTop(l, -2);
            LuaStrings.Push(l, key.AsSpan(0, key.Length - 1));
            LuaApi.PushValue(l, -1);
            LuaApi.RawSetI(l, keys, keyId);
        }
        LuaApi.RawGet(l, table);
        try { return converter.Read(s, l, -1); }
        catch (LuaArgumentException e)
        {
            throw new LuaArgumentException(table, $"{typeof(T).Name} expected (field {name}: {e.Message})");
        }
        finally { LuaApi.SetTop(l, -2); }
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
