/*
 * Builds a compiled delegate that turns the Lua table at a stack index into a T. Compile emits one
 * ReadField call per layout member, then feeds the results to the layout's constructor or to
 * assignments on a default value. The emitted code keeps the state's key table on the stack during
 * these reads, so PushKey can fetch a field's name by integer id and build the Lua string just on
 * the first miss.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// Reads a struct from any Lua table with its fields, by their Lua names ("x") or their C# names ("X") that
/// earlier scripts used: how a plain table passed where a struct is expected becomes one.
/// </summary>
static class StructTableReader<T> where T : struct
{
    /// <summary>
    /// The delegate's int is the table's stack index. It must be absolute, because the key table
    /// and keys pushed during the read would shift a negative one. The converters run parallel to
    /// layout.Members.
    /// </summary>
    public static Func<LuaState, IntPtr, int, T> Compile(StructLayout layout, IReadOnlyList<Converter> converters)
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var i = Expression.Parameter(typeof(int), "i");
        var keys = Expression.Variable(typeof(int), "keys");
        var values = layout.Members.Select((member, k) =>
        {
            var read = typeof(StructTableReader<T>).GetMethod(nameof(ReadField), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(StructLayout.TypeOf(member));
            string luaName = StructLayout.LuaName(member.Name);
            // When both names are equal the alias id is 0, which tells ReadField to skip the
            // second lookup.
            return (Expression)Expression.Call(read, Expression.Constant(converters[k]), s, l, i, keys,
                Expression.Constant(StructKeys.IdOf(luaName)), Expression.Constant(Key(luaName)),
                Expression.Constant(luaName == member.Name ? 0 : StructKeys.IdOf(member.Name)), Expression.Constant(Key(member.Name)), Expression.Constant(luaName));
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
            Expression.Assign(keys, Expression.Call(typeof(StructTableReader<T>).GetMethod(nameof(PushKeys), BindingFlags.Static | BindingFlags.NonPublic)!, s, l)),
            Expression.TryFinally(body, Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.Pop))!, l, Expression.Constant(1))));
        return Expression.Lambda<Func<LuaState, IntPtr, int, T>>(body, s, l, i).Compile();
    }

    static int PushKeys(LuaState s, IntPtr l)
    {
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, s.StructKeysRef);
        return LuaApi.GetTop(l);
    }

    public static byte[] Key(string name) => Encoding.UTF8.GetBytes(name + "\0");

    /// <summary>
    /// Leaves exactly the key string on the stack on both paths. On a miss the nil is popped, the
    /// bytes are pushed without their trailing zero ("x" is two bytes, one is pushed), and a
    /// duplicate is stored, since RawSetI pops what it stores.
    /// </summary>
    static void PushKey(IntPtr l, int keys, int keyId, byte[] key)
    {
        if (LuaApi.RawGetI(l, keys, keyId) != LuaTypes.Nil) return;
        LuaApi.Pop(l, 1);
        LuaStrings.Push(l, key.AsSpan(0, key.Length - 1));
        LuaApi.PushValue(l, -1);
        LuaApi.RawSetI(l, keys, keyId);
    }

    /// <param name="aliasId">The key id of the field's C# name when it differs from the Lua name, else 0.</param>
    static TField ReadField<TField>(Converter<TField> converter, LuaState s, IntPtr l, int table, int keys, int keyId, byte[] key,
        int aliasId, byte[] alias, string name)
    {
        PushKey(l, keys, keyId, key);
        // RawGet replaces the key with the value. A field missing under both names reaches the
        // converter as nil, so the converter decides whether that is an error.
        if (LuaApi.RawGet(l, table) == LuaTypes.Nil && aliasId != 0)
        {
            LuaApi.Pop(l, 1);
            PushKey(l, keys, aliasId, alias);
            LuaApi.RawGet(l, table);
        }
        try { return converter.Read(s, l, -1); }
        catch (LuaArgumentException e)
        {
            // Reports the table's argument position instead of the inner stack slot, and names the
            // field that failed.
            throw new LuaArgumentException(table, $"{typeof(T).Name} expected (field {name}: {e.Message})");
        }
        finally { LuaApi.Pop(l, 1); }
    }
}
