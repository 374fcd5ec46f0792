/*
 * Finds or builds the converter that carries a C# type to and from Lua, and keeps the answer per
 * type. For looks in the cache and otherwise calls Create, which picks a converter class by the
 * kind of type and comes back to For for its parts: a list's element, a struct's members, a
 * delegate's signature. Null means the type cannot cross, and one null part makes the whole null.
 * The code here touches the cache, the in-progress set and EnumsSeen under one lock.
 */
using System.Numerics;
using System.Reflection;
using Pinwheel.Lua.Interop;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// Decides which C# types can cross to Lua under one set of bindings, and how. A type crosses when it is a
/// number, boolean, string, object, Lua reference, enum, a registered class or struct (or a class derived from
/// a registered one), a nullable, array or list of such, or a delegate whose signature crosses. Byte arrays
/// cross as Lua strings.
/// </summary>
sealed class ConverterSet(LuaBindings bindings)
{
    /// <summary>
    /// Seeded with types that need no look at the bindings. byte[] must be here because Create
    /// would make it a list of numbers, and object because IsReachable refuses it.
    /// </summary>
    readonly Dictionary<Type, Converter?> _cache = new()
    {
        [typeof(double)] = new DoubleConverter(),
        [typeof(float)] = new SingleConverter(),
        [typeof(int)] = new IntegerConverter<int>(int.MinValue, int.MaxValue),
        [typeof(long)] = new IntegerConverter<long>(long.MinValue, long.MaxValue),
        [typeof(short)] = new IntegerConverter<short>(short.MinValue, short.MaxValue),
        [typeof(ushort)] = new IntegerConverter<ushort>(ushort.MinValue, ushort.MaxValue),
        [typeof(uint)] = new IntegerConverter<uint>(uint.MinValue, uint.MaxValue),
        [typeof(byte)] = new IntegerConverter<byte>(byte.MinValue, byte.MaxValue),
        [typeof(sbyte)] = new IntegerConverter<sbyte>(sbyte.MinValue, sbyte.MaxValue),
        [typeof(bool)] = new BooleanConverter(),
        [typeof(string)] = new StringConverter(),
        [typeof(byte[])] = new BytesConverter(),
        [typeof(object)] = new AnyConverter(),
        [typeof(LuaTable)] = new LuaReferenceConverter<LuaTable>(LuaTypes.Table, "table"),
        [typeof(LuaFunction)] = new LuaReferenceConverter<LuaFunction>(LuaTypes.Function, "function"),
        [typeof(Type)] = new TypeConverter(),
    };

    readonly HashSet<Type> _inProgress = [];

    /// <summary>The enums met in bound signatures; they get global tables too.</summary>
    public HashSet<Type> EnumsSeen { get; } = [];

    public Converter? For(Type type)
    {
        // The lock is re-entrant, so the nested For calls made by Create pass on the same thread
        // while other threads wait.
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var known)) return known;
            // A delegate D with a parameter of type D asks for itself here, gets null, and so ends
            // up cached as unable to cross; otherwise the recursion would not end.
            if (!_inProgress.Add(type)) return null; // a type that needs itself to cross
            try
            {
                var made = Create(type);
                // Null is kept too, so what the bindings contained at the first request goes on
                // deciding for this set.
                _cache[type] = made;
                return made;
            }
            finally { _inProgress.Remove(type); }
        }
    }

    public Converter<T> For<T>() => (Converter<T>)(For(typeof(T)) ?? throw new InvalidOperationException($"{typeof(T).Name} cannot cross to Lua"));

    Converter? Create(Type type)
    {
        if (type.IsByRef || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters) return null;
        // The order of tests matters: enums and nullables are value types, delegates are classes
        // and IList<T> is an interface, so they must be caught before the general struct and
        // object cases.
        if (type.IsEnum)
        {
            EnumsSeen.Add(type);
            return Make(typeof(EnumConverter<>), [type]);
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return For(underlying) is { } inner ? Make(typeof(NullableConverter<>), [underlying], inner) : null;
        if (typeof(Delegate).IsAssignableFrom(type)) return CreateDelegate(type);
        if (ListElement(type) is { } element)
        {
            bool readOnly = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>);
            return For(element) is { } e ? Make(typeof(ListConverter<,>), [type, element], e, readOnly) : null;
        }
        if (type.IsValueType)
            return bindings.Contains(type) ? CreateStruct(type) : null;
        if (!IsReachable(type)) return null;
        return Make(typeof(ObjectConverter<>), [type], DestroyedCheck(type));
    }

    /// <summary>
    /// An interface must be registered itself; a class passes when it or any ancestor below object
    /// is.
    /// </summary>
    bool IsReachable(Type type)
    {
        if (type.IsInterface) return bindings.Contains(type);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (bindings.Contains(t)) return true;
        return false;
    }

    /// <summary>
    /// int[] gives int, but int[,] gives null, and so does a class derived from List&lt;int&gt;,
    /// since only the generic definition is compared.
    /// </summary>
    static Type? ListElement(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    Converter? CreateStruct(Type type)
    {
        if (StructLayout.Of(type) is not { } layout) return null;
        var converters = new List<Converter>();
        foreach (var member in layout.Members)
        {
            if (For(StructLayout.TypeOf(member)) is not { } converter) return null;
            converters.Add(converter);
        }
        // Reflection is needed because the type is known only at run time. A struct of three
        // floats gets ValueConverter; one with a string field gets StructConverter.
        bool plainData = !(bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(type).Invoke(null, null)!;
        return Make(plainData ? typeof(ValueConverter<>) : typeof(StructConverter<>), [type], layout, converters);
    }

    Converter? CreateDelegate(Type type)
    {
        var invoke = type.GetMethod("Invoke");
        if (invoke == null) return null;
        var parameters = new List<Converter>();
        foreach (var p in invoke.GetParameters())
        {
            if (p.ParameterType.IsByRef || For(p.ParameterType) is not { } c) return null;
            parameters.Add(c);
        }
        Converter? result = null;
        // A null result stands for void, so a return type that cannot cross must stop here.
        if (invoke.ReturnType != typeof(void) && (result = For(invoke.ReturnType)) == null) return null;
        return Make(typeof(DelegateConverter<>), [type], LuaCallback.CompileFactory(type, [.. parameters], result));
    }

    /// <summary>Engine objects that can be destroyed say so through a public bool IsDestroyed.</summary>
    static Func<object, bool>? DestroyedCheck(Type type)
    {
        var property = type.GetProperty("IsDestroyed", BindingFlags.Public | BindingFlags.Instance);
        if (property?.PropertyType != typeof(bool) || property.GetMethod == null) return null;
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object), "o");
        // Compiles o => ((T)o).IsDestroyed, so later checks cost a delegate call and no
        // reflection.
        return System.Linq.Expressions.Expression.Lambda<Func<object, bool>>(
            System.Linq.Expressions.Expression.Property(System.Linq.Expressions.Expression.Convert(o, type), property), o).Compile();
    }

    /// <summary>
    /// Constructor arguments are matched at run time, so a changed converter constructor fails here
    /// and not at build time.
    /// </summary>
    static Converter Make(Type generic, Type[] arguments, params object?[] constructorArguments) =>
        (Converter)Activator.CreateInstance(generic.MakeGenericType(arguments), constructorArguments)!;
}
