using System.Collections.Concurrent;
using System.Reflection;
using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// A generic method. With one type parameter and a parameter of type T, T is the runtime type of that argument
/// (<c>SceneObject.Instantiate(go)</c>); otherwise the caller names the type arguments before the other arguments
/// (<c>go:GetComponents(Behaviour)</c>, <c>bus:AddListener("int", "score", fn)</c>), each a bound type's global
/// table or the C# keyword of a built-in type. Each set of type arguments is compiled on first use.
/// </summary>
sealed class GenericMethodCallable : LuaCallable
{
    /// <summary>The most type parameters a bound generic method may have.</summary>
    public const int MaxTypeParameters = 3;

    static readonly Dictionary<string, Type> BuiltInTypes = new(StringComparer.Ordinal)
    {
        ["bool"] = typeof(bool), ["byte"] = typeof(byte), ["sbyte"] = typeof(sbyte), ["short"] = typeof(short),
        ["ushort"] = typeof(ushort), ["int"] = typeof(int), ["uint"] = typeof(uint), ["long"] = typeof(long),
        ["float"] = typeof(float), ["double"] = typeof(double), ["string"] = typeof(string), ["object"] = typeof(object),
    };

    readonly MethodInfo _definition;
    readonly Func<MethodInfo, MemberCallable?> _compile;
    readonly bool _hasSelf;
    readonly int _inferredFrom;
    readonly int _typeCount;
    readonly int _required;
    readonly int _parameterCount;
    readonly ConcurrentDictionary<(Type, Type?, Type?), MemberCallable?> _closed = new();

    /// <param name="inferable">False when T must be named even if a parameter has the type T (a form beside non-generic overloads).</param>
    public GenericMethodCallable(string name, MethodInfo definition, bool hasSelf, Func<MethodInfo, MemberCallable?> compile, bool inferable = true)
    {
        Name = name;
        _definition = definition;
        _hasSelf = hasSelf;
        _compile = compile;
        var typeParameters = definition.GetGenericArguments();
        var parameters = definition.GetParameters();
        _typeCount = typeParameters.Length;
        _parameterCount = parameters.Length;
        _required = parameters.TakeWhile(p => !p.HasDefaultValue).Count();
        _inferredFrom = inferable && _typeCount == 1 ? Array.FindIndex(parameters, p => p.ParameterType == typeParameters[0]) : -1;
    }

    public override string Name { get; }

    public string Signature
    {
        get
        {
            var parameters = _definition.GetParameters().Select(p => p.Name ?? "arg");
            if (_inferredFrom >= 0) return $"({string.Join(", ", parameters)}) with T from '{_definition.GetParameters()[_inferredFrom].Name}'";
            var types = _definition.GetGenericArguments().Select(t => $"{t.Name}: type");
            return $"({string.Join(", ", types.Concat(parameters))})";
        }
    }

    /// <summary>Whether the call names this form's type arguments first and then passes arguments that fit it.</summary>
    public bool TakesTypeArgumentsOf(LuaState state, IntPtr l, int argc)
    {
        if (!Admits(argc)) return false;
        int first = _hasSelf ? 2 : 1;
        var typeArguments = new Type?[MaxTypeParameters];
        for (int i = 0; i < _typeCount; i++)
            if ((typeArguments[i] = TypeArgumentAt(state, l, first + i)) == null) return false;
        return Closed(typeArguments)?.Score(state, l, argc - _typeCount, skipped: _typeCount) >= 0;
    }

    /// <summary>Whether this form, with its type arguments named first, takes <paramref name="argc"/> arguments.</summary>
    public bool Admits(int argc) => _inferredFrom < 0 && argc - _typeCount >= _required && argc - _typeCount <= _parameterCount;

    public override int Invoke(LuaState state, IntPtr l)
    {
        int first = _hasSelf ? 2 : 1;
        var typeArguments = new Type?[MaxTypeParameters];
        if (_inferredFrom >= 0)
        {
            typeArguments[0] = state.Types.ObjectAt(l, first + _inferredFrom)?.GetType()
                ?? throw new LuaArgumentException(first + _inferredFrom, $"an object expected, got {LuaTypes.Name(LuaApi.Type(l, first + _inferredFrom))}");
        }
        else
        {
            for (int i = 0; i < _typeCount; i++)
                typeArguments[i] = TypeArgumentAt(state, l, first + i) ?? throw TypeArgumentExpected(l, first + i, i);
            LuaApi.Rotate(l, first, -_typeCount);
            LuaApi.SetTop(l, -_typeCount - 1);
        }
        var closed = Closed(typeArguments);
        if (closed == null)
            throw new LuaCallException($"{string.Join(", ", typeArguments.OfType<Type>().Select(state.Types.NameOf))} cannot be its type argument(s)");
        if (_inferredFrom >= 0) return closed.Invoke(state, l);
        // the type arguments are off the stack now: name the argument as the call wrote it
        try { return closed.Invoke(state, l); }
        catch (LuaArgumentException e) { throw new LuaCallException($"bad {closed.DescribeArgument(e.StackIndex)} after {_typeCount} type argument(s): {e.Message}"); }
    }

