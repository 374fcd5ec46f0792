/*
 * Turns one C# type into named Lua callables, sorted into dictionaries for methods, getters,
 * setters and metamethods, both static and per instance. The constructor does all the binding: it
 * settles the kind, layout and value status first, then BindEnum or BindMembers walks the
 * reflected members, and the struct's layout members come last. Accessor, Setter and Compile build
 * an expression tree per member from converter calls; the tree is compiled later, when its wrapper
 * is first needed. Members without a usable converter are skipped. AddExtension can add methods
 * once construction is done.
 */
using System.Linq.Expressions;
using System.Reflection;
using Pinwheel.Lua.Interop;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// The kind steers the binding: an enum gets just its values, a struct gets lower camel case names
/// for its data, and a static class gets no New.
/// </summary>
public enum LuaTypeKind { Class, Struct, Enum, StaticClass }

/// <summary>
/// The compiled wrappers of one bound type, made once per set of bindings at start-up with expression trees:
/// each member becomes a callable that reads its arguments with the converters, calls the member directly and
/// pushes the result. A member whose signature names a type that cannot cross is left out.
/// </summary>
sealed class TypeBinding
{
    /// <summary>
    /// Special-name methods outside this map are not bound. Inequality and the greater-than forms
    /// need no entry, because Lua derives them from __eq, __lt and __le by negating the result or
    /// swapping the operands.
    /// </summary>
    static readonly Dictionary<string, string> Operators = new()
    {
        ["op_Addition"] = "__add", ["op_Subtraction"] = "__sub", ["op_Multiply"] = "__mul", ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod", ["op_UnaryNegation"] = "__unm", ["op_Equality"] = "__eq", ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    /// <summary>
    /// For returns null for a type that cannot cross, and the binding methods answer that by
    /// leaving the member out.
    /// </summary>
    readonly ConverterSet _converters;
    readonly HashSet<string> _hidden;
    readonly IReadOnlyDictionary<string, Delegate> _guards;
    /// <summary>
    /// Null for classes and enums, and for a struct with neither public fields nor a constructor
    /// matching its properties.
    /// </summary>
    readonly StructLayout? _layout;
    readonly IReadOnlyList<Type> _companions;

    public Type Type { get; }
    public string Name { get; }
    public LuaTypeKind Kind { get; }
    public bool HasGlobalTable { get; }
    public SortedDictionary<string, LuaCallable> Methods { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, LuaCallable> Getters { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, LuaCallable> Setters { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, LuaCallable> Metamethods { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, LuaCallable> StaticMethods { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, LuaCallable> StaticGetters { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, LuaCallable> StaticSetters { get; } = new(StringComparer.Ordinal);
    public List<(string Name, long Value)> EnumValues { get; } = [];
    /// <summary>True for a type nested in another bound type: its table is a field of that type's table.</summary>
    public bool IsNested => Name.Contains('.');
    /// <summary>Extension methods of a static class, also callable with ':' on the bound types they extend.</summary>
    public List<(Type Target, string Name, LuaCallable Callable, string Signature)> Extensions { get; } = [];
    /// <summary>A value type's data by its C# name ("X", "Position", "White") to its Lua name ("x", "position",
    /// "white"), so scripts written against the C# names still run.</summary>
    public SortedDictionary<string, string> Aliases { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// The same mapping as Aliases, for static data; DataName picks between the two.
    /// </summary>
    public SortedDictionary<string, string> StaticAliases { get; } = new(StringComparer.Ordinal);
    /// <summary>The Lua names of a value type's table fields: one absent from a table reads as nil.</summary>
    public List<string> TableFields { get; } = [];
    /// <summary>One line per member for the API reference.</summary>
    public SortedDictionary<string, string> Documentation { get; } = new(StringComparer.Ordinal);

    /// <param name="name">The Lua name: the type's, or "Outer.Inner" for a type nested in a bound one.</param>
    /// <param name="hidden">Members kept out of reach; "Name=" keeps only the setter of a property or field out.</param>
    /// <param name="guards">Checks of the arguments of that name (of any method or constructor) before the call.</param>
    public TypeBinding(Type type, string name, ConverterSet converters, IEnumerable<string> hidden, IReadOnlyDictionary<string, Delegate> guards,
        bool hasGlobalTable, IReadOnlyList<Type> companions)
    {
        _companions = companions;
        Type = type;
        Name = name;
        _converters = converters;
        _hidden = [.. hidden];
        _guards = guards;
        // Enums are value types too, so they have to be excluded by name here.
        _layout = type.IsValueType && !type.IsEnum ? StructLayout.Of(type) : null;
        HasGlobalTable = hasGlobalTable;
        // The order of the tests matters: an enum would also pass as a value type. A C# static
        // class is both abstract and sealed in metadata, which is how the third case recognises
        // it.
        Kind = type.IsEnum ? LuaTypeKind.Enum
            : type.IsValueType ? LuaTypeKind.Struct
            : type.IsAbstract && type.IsSealed ? LuaTypeKind.StaticClass
            : LuaTypeKind.Class;
        // Must be set before BindMembers runs, because BindProperty and BindField read it to
        // decide whether to document a layout member themselves or leave that to BindValueMember.
        IsValue = Kind == LuaTypeKind.Struct && converters.For(type) is IValueConverter;
        if (Kind == LuaTypeKind.Enum) BindEnum();
        else BindMembers();
        // BindMembers passes over the struct's own data, so it is handled here. A member "X"
        // becomes accessors under "x" and "X" when the struct crosses as userdata; otherwise "x"
        // goes to TableFields and Aliases maps "X" to "x".
        if (_layout != null)
            foreach (var member in _layout.Members)
            {
                string luaName = StructLayout.LuaName(member.Name);
                if (IsValue) BindValueMember(member, luaName);
                else
                {
                    TableFields.Add(luaName);
                    if (luaName != member.Name) Aliases[member.Name] = luaName;
                }
            }
    }

    /// <summary>A struct of plain data that crosses as a userdata holding it (see <see cref="ValueConverter{T}"/>).</summary>
    public bool IsValue { get; }

    /// <summary>A value type's number fields, by Lua and C# name, as descriptors the native field reader takes.</summary>
    public SortedDictionary<string, long> NumberFields { get; } = new(StringComparer.Ordinal);

    /// <summary>Data of a value type is lower camel case in Lua (<c>v.x</c>, <c>Color.red</c>); everything else keeps its C# name.</summary>
    string DataName(string csharpName, bool isStatic)
    {
        // Besides returning the name this records the alias, so calling it for a struct member
        // changes Aliases or StaticAliases. For example "White" as static data returns "white" and
        // stores White → white; a name that is already lower case stores nothing.
        if (Kind != LuaTypeKind.Struct) return csharpName;
        string luaName = StructLayout.LuaName(csharpName);
        if (luaName != csharpName) (isStatic ? StaticAliases : Aliases)[csharpName] = luaName;
        return luaName;
    }

    void BindEnum()
    {
        foreach (var name in Enum.GetNames(Type))
        {
            // The conversion is checked, so a value above long.MaxValue in a ulong enum would
            // throw here instead of wrapping round.
            long value = Convert.ToInt64(Enum.Parse(Type, name));
            EnumValues.Add((name, value));
            Documentation[name] = $"`{Name}.{name}` = {value}";
        }
    }

    void BindMembers()
    {
        // FlattenHierarchy brings in public static members of base classes, which reflection
        // otherwise omits for a derived type.
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        // identity and hashing belong to Lua (== and table keys); GetType would reach reflection
        bool Visible(MemberInfo m) => !_hidden.Contains(m.Name) && m.DeclaringType != typeof(object) && m.DeclaringType != typeof(ValueType)
            && m.Name is not ("Equals" or "GetHashCode" or "GetType") && !m.IsDefined(typeof(ObsoleteAttribute), true) && !IsFramePhase(m);

        // Indexers are dropped, since an accessor has no place for index arguments.
        foreach (var p in Type.GetProperties(Public).Where(Visible).Where(p => p.GetIndexParameters().Length == 0)) BindProperty(p);
        foreach (var f in Type.GetFields(Public).Where(Visible)) BindField(f);
        foreach (var e in Type.GetEvents(Public).Where(Visible)) BindEvent(e);

        // Property and event accessors are special-name methods and were bound above, so operators
        // are the special names kept here. Grouping by name and staticness gives each group a
        // single callable in either Methods or StaticMethods.
        var methods = Type.GetMethods(Public).Where(Visible)
            .Where(m => (!m.IsGenericMethodDefinition || m.GetGenericArguments().Length <= GenericMethodCallable.MaxTypeParameters)
                && (!m.IsSpecialName || Operators.ContainsKey(m.Name)))
            .GroupBy(m => (m.Name, m.IsStatic));
        foreach (var group in methods) BindMethodGroup(group.Key.Name, group.Key.IsStatic, [.. group]);

        // An abstract class cannot be constructed, and engine-made objects get no New. Hiding the
        // constructor name removes New as well. A struct goes on even with no declared
        // constructor, because BindConstructors supplies its default value.
        if (Kind != LuaTypeKind.StaticClass && !Type.IsAbstract && !IsEngineMade(Type))
        {
            var constructors = Type.GetConstructors().Where(Visible).Cast<MethodBase>().ToList();
            if (!_hidden.Contains(ConstructorInfo.ConstructorName) && (Type.IsValueType || constructors.Count > 0)) BindConstructors(constructors);
        }
        // Companions come after the type's own members, so a companion member of the same name
        // replaces the earlier dictionary entry.
        foreach (var companion in _companions) BindCompanion(companion);
        // The "2" prefix sorts these lines after the static ("0") and instance ("1") members that
        // Document writes.
        if (Type.GetCustomAttribute<LuaCallbacksAttribute>(inherit: false) is { } callbacks)
            foreach (var signature in callbacks.Signatures)
                Documentation["2" + signature] = $"calls `{signature}` on its Lua table (define it to receive the event)";

        // Bound just when a class below object or ValueType overrides ToString; otherwise no
        // __tostring is set.
        var toString = Type.GetMethod("ToString", Type.EmptyTypes);
        if (toString != null && toString.DeclaringType != typeof(object) && toString.DeclaringType != typeof(ValueType) && !Type.IsAbstract)
            Metamethods["__tostring"] = Compile($"{Name}:ToString", toString, [], hasSelf: true, ignoresExtra: true)!;
    }

    /// <summary>The frame's phases (and disposal) of engine systems belong to the engine that steps them.</summary>
    static bool IsFramePhase(MemberInfo m)
    {
        // GetBaseDefinition leads from an override back to the class that first declared the
        // virtual method. An override in a derived system therefore still counts as EngineSystem's
        // and is hidden, while a method the derived system introduces stays visible. A property is
        // judged by one of its accessors, as it has no base definition of its own.
        var method = m switch
        {
            MethodInfo mi => mi,
            PropertyInfo p => p.GetMethod ?? p.SetMethod,
            _ => null,
        };
        return (method?.GetBaseDefinition().DeclaringType ?? m.DeclaringType) == typeof(EngineSystem);
    }

    /// <summary>Components come from AddComponent and systems from the engine: one made with New would be attached to nothing.</summary>
    static bool IsEngineMade(Type type) => typeof(Component).IsAssignableFrom(type) || typeof(EngineSystem).IsAssignableFrom(type);

    // ---- members ----

    void BindProperty(PropertyInfo p)
    {
        // No converter for the property's type means no entry and no documentation line.
        if (_converters.For(p.PropertyType) is not { } c) return;
        bool isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
        string luaName = DataName(p.Name, isStatic);
        // Layout members get no accessor here. In a plain table the value is already stored as a
        // field, and for a userdata value BindValueMember makes the accessors later. DataName
        // above has already recorded the alias.
        if (!isStatic && _layout != null && _layout.IsTableField(p.Name))
        {
            if (!IsValue) Document(luaName, false, $"{c.LuaName}, table field (copied)");
            return;
        }
        string access = "";
        // GetMethod and SetMethod also return non-public accessors, hence the check. The flag for
        // "IsDestroyed" makes ReadSelf use its other converter, so the property can be asked
        // without the destroyed check.
        if (p.GetMethod is { IsPublic: true })
        {
            (isStatic ? StaticGetters : Getters)[luaName] = Accessor(luaName, isStatic, p.Name == "IsDestroyed", self =>
                Push(c, Expression.Property(isStatic ? null : self, p)));
            access = "get";
        }
        // An instance property of a struct gets no setter: self is read into a local copy, so the
        // assignment would be lost. A hidden "Name=" blocks just the setter and leaves the getter
        // in place.
        if (p.SetMethod is { IsPublic: true } && !(Type.IsValueType && !isStatic) && !_hidden.Contains(p.Name + "="))
        {
            (isStatic ? StaticSetters : Setters)[luaName] = Setter(luaName, isStatic, c, (self, value) =>
                Expression.Assign(Expression.Property(isStatic ? null : self, p), value));
            access += access == "" ? "set" : "/set";
        }
        if (access != "") Document(luaName, isStatic, $"{c.LuaName}, {access}");
    }

    void BindField(FieldInfo f)
    {
        if (_converters.For(f.FieldType) is not { } c) return;
        string luaName = DataName(f.Name, f.IsStatic);
        // A struct with a public instance field has a layout made of those fields, so the
        // constructor's last loop covers them.
        if (Type.IsValueType && !f.IsStatic)
        {
            if (!IsValue) Document(luaName, false, $"{c.LuaName}, table field (copied)");
            return;
        }
        (f.IsStatic ? StaticGetters : Getters)[luaName] = Accessor(luaName, f.IsStatic, false, self =>
            Push(c, f.IsLiteral ? Expression.Constant(f.GetRawConstantValue(), f.FieldType) : Expression.Field(f.IsStatic ? null : self, f)));
        // Const and readonly fields are get-only. The getter of a const embeds its value as a
        // constant, because a literal has no storage to read from.
        bool writable = !f.IsInitOnly && !f.IsLiteral && !_hidden.Contains(f.Name + "=");
        if (writable)
            (f.IsStatic ? StaticSetters : Setters)[luaName] = Setter(luaName, f.IsStatic, c, (self, value) =>
                Expression.Assign(Expression.Field(f.IsStatic ? null : self, f), value));
        Document(luaName, f.IsStatic, $"{c.LuaName}, {(writable ? "get/set" : "get")}");
    }

    /// <summary>
    /// A value type's field, readable and writable under its Lua and C# names: a number straight from the block, anything
    /// else through a getter; a write changes the value in its userdata (a positional record is rebuilt through its constructor).
    /// </summary>
    void BindValueMember(MemberInfo member, string luaName)
    {
        // Runs just for IsValue types, which is why the cast to IValueConverter holds. It also
        // relies on a converter existing for each layout member.
        var c = _converters.For(StructLayout.TypeOf(member))!;
        var value = (IValueConverter)_converters.For(Type)!;
        // A field with a descriptor goes into NumberFields and needs no getter. Properties, which
        // make up the layout of a positional record, have no descriptor and take the getter path.
        long? number = member is FieldInfo f ? value.FieldDescriptor(f) : null;
        var getter = number == null ? Accessor(luaName, false, false, self => Push(c, Expression.MakeMemberAccess(self, member))) : null;
        // Unlike the getter, a setter is made for numbers too: it reads the whole struct, changes
        // one member and stores the result back.
        var setter = Setter(luaName, false, c, (self, v) => StoreSelf(value, Changed(self!, member, v)));
        // Both names share the same callables. When they are equal the list has one entry.
        foreach (var name in luaName == member.Name ? [luaName] : new[] { luaName, member.Name })
        {
            if (number != null) NumberFields[name] = number.Value;
            else Getters[name] = getter!;
            Setters[name] = setter;
        }
        Document(luaName, false, $"{c.LuaName}, get/set");
    }

    /// <summary>The struct with one member replaced: assigned on a copy, or for a positional record passed to its constructor.</summary>
    Expression Changed(Expression self, MemberInfo member, Expression value)
    {
        // Self is the setter's local variable, so the assignment alters that copy, and the block's
        // last expression yields it for Store.
        if (_layout!.Constructor == null) return Expression.Block(Expression.Assign(Expression.MakeMemberAccess(self, member), value), self);
        // With members A and B, changing A gives new T(value, self.B). The comparison is by
        // reference, so the member passed in has to come from _layout.Members, as it does in the
        // constructor's loop.
        return Expression.New(_layout.Constructor, _layout.Members.Select(m => m == member ? value : Expression.MakeMemberAccess(self, m)));
    }

    /// <summary>
    /// Store is found on the converter's runtime type because the struct type is known just at run
    /// time. It writes to stack index 1, where the setter's self sits.
    /// </summary>
    static Expression StoreSelf(IValueConverter converter, Expression value) =>
        Expression.Call(Expression.Constant(converter), converter.GetType().GetMethod("Store")!, StateParameter, LParameter, Expression.Constant(1), value);

    void BindEvent(EventInfo e)
    {
        if (e.EventHandlerType == null || _converters.For(e.EventHandlerType) is not { } c) return;
        bool isStatic = e.AddMethod!.IsStatic;
        // LuaEvent must keep exactly one public constructor, or Single throws; its parameters are
        // matched by position: state, target, event, converter. Reading the event in Lua creates a
        // new LuaEvent, whose target is null for a static event.
        var proxy = typeof(LuaEvent).GetConstructors().Single();
        (isStatic ? StaticGetters : Getters)[e.Name] = Accessor(e.Name, isStatic, false, self =>
            Expression.Call(typeof(TypeBinding).GetMethod(nameof(PushEvent), BindingFlags.Static | BindingFlags.NonPublic)!,
                StateParameter, LParameter,
                Expression.New(proxy, StateParameter, isStatic ? Expression.Constant(null) : Expression.Convert(self!, typeof(object)),
                    Expression.Constant(e), Expression.Constant(c))));
        Document(e.Name, isStatic, "event: `:Add(fn [, self])`, `:Remove(fn [, self])`");
    }

    /// <summary>
    /// A static helper gives the expression tree one method to call, instead of building the access
    /// to state.Types as nodes.
    /// </summary>
    static void PushEvent(LuaState state, IntPtr l, LuaEvent e) => state.Types.PushBoxed(l, e);

    void BindMethodGroup(string name, bool isStatic, List<MethodInfo> group)
    {
        // Generic methods with by-ref parameters are left out, as Compile rejects such parameters.
        var generic = group.Where(m => m.IsGenericMethodDefinition && !m.GetParameters().Any(p => p.ParameterType.IsByRef)).ToList();
        // When the whole group is generic over one type argument, a single form is bound: the one
        // with the fewest parameters, with the metadata token as tie-break so the choice does not
        // depend on reflection order.
        if (generic.Count > 0 && group.All(m => m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 1))
        {
            BindGenericMethod(name, isStatic, generic.OrderBy(m => m.GetParameters().Length).ThenBy(m => m.MetadataToken).First());
            return;
        }
        string full = $"{Name}{(isStatic ? "." : ":")}{name}";
        // An operator is filed and documented under its metamethod name, such as "__add".
        string luaName = Operators.TryGetValue(name, out var meta) ? meta : name;
        // Compile returns null for an overload that cannot cross, and OfType drops it. Operators
        // accept extra arguments because Lua hands a metamethod like __unm a second, dummy
        // operand.
        var callables = group.Where(m => !m.IsGenericMethodDefinition)
            .OrderBy(m => m.GetParameters().Length).ThenBy(m => m.MetadataToken)
            .Select(m => Compile(full, m, m.GetParameters(), hasSelf: !isStatic, ignoresExtra: meta != null))
            .OfType<MemberCallable>().ToArray();
        // generic forms beside other overloads name their type arguments, so a call says which form it means
        var forms = meta != null ? [] : generic
            .OrderBy(m => m.GetGenericArguments().Length).ThenBy(m => m.GetParameters().Length).ThenBy(m => m.MetadataToken)
            .Select(m => new GenericMethodCallable(full, m, !isStatic,
                closed => Compile(full, closed, closed.GetParameters(), hasSelf: !isStatic, ignoresExtra: false), inferable: false))
            .ToArray();
        // If no overload survives, the name stays unbound and undocumented.
        if (callables.Length == 0 && forms.Length == 0) return;
        // Plain stays null when just generic forms exist; GenericFormsCallable is given that null
        // along with the forms.
        LuaCallable? plain = callables.Length switch
        {
            0 => null,
            1 => callables[0],
            _ => new OverloadCallable(full, callables, !isStatic),
        };
        var callable = forms.Length == 0 ? plain! : new GenericFormsCallable(full, plain, forms, !isStatic);
        if (meta != null) Metamethods[meta] = callable;
        else (isStatic ? StaticMethods : Methods)[luaName] = callable;
        string signature = string.Join(" | ", callables.Select(c => c.Signature).Concat(forms.Select(f => f.Signature)));
        Document(luaName, isStatic, signature, method: true);
        if (callables.Length == 0) return;
        // Overloads qualify as an extension when they all extend the same type, because Extensions
        // stores one target per entry. The callable is reused as it is: a ':' call puts the object
        // at stack index 1, where the first parameter is read. The signature skips that parameter.
        if (Kind == LuaTypeKind.StaticClass && group.All(m => m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false))
            && group.Select(m => m.GetParameters()[0].ParameterType).Distinct().Count() == 1)
            Extensions.Add((group[0].GetParameters()[0].ParameterType, luaName, callable,
                string.Join(" | ", callables.Select(c => c.SignatureAfter(1)))));
    }

    void BindGenericMethod(string name, bool isStatic, MethodInfo definition)
    {
        if (definition.GetParameters().Any(p => p.ParameterType.IsByRef)) return;
        string full = $"{Name}{(isStatic ? "." : ":")}{name}";
        // The callback compiles the method once its type arguments are known, and gives null if
        // the closed signature has a type that cannot cross.
        var callable = new GenericMethodCallable(full, definition, !isStatic,
            closed => Compile(full, closed, closed.GetParameters(), hasSelf: !isStatic, ignoresExtra: false));
        (isStatic ? StaticMethods : Methods)[name] = callable;
        Document(name, isStatic, callable.Signature, method: true);
    }

    /// <summary>A companion static class's members as this type's own (see <see cref="LuaBindings.AddMembers{T}"/>).</summary>
    void BindCompanion(Type companion)
    {
        // DeclaredOnly keeps out statics inherited from the companion's base.
        const BindingFlags Static = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var p in companion.GetProperties(Static)) BindProperty(p);
        foreach (var group in companion.GetMethods(Static).Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition).GroupBy(m => m.Name))
        {
            var methods = group.ToList();
            // The attribute is tested first: an extension method has at least one parameter, so
            // indexing the first is then valid. The target must be exactly this type; an extension
            // of a base type is bound as a static method instead.
            bool extends = methods.All(m => m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false)
                && m.GetParameters()[0].ParameterType == Type);
            // A lone extension method marked as a Lua property, taking nothing but its target,
            // becomes a getter read without parentheses. The target is its ordinary first
            // parameter, so hasSelf is false.
            if (extends && methods is [var getter] && getter.IsDefined(typeof(LuaPropertyAttribute)) && getter.GetParameters().Length == 1)
            {
                string luaName = DataName(getter.Name, false);
                if (Compile($"{Name}.{luaName}", getter, getter.GetParameters(), hasSelf: false, ignoresExtra: true) is not { } callable) continue;
                Getters[luaName] = callable;
                Document(luaName, false, $"{_converters.For(getter.ReturnType)!.LuaName}, get");
            }
            else if (extends)
            {
                // With hasSelf false the object before ':' is read as parameter one, and argc has
                // to count it. SignatureAfter(1) keeps it out of the documentation.
                var callables = methods.OrderBy(m => m.GetParameters().Length)
                    .Select(m => Compile($"{Name}:{group.Key}", m, m.GetParameters(), hasSelf: false, ignoresExtra: false)).OfType<MemberCallable>().ToArray();
                if (callables.Length == 0) continue;
                Methods[group.Key] = callables.Length == 1 ? callables[0] : new OverloadCallable($"{Name}:{group.Key}", callables, false);
                Document(group.Key, false, string.Join(" | ", callables.Select(c => c.SignatureAfter(1))), method: true);
            }
            else BindMethodGroup(group.Key, true, methods);
        }
    }

    void BindConstructors(List<MethodBase> constructors)
    {
        var callables = constructors
            .OrderBy(m => m.GetParameters().Length).ThenBy(m => m.MetadataToken)
            .Select(m => Compile($"{Name}.New", m, m.GetParameters(), hasSelf: false, ignoresExtra: false))
            .OfType<MemberCallable>().ToList();
        // Reflection does not list a struct's implicit parameterless constructor, so New() is
        // added by hand, first, to keep the overloads ordered from fewest parameters. A declared
        // one takes its place.
        if (Type.IsValueType && !constructors.Any(c => c.GetParameters().Length == 0))
            callables.Insert(0, CompileDefaultStruct());
        // A class whose constructors all fail to compile gets no New.
        if (callables.Count == 0) return;
        StaticMethods["New"] = callables.Count == 1 ? callables[0] : new OverloadCallable($"{Name}.New", [.. callables], false);
        Document("New", true, string.Join(" | ", callables.Select(c => c.Signature)) + $" → {Name}", method: true);
    }

    /// <summary>Adds another static class's extension method as a method of this type, unless it has its own.</summary>
    public void AddExtension(string name, LuaCallable callable, string signature)
    {
        // The first entry wins: an extension does not replace the type's own method, nor an
        // extension added earlier under that name.
        if (!Methods.TryAdd(name, callable)) return;
        Document(name, false, signature + " (extension)", method: true);
    }

    void Document(string member, bool isStatic, string text, bool method = false)
    {
        // Just instance methods are written with ':'. The key's prefix puts statics ahead of
        // instance members in ordinal order: "0New" sorts before "1Add".
        string separator = isStatic || !method ? "." : ":";
        Documentation[(isStatic ? "0" : "1") + member] = method ? $"`{Name}{separator}{member}{text}`" : $"`{Name}{separator}{member}` — {text}";
    }

    // ---- expression building ----

    static readonly ParameterExpression StateParameter = Expression.Parameter(typeof(LuaState), "state");
    /// <summary>
    /// Expression trees match parameters by reference, not by name. Sharing these instances lets
    /// fragments from Read, Push and ReadSelf fit into whichever lambda encloses them.
    /// </summary>
    static readonly ParameterExpression LParameter = Expression.Parameter(typeof(IntPtr), "l");
    static readonly ParameterExpression ArgcParameter = Expression.Parameter(typeof(int), "argc");

    Expression ReadSelf(bool checkDestroyed)
    {
        // A struct is read like an ordinary argument at index 1, which yields a value in a local
        // variable; changes to it need StoreSelf to reach Lua.
        if (Type.IsValueType)
        {
            var c = _converters.For(Type)!;
            return Read(c, Expression.Constant(1));
        }
        // Without the check, a new ObjectConverter for the type replaces the registered one. In
        // both cases the converter's class needs a public ReadSelf, since it is looked up by name.
        var converter = checkDestroyed
            ? _converters.For(Type)!
            : (Converter)Activator.CreateInstance(typeof(ObjectConverter<>).MakeGenericType(Type), [null])!;
        return Expression.Call(Expression.Constant(converter), converter.GetType().GetMethod("ReadSelf")!, StateParameter, LParameter, Expression.Constant(1));
    }

    /// <summary>
    /// The lookup is by name on the converter's concrete class, so that class must have a single
    /// public Read; an overload would make GetMethod throw. Push below follows the same rule.
    /// </summary>
    static Expression Read(Converter c, Expression index) =>
        Expression.Call(Expression.Constant(c), c.GetType().GetMethod("Read")!, StateParameter, LParameter, index);

    static Expression Push(Converter c, Expression value) =>
        Expression.Call(Expression.Constant(c), c.GetType().GetMethod("Push")!, StateParameter, LParameter, value);

    /// <summary>
    /// Expression trees apply no implicit conversions, so differing types need an explicit node.
    /// </summary>
    static Expression ConvertTo(Expression e, Type t) => e.Type == t ? e : Expression.Convert(e, t);

    MemberCallable Accessor(string member, bool isStatic, bool isDestroyedProperty, Func<Expression?, Expression> push)
    {
        var self = isStatic ? null : Expression.Variable(Type, "self");
        var body = new List<Expression>();
        if (self != null) body.Add(Expression.Assign(self, ConvertTo(ReadSelf(!isDestroyedProperty), Type)));
        body.Add(push(self));
        // The wrapper returns the number of results it left on the Lua stack: 1 here, 0 for
        // setters and void methods.
        body.Add(Expression.Constant(1));
        var wrapper = Deferred(Expression.Lambda<LuaWrapper>(Expression.Block(self == null ? [] : [self], body), StateParameter, LParameter, ArgcParameter));
        return new MemberCallable($"{Name}.{member}", wrapper, [], [], 0, !isStatic, ignoresExtraArguments: true);
    }

    MemberCallable Setter(string member, bool isStatic, Converter c, Func<Expression?, Expression, Expression> assign)
    {
        var self = isStatic ? null : Expression.Variable(Type, "self");
        var body = new List<Expression>();
        if (self != null) body.Add(Expression.Assign(self, ConvertTo(ReadSelf(true), Type)));
        // The new value is at index 2 after self, or at index 1 for a static member.
        body.Add(assign(self, ConvertTo(Read(c, Expression.Constant(isStatic ? 1 : 2)), c.Type)));
        body.Add(Expression.Constant(0));
        var wrapper = Deferred(Expression.Lambda<LuaWrapper>(Expression.Block(self == null ? [] : [self], body), StateParameter, LParameter, ArgcParameter));
        return new MemberCallable($"{Name}.{member}", wrapper, [c], ["value"], 1, !isStatic, ignoresExtraArguments: false);
    }

    MemberCallable? Compile(string name, MethodBase method, ParameterInfo[] parameters, bool hasSelf, bool ignoresExtra)
    {
        // Returns null, not an error, when a parameter is by-ref or a type has no converter, and
        // the callers leave that overload out.
        var converters = new Converter[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var t = parameters[i].ParameterType;
            if (t.IsByRef || parameters[i].IsOut || (converters[i] = _converters.For(t)!) == null) return null;
        }
        Type returnType = method is MethodInfo mi ? mi.ReturnType : Type;
        Converter? result = null;
        if (returnType != typeof(void) && (result = _converters.For(returnType)) == null) return null;

        // Self takes index 1, so parameters start at 2 for instance methods and at 1 otherwise.
        int first = hasSelf ? 2 : 1;
        var self = hasSelf ? Expression.Variable(Type, "self") : null;
        var body = new List<Expression>();
        if (self != null) body.Add(Expression.Assign(self, ConvertTo(ReadSelf(true), Type)));
        var args = new Expression[parameters.Length];
        // Counts the parameters before the first one with a default; from there on they may be
        // omitted. For (a, b = 2, c = 3) it is 1.
        int required = parameters.TakeWhile(p => !p.HasDefaultValue).Count();
        var nullability = new NullabilityInfoContext();
        for (int i = 0; i < parameters.Length; i++)
        {
            // The order is presence check, conversion, then guard, so nil is refused before the
            // guard sees it. A default filled in below passes through neither.
            var read = Guarded(parameters[i], ConvertTo(Read(converters[i], Expression.Constant(first + i)), parameters[i].ParameterType));
            if (TakesNoNull(nullability, parameters[i]))
                read = Expression.Block(Expression.Call(PresentMethod, LParameter, Expression.Constant(first + i), Expression.Constant(converters[i].LuaName)), read);
            // Argc must not count self. For a method (a, b = 5) called with one argument, argc is
            // 1: a is read, and 1 > 1 is false for b, so 5 is used.
            args[i] = i < required ? read
                : Expression.Condition(Expression.GreaterThan(ArgcParameter, Expression.Constant(i)), read, DefaultOf(parameters[i]));
        }

        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo m => Expression.Call(m.IsStatic ? null : self, m, args),
            _ => throw new NotSupportedException(method.ToString()),
        };
        if (result == null)
        {
            body.Add(call);
            body.Add(Expression.Constant(0));
        }
        else
        {
            // The member is called while Push's arguments are evaluated, so its result is pushed
            // after the call has finished.
            body.Add(Push(result, ConvertTo(call, result.Type)));
            body.Add(Expression.Constant(1));
        }
        var wrapper = Deferred(Expression.Lambda<LuaWrapper>(Expression.Block(self == null ? [] : [self], body), StateParameter, LParameter, ArgcParameter));
        return new MemberCallable(name, wrapper, converters, [.. parameters.Select(p => p.Name ?? "arg")], required, hasSelf, ignoresExtra,
            method is MethodInfo ? result?.LuaName : null);
    }

    static readonly MethodInfo PresentMethod = typeof(LuaArgs).GetMethod(nameof(LuaArgs.Present))!;

    /// <summary>A reference parameter declared without "?" and not defaulting to null: nil there would only end in a
    /// null-reference failure deep inside the member.</summary>
    static bool TakesNoNull(NullabilityInfoContext context, ParameterInfo p) =>
        !p.ParameterType.IsValueType && !(p.HasDefaultValue && p.DefaultValue == null)
        && context.Create(p).WriteState == NullabilityState.NotNull;

    Expression Guarded(ParameterInfo parameter, Expression read)
    {
        // Guards are chosen by parameter name alone, whatever the method, so one guard covers
        // same-named parameters across the type.
        if (parameter.Name == null || !_guards.TryGetValue(parameter.Name, out var guard)) return read;
        var check = guard.GetType().GetMethod("Invoke")!;
        // The types must match exactly, and a mismatch stops the binding at start-up instead of
        // failing at the first call. The guard's return value is what reaches the member, so a
        // guard may replace the argument.
        if (check.ReturnType != parameter.ParameterType || check.GetParameters().Single().ParameterType != parameter.ParameterType)
            throw new InvalidOperationException($"the guard of '{parameter.Name}' on {Name} checks {check.ReturnType.Name}, but {parameter.Member.Name} takes {parameter.ParameterType.Name}");
        return Expression.Invoke(Expression.Constant(guard), read);
    }

    /// <summary>
    /// Pushes default(T) without running a constructor and takes no arguments.
    /// </summary>
    MemberCallable CompileDefaultStruct()
    {
        var c = _converters.For(Type)!;
        var body = Expression.Block(Push(c, Expression.Default(Type)), Expression.Constant(1));
        var wrapper = Deferred(Expression.Lambda<LuaWrapper>(body, StateParameter, LParameter, ArgcParameter));
        return new MemberCallable($"{Name}.New", wrapper, [], [], 0, false, false);
    }

    /// <summary>Compiling is most of the start-up cost, and most members are never called: compile on first call.</summary>
    static Func<LuaWrapper> Deferred(Expression<LuaWrapper> lambda) => lambda.Compile;

    static Expression DefaultOf(ParameterInfo p)
    {
        var t = p.ParameterType;
        object? value = p.DefaultValue;
        // DBNull stands for a parameter without a default, such as a params array after an
        // optional parameter. Null is also what reflection reports for a struct parameter declared
        // with "= default". Both become the type's default value.
        if (value == null || value is DBNull || value == Missing.Value) return Expression.Default(t);
        if (t.IsEnum) value = Enum.ToObject(t, value);
        var underlying = Nullable.GetUnderlyingType(t);
        // A constant must have the exact type of its node, so it is made as the underlying type
        // and then lifted: "int? n = 3" becomes the constant 3 converted to int?.
        if (underlying != null) return Expression.Convert(Expression.Constant(underlying.IsEnum ? Enum.ToObject(underlying, value) : value, underlying), t);
        return Expression.Constant(value, t);
    }
}
