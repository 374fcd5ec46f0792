using System.Collections;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// A C# array or list seen from Lua by reference: <c>list[1]</c> is its first element, <c>#list</c> its count.
/// Reading past the end gives nil (so ipairs stops); writing past the end is an error, except appending at
/// Count + 1 to a resizable list. A list the C# side hands out as read-only stays read-only.
/// </summary>
sealed class ListProxy(IList list, Converter element, bool readOnly)
{
    public IList List { get; } = list;

    public int Get(LuaState s, IntPtr l)
    {
        long index = LuaArgs.Integer(l, 2);
        if (index < 1 || index > List.Count) LuaApi.PushNil(l);
        else element.PushBoxed(s, l, List[(int)index - 1]);
        return 1;
    }

    public int Set(LuaState s, IntPtr l)
    {
        if (readOnly) throw new LuaCallException($"{Describe()} is read-only");
        long index = LuaArgs.Integer(l, 2);
        object? value = element.ReadBoxed(s, l, 3);
        if (index >= 1 && index <= List.Count) List[(int)index - 1] = value;
        else if (index == List.Count + 1 && !List.IsFixedSize) List.Add(value);
        else throw new LuaArgumentException(2, $"index {index} is out of range 1..{List.Count} of {Describe()}");
        return 0;
    }

    public string Describe() => $"{element.LuaName}[{List.Count}]";
}

/// <summary>Arrays and List&lt;T&gt; of bindable elements: proxies out; proxies or Lua tables (copied) in.</summary>
sealed class ListConverter<TList, TElement>(Converter<TElement> element, bool readOnly) : Converter<TList?> where TList : class
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Userdata, LuaTypes.Table) | NilOrNone;
    public override string LuaName => element.LuaName + "[]";

    public override int Match(LuaState s, IntPtr l, int i) => TypeAt(l, i) switch
    {
        LuaTypes.Userdata when s.Types.ObjectAt(l, i) is ListProxy { List: TList } => Exact,
        LuaTypes.Table => Loose,
        LuaTypes.Nil or LuaTypes.None => Loose,
        _ => NoMatch,
    };

    public override TList? Read(LuaState s, IntPtr l, int i)
    {
        int t = TypeAt(l, i);
        if (t <= LuaTypes.Nil) return null;
        if (t == LuaTypes.Userdata && s.Types.ObjectAt(l, i) is ListProxy { List: TList list }) return list;
        if (t != LuaTypes.Table) throw LuaArgs.Mismatch(l, i, LuaName);
        int abs = LuaApi.AbsIndex(l, i);
        int n = (int)LuaApi.RawLength(l, abs);
        var items = new TElement[n];
        for (int k = 0; k < n; k++)
        {
            LuaApi.RawGetI(l, abs, k + 1);
            try { items[k] = element.Read(s, l, -1); }
            catch (LuaArgumentException e) { throw new LuaArgumentException(i, $"{LuaName} expected (element {k + 1}: {e.Message})"); }
            finally { LuaApi.SetTop(l, -2); }
        }
        object result = typeof(TList) == typeof(List<TElement>) ? new List<TElement>(items) : items;
        return (TList)result;
    }

    public override void Push(LuaState s, IntPtr l, TList? v)
    {
        if (v is IList list) s.Types.PushBoxed(l, new ListProxy(list, element, readOnly));
        else LuaApi.PushNil(l);
    }
}