    MemberCallable? Closed(Type?[] typeArguments) => _closed.GetOrAdd((typeArguments[0]!, typeArguments[1], typeArguments[2]), Close);

    MemberCallable? Close((Type, Type?, Type?) typeArguments)
    {
        Type[] types = [.. new[] { typeArguments.Item1, typeArguments.Item2, typeArguments.Item3 }.Take(_typeCount).OfType<Type>()];
        try { return _compile(_definition.MakeGenericMethod(types)); }
        catch (ArgumentException) { return null; } // a constraint the type does not meet
    }

    LuaArgumentException TypeArgumentExpected(IntPtr l, int index, int position)
    {
        string role = $" as {_definition.GetGenericArguments()[position].Name}";
        if (LuaApi.Type(l, index) != LuaTypes.String) return LuaArgs.TypeExpected(l, index, role);
        return new LuaArgumentException(index, $"a bound type (such as Transform) expected{role}, got '{LuaStrings.Read(l, index)}' "
            + $"(a built-in type by its keyword: {string.Join(", ", BuiltInTypes.Keys)})");
    }

    /// <summary>A type named by a script: a bound type's global table, or a built-in type's C# keyword ("int", "string").</summary>
    static Type? TypeArgumentAt(LuaState state, IntPtr l, int index) =>
        LuaApi.Type(l, index) == LuaTypes.String
            ? BuiltInTypes.GetValueOrDefault(LuaStrings.Read(l, index))
            : state.Types.TypeOfTable(l, index);

    public override string DescribeArgument(int stackIndex) => $"argument {stackIndex - (_hasSelf ? 1 : 0)}";
}

/// <summary>
/// Non-generic overloads and generic forms under one name: the non-generic overloads take a call whose arguments
/// fit them; otherwise the generic form whose type arguments lead the call takes it.
/// </summary>
sealed class GenericFormsCallable(string name, LuaCallable? plain, GenericMethodCallable[] forms, bool hasSelf) : LuaCallable
{
    public override string Name => name;

    public override int Invoke(LuaState state, IntPtr l)
    {
        int argc = LuaApi.GetTop(l) - (hasSelf ? 1 : 0);
        if (plain != null && Fits(plain, state, l, argc)) return Run(plain, state, l);
        foreach (var form in forms)
            if (form.TakesTypeArgumentsOf(state, l, argc)) return Run(form, state, l);
        // the one form or overload of this many arguments says which argument it refuses
        var admitting = forms.Where(f => f.Admits(argc)).ToArray();
        if (admitting.Length == 1 && (plain == null || !Admits(plain, argc))) return Run(admitting[0], state, l);
        if (plain != null && Admits(plain, argc)) return Run(plain, state, l);
        throw new LuaCallException($"nothing takes {argc} argument(s); forms: {string.Join(" | ", Signatures(plain).Concat(forms.Select(f => f.Signature)))}");
    }

    /// <summary>A bad argument is named by the callable that read it.</summary>
    static int Run(LuaCallable callable, LuaState state, IntPtr l)
    {
        try { return callable.Invoke(state, l); }
        catch (LuaArgumentException e) { throw new LuaCallException($"bad {callable.DescribeArgument(e.StackIndex)}: {e.Message}"); }
    }

    static IEnumerable<string> Signatures(LuaCallable? callable) => callable switch
    {
        MemberCallable member => [member.Signature],
        OverloadCallable overloads => overloads.Overloads.Select(o => o.Signature),
        _ => [],
    };

    static bool Admits(LuaCallable callable, int argc) => callable switch
    {
        MemberCallable member => argc >= member.Required && argc <= member.Parameters.Length,
        OverloadCallable overloads => overloads.Overloads.Any(o => argc >= o.Required && argc <= o.Parameters.Length),
        _ => true,
    };

    static bool Fits(LuaCallable callable, LuaState state, IntPtr l, int argc) => callable switch
    {
        MemberCallable member => member.Score(state, l, argc) >= 0,
        OverloadCallable overloads => overloads.Overloads.Any(o => o.Score(state, l, argc) >= 0),
        _ => true,
    };
}

/// <summary>System.Type parameters: a bound type's global table (nothing else can name a type).</summary>
sealed class TypeConverter : Converter<Type?>
{
    public override int AcceptedTypes { get; } = TypeBits(LuaTypes.Table) | NilOrNone;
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
