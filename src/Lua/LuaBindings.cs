using System.Numerics;
using System.Reflection;
using System.Text;
using Pinwheel.Lua.Binding;

namespace Pinwheel.Lua;

/// <summary>
/// The C# types Lua may reach. Each added type is bound by its public members under their C# names; static
/// members and enum values sit on a global table named after the type. The wrappers are compiled once, when
/// the first state uses the set, and shared by every state made with it. Nothing that is not added (or an
/// enum met in a bound signature) is reachable: there is no reflection and no way to name another .NET type.
/// </summary>
public sealed class LuaBindings
{
    readonly Dictionary<Type, string[]> _types = [];
    readonly Dictionary<Type, Dictionary<string, Delegate>> _guards = [];
    readonly HashSet<Type> _internal = [];
    readonly Dictionary<Type, List<Type>> _companions = [];
    readonly object _compileLock = new();
    ConverterSet? _converters;
    IReadOnlyList<TypeBinding>? _compiled;

    public LuaBindings()
    {
        // what authors use of System.Numerics (its SIMD helpers stay out), and what Lua game authors expect beside it
        AddOnly<Vector2>(ValueTypeMembers.VectorMembers).AddMembers<Vector2>(typeof(Vector2Members));
        AddOnly<Vector3>([.. ValueTypeMembers.VectorMembers, nameof(Vector3.Cross)]).AddMembers<Vector3>(typeof(Vector3Members));
        AddOnly<Vector4>(ValueTypeMembers.VectorMembers).AddMembers<Vector4>(typeof(Vector4Members));
        AddOnly<Quaternion>(ValueTypeMembers.QuaternionMembers).AddMembers<Quaternion>(typeof(QuaternionMembers));
        AddInternal(typeof(LuaEvent));
    }

    /// <summary>The value types every state knows.</summary>
    internal static LuaBindings Core { get; } = new();

    public IEnumerable<Type> Types => _types.Keys;

    /// <summary>
    /// Adds a class, struct, enum or static class; <paramref name="hiddenMembers"/> stay out of reach ("Name=" keeps
    /// only the setter of a property or field out: read-only from Lua). A type nested in a bound type is reached
    /// through that type's table (<c>Outer.Inner.New()</c>).
    /// </summary>
    public LuaBindings Add(Type type, params string[] hiddenMembers)
    {
        lock (_compileLock)
        {
            if (_compiled != null) throw new InvalidOperationException("Bindings cannot change once a Lua state uses them.");
            if (type.IsGenericTypeDefinition || type.IsPointer || type.IsByRef)
                throw new ArgumentException($"{type} cannot be bound to Lua", nameof(type));
            if (type.IsValueType && !type.IsEnum && StructLayout.Of(type) == null)
                throw new ArgumentException($"{type.Name} has no public fields and no constructor of its properties: a struct crosses to Lua as a table of those", nameof(type));
            _types[type] = hiddenMembers;
        }
        return this;
    }

    public LuaBindings Add<T>(params string[] hiddenMembers) => Add(typeof(T), hiddenMembers);

