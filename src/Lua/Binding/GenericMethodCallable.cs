using System.Collections.Concurrent;
using System.Reflection;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// A generic method with one type parameter. When a parameter has the type T, T is the runtime type of that
/// argument (<c>SceneObject.Instantiate(go)</c>); otherwise the caller names T with a bound type's global
/// table before the other arguments (<c>go:GetComponents(Behaviour)</c>). Each T is compiled on first use.
/// </summary>
sealed class GenericMethodCallable : LuaCallable
{
    readonly MethodInfo _definition;
    readonly Func<MethodInfo, MemberCallable?> _compile;
    readonly bool _hasSelf;
    readonly int _inferredFrom;
    readonly ConcurrentDictionary<Type, MemberCallable?> _closed = new();

    public GenericMethodCallable(string name, MethodInfo definition, bool hasSelf, Func<MethodInfo, MemberCallable?> compile)
    {
        Name = name;
        _definition = definition;
        _hasSelf = hasSelf;
        _compile = compile;
        var t = definition.GetGenericArguments()[0];
        _inferredFrom = Array.FindIndex(definition.GetParameters(), p => p.ParameterType == t);
    }

    public override string Name { get; }

    public string Signature
    {
        get
        {
            var parameters = _definition.GetParameters().Select(p => p.Name ?? "arg");
            return _inferredFrom >= 0 ? $"({string.Join(", ", parameters)}) with T from '{_definition.GetParameters()[_inferredFrom].Name}'"
                : $"(T: type{string.Concat(parameters.Select(p => ", " + p))})";
        }
    }

    public override int Invoke(LuaState state, IntPtr l)
    {
        int first = _hasSelf ? 2 : 1;
        Type typeArgument;
        if (_inferredFrom >= 0)
        {
            typeArgument = state.Types.ObjectAt(l, first + _inferredFrom)?.GetType()
                ?? throw new LuaArgumentException(first + _inferredFrom, $"an object expected, got {LuaTypes.Name(LuaApi.Type(l, first + _inferredFrom))}");
        }
        else
        {
            typeArgument = state.Types.TypeOfTable(l, first)
                ?? throw LuaArgs.TypeExpected(l, first, " as T");
            LuaApi.Rotate(l, first, -1);
            LuaApi.SetTop(l, -2);
        }
        var closed = _closed.GetOrAdd(typeArgument, Close);
        if (closed == null) throw new LuaCallException($"{state.Types.NameOf(typeArgument)} cannot be its type argument");
        return closed.Invoke(state, l);
    }

    MemberCallable? Close(Type typeArgument)
    {
        try { return _compile(_definition.MakeGenericMethod(typeArgument)); }
        catch (ArgumentException) { return null; } // a constraint the type does not meet
    }

    public override string DescribeArgument(int stackIndex) => $"argument {stackIndex - (_hasSelf ? 1 : 0)}";
}

/// <summary>System.Type parameters: a bound type's global table (nothing else can name a type).</summary>
sealed class TypeConverter : Converter<Type?>
{
    public override string LuaName => "type";

    public override int Match(LuaState s, IntPtr l, int i) =>
        s.Types.TypeOfTable(l, i) != null ? Exact : LuaApi.Type(l, i) <= LuaTypes.Nil ? Loose : NoMatch;

    public override Type? Read(LuaState s, IntPtr l, int i)
    {
        if (LuaApi.Type(l, i) <= LuaTypes.Nil) return null;
        return s.Types.TypeOfTable(l, i) ?? throw LuaArgs.TypeExpected(l, i);
    }

    public override void Push(LuaState s, IntPtr l, Type? v)
    {
        if (v == null) LuaApi.PushNil(l);
        else s.Types.PushTypeTable(l, v);
    }
}
