using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// A registered struct crosses as a new Lua table of its public fields (by their C# names) with the type's
/// metatable: a copy each way. Changing a field of the table changes nothing on the C# side until the table
/// is assigned back; any table with the fields is accepted where the struct is expected.
/// </summary>
internal sealed class StructConverter<T> : Converter<T> where T : struct
{
    readonly Func<LuaState, IntPtr, int, T> _read;
    readonly Action<LuaState, IntPtr, T> _push;

    public StructConverter(IReadOnlyList<(FieldInfo Field, Converter Converter)> fields)
    {
        Fields = fields;
        _read = CompileRead(fields);
        _push = CompilePush(fields);
    }

    public IReadOnlyList<(FieldInfo Field, Converter Converter)> Fields { get; }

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

    static Func<LuaState, IntPtr, int, T> CompileRead(IReadOnlyList<(FieldInfo Field, Converter Converter)> fields)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var i = Expression.Parameter(typeof(int), "i");
        var v = Expression.Variable(typeof(T), "v");
        var body = new List<Expression> { Expression.Assign(v, Expression.Default(typeof(T))) };
        foreach (var (field, converter) in fields)
        {
            var read = typeof(StructConverter<T>).GetMethod(nameof(ReadField), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(field.FieldType);
            body.Add(Expression.Assign(Expression.Field(v, field),
                Expression.Call(read, Expression.Constant(converter), s, l, i, Expression.Constant(Key(field)), Expression.Constant(field.Name))));
        }
        body.Add(v);
        return Expression.Lambda<Func<LuaState, IntPtr, int, T>>(Expression.Block([v], body), s, l, i).Compile();
    }

    static Action<LuaState, IntPtr, T> CompilePush(IReadOnlyList<(FieldInfo Field, Converter Converter)> fields)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var v = Expression.Parameter(typeof(T), "v");
        var body = new List<Expression>
        {
            Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.CreateTable))!, l, Expression.Constant(0), Expression.Constant(fields.Count)),
        };
        foreach (var (field, converter) in fields)
        {
            var push = typeof(StructConverter<T>).GetMethod(nameof(PushField), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(field.FieldType);
            body.Add(Expression.Call(push, Expression.Constant(converter), s, l, Expression.Field(v, field), Expression.Constant(Key(field))));
        }
        return Expression.Lambda<Action<LuaState, IntPtr, T>>(Expression.Block(body), s, l, v).Compile();
    }

    static byte[] Key(FieldInfo field) => Encoding.UTF8.GetBytes(field.Name + "\0");

    static TField ReadField<TField>(Converter<TField> converter, LuaState s, IntPtr l, int table, byte[] key, string name)
    {
        LuaStrings.Push(l, key.AsSpan(0, key.Length - 1));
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