    /// <summary>Adds a type with only the named members (C# names; operators as "op_Addition"); its constructors stay
    /// unless ".ctor" is left out of <paramref name="keptMembers"/> and hidden otherwise.</summary>
    public LuaBindings AddOnly<T>(params string[] keptMembers)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        var kept = keptMembers.ToHashSet(StringComparer.Ordinal);
        kept.Add(ConstructorInfo.ConstructorName);
        return Add(typeof(T), [.. typeof(T).GetMembers(Public).Select(m => m.Name).Distinct().Where(n => !kept.Contains(n))]);
    }

    /// <summary>
    /// The public static members of <paramref name="companion"/> join <typeparamref name="T"/>'s Lua surface: its
    /// properties and methods sit on T's table (<c>Vector3.up</c>, <c>Quaternion.Euler</c>), its extension methods of T
    /// are methods (<c>v:Method()</c>), and those marked <see cref="LuaPropertyAttribute"/> read as computed
    /// values (<c>v.magnitude</c>). For types whose code is not ours, such as System.Numerics' vectors.
    /// </summary>
    public LuaBindings AddMembers<T>(Type companion)
    {
        lock (_compileLock)
        {
            if (_compiled != null) throw new InvalidOperationException("Bindings cannot change once a Lua state uses them.");
            if (!(companion.IsAbstract && companion.IsSealed)) throw new ArgumentException($"{companion.Name} must be a static class", nameof(companion));
            if (!_companions.TryGetValue(typeof(T), out var list)) _companions[typeof(T)] = list = [];
            list.Add(companion);
        }
        return this;
    }

    /// <summary>
    /// Every argument named <paramref name="parameterName"/> of the methods and constructors of <paramref name="type"/>
    /// (and of the bound types derived from it) passes through <paramref name="check"/> before the call: the check
    /// returns the value to use or throws, which is a Lua error naming the member. For what Lua may only do within
    /// limits, such as writing files inside one folder.
    /// </summary>
    public LuaBindings Guard<T>(Type type, string parameterName, Func<T, T> check)
    {
        lock (_compileLock)
        {
            if (_compiled != null) throw new InvalidOperationException("Bindings cannot change once a Lua state uses them.");
            if (!_guards.TryGetValue(type, out var byName)) _guards[type] = byName = [];
            byName[parameterName] = check;
        }
        return this;
    }

    void AddInternal(Type type)
    {
        _types[type] = [];
        _internal.Add(type);
    }

    internal bool Contains(Type type) => _types.ContainsKey(type);

    /// <summary>A member hidden on a bound type stays hidden on the bound types derived from it.</summary>
    IEnumerable<string> HiddenFor(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (_types.TryGetValue(t, out var hidden))
                foreach (var name in hidden) yield return name;
    }

    /// <summary>The guards of a type and of the types it derives from; the nearest wins.</summary>
    Dictionary<string, Delegate> GuardsFor(Type type)
    {
        var found = new Dictionary<string, Delegate>(StringComparer.Ordinal);
        for (var t = type; t != null; t = t.BaseType)
            if (_guards.TryGetValue(t, out var byName))
                foreach (var (name, check) in byName) found.TryAdd(name, check);
        return found;
    }

    /// <summary>
    /// "Outer.Inner" for a type nested in a bound type (which keeps such names apart), "UiEvent_String" for a closed
    /// generic type, else the type's name.
    /// </summary>
    string LuaName(Type type) =>
        type.DeclaringType is { } outer && _types.ContainsKey(outer) && !type.IsGenericType ? LuaName(outer) + "." + type.Name
        : type.IsConstructedGenericType ? type.Name[..type.Name.IndexOf('`')] + "_" + string.Join("_", type.GenericTypeArguments.Select(LuaName))
        : type.Name;

    /// <summary>
    /// What a script knows a type as: the Lua name of the type or of its nearest bound base type, so messages never
    /// show a C# name the script cannot see ("Tween`1", an unbound subclass).
    /// </summary>
    internal string NameForScripts(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (_types.ContainsKey(t)) return LuaName(t);
        return type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] : type.Name;
    }

    TypeBinding Bind(Type type, bool hasGlobalTable) =>
        new(type, LuaName(type), _converters!, HiddenFor(type), GuardsFor(type), hasGlobalTable,
            _companions.TryGetValue(type, out var companions) ? companions : []);

    internal ConverterSet Converters
    {
        get
        {
            Compile();
            return _converters!;
        }
    }

    /// <summary>Compiles every binding once; later calls return the same list.</summary>
    internal IReadOnlyList<TypeBinding> Compile()
    {
        lock (_compileLock)
        {
            if (_compiled != null) return _compiled;
            _converters = new ConverterSet(this);
            var bindings = _types.Keys.Select(t => Bind(t, !_internal.Contains(t))).ToList();
            // enums of our own signatures get their names too; the platform's (MidpointRounding) only convert
            foreach (var e in _converters.EnumsSeen.Where(e => !_types.ContainsKey(e) && e.Namespace?.StartsWith("System", StringComparison.Ordinal) != true).ToList())
                bindings.Add(Bind(e, true));
            foreach (var (target, name, callable, signature) in bindings.SelectMany(b => b.Extensions).ToList())
                foreach (var extended in bindings.Where(b => b.Kind is LuaTypeKind.Class or LuaTypeKind.Struct && target.IsAssignableFrom(b.Type)))
                    extended.AddExtension(name, callable, signature);
            _compiled = [.. bindings.OrderBy(b => b.Name, StringComparer.Ordinal)];
            return _compiled;
        }
    }

    /// <summary>The same types and members as definitions for the Lua language server, for editors.</summary>
    public string LanguageServerAnnotations(string title = "Lua API") => LuaAnnotations.Write(Compile(), title);

    /// <summary>The Lua API reference in Markdown: every bound type and member, with Lua-side types.</summary>
    public string ApiReference(string title = "Lua API reference")
    {
        var text = new StringBuilder();
        text.Append("# ").Append(title).Append("\n\n");
        text.Append("Generated from the bindings; a test fails when this file is stale. Types are Lua-side: ")
            .Append("`integer` refuses fractions, `T?` may be nil, `T[]` is a C# array or list seen by reference (1-based), ")
            .Append("`bytes` is a Lua string holding the bytes (copied).\n\n")
            .Append("Names: classes and their members keep their C# names in upper camel case (`go.Transform`, `tr:SetParent(p)`, ")
            .Append("`SceneObject.Find('x')`); methods are called with `:`, static functions and constructors (`T.New(...)`) with `.`. ")
            .Append("Value types (vectors, quaternions, colours, rectangles, hits, touches) are tables whose data is lower camel case: ")
            .Append("fields, computed values and constants (`v.x`, `c.a`, `v.magnitude`, `hit.collider`, `Vector3.up`, `Color.red`), ")
            .Append("while their functions stay upper camel case (`Vector3.Distance(a, b)`, `Quaternion.Euler(0, 0, 90)`, `Color.Hex('#FF8000')`). ")
            .Append("A table with the fields (`{ x = 1, y = 2 }`) is accepted wherever a value type is expected; the C# names that ")
            .Append("earlier scripts used (`v.X`, `{ X = 1 }`, `Color.White`) still work but are not listed. Angles are degrees, ")
            .Append("colour channels run 0–1.\n");
        foreach (var b in Compile().Where(b => b.HasGlobalTable))
        {
            text.Append("\n## ").Append(b.Name).Append(" (").Append(b.Kind switch
            {
                LuaTypeKind.Struct => "value type, crosses as a table copy",
                LuaTypeKind.Enum => "enum, values are integers",
                LuaTypeKind.StaticClass => "static class",
                _ => "class",
            }).Append(")\n\n");
            foreach (var line in b.Documentation.Values) text.Append("- ").Append(line).Append('\n');
        }
        return text.ToString();
    }
}
