using Pinwheel.Lua.Interop;
using Pinwheel.Lua.Native;

namespace Pinwheel.Lua.Binding;

/// <summary>
/// One state's side of the bindings: the metatable and global table of each bound type, the userdata of the
/// C# objects Lua holds (one userdata per live object, so identity holds in Lua), and events hooked from Lua.
/// </summary>
sealed unsafe class BoundTypes
{
    readonly LuaState _state;
    readonly Dictionary<Type, int> _metatables = [];
    readonly Dictionary<Type, int> _metatableOfRuntimeType = [];
    readonly Dictionary<IntPtr, Type> _typeOfTable = [];
    readonly Dictionary<Type, int> _typeTables = [];
    readonly int _listMetatable;
    LuaBindings? _bindings;

    public EventSubscriptions Subscriptions { get; } = new();
    public LuaDelegates Delegates { get; } = new();

    public BoundTypes(LuaState state, int runtime)
    {
        _state = state;
        _listMetatable = BuildListMetatable(runtime);
    }

    public ConverterSet Converters => _bindings!.Converters;

    /// <summary>The name a script knows <paramref name="type"/> by, for messages.</summary>
    public string NameOf(Type type) => _bindings?.NameForScripts(type) ?? type.Name;

    public void RegisterAll(LuaBindings bindings)
    {
        _bindings = bindings;
        // an outer type's table first: a nested type's table is one of its fields
        foreach (var binding in bindings.Compile().OrderBy(b => b.IsNested)) Register(binding);
    }

    // ---- objects ----

    /// <summary>The size of an object's userdata: its slot number (the native helper's pw_object_slot knows it too).</summary>
    public const int ObjectBlockSize = sizeof(int);

    /// <summary>The C# object of an object's userdata; null for anything else (a value's userdata too).</summary>
    public object? ObjectAt(IntPtr l, int index) => _state.Objects.Get(LuaHelper.ObjectSlot(l, index));

    /// <summary>A value type's metatable in this state, by <see cref="IValueConverter.Id"/>: its reference and its address.</summary>
    public (int Reference, IntPtr Pointer) ValueMetatable(int id) => (uint)id < (uint)_valueMetatables.Length ? _valueMetatables[id] : default;

    (int Reference, IntPtr Pointer)[] _valueMetatables = new (int, IntPtr)[16];
    readonly Dictionary<IntPtr, IValueConverter> _valueOfMetatable = [];

    /// <summary>The value held by a value type's userdata, boxed; null for anything else.</summary>
    public object? ValueAt(IntPtr l, int index)
    {
        if (LuaApi.Type(l, index) != LuaTypes.Userdata || LuaApi.GetMetatable(l, index) == 0) return null;
        _valueOfMetatable.TryGetValue(LuaApi.ToPointer(l, -1), out var converter);
        LuaApi.Pop(l, 1);
        return converter?.Box((IntPtr)LuaApi.ToUserdata(l, index));
    }

    /// <summary>What a script would call the value at the index, for messages: "Vector2", "Transform", "table".</summary>
    public string NameAt(IntPtr l, int index)
    {
        if (ObjectAt(l, index) is { } o) return NameOf(o.GetType());
        if (ValueAt(l, index) is { } v) return NameOf(v.GetType());
        return LuaTypes.Name(LuaApi.Type(l, index));
    }

    /// <summary>Pushes a value by its runtime type: a bound struct as a table, an object as its userdata.</summary>
    public void PushBoxed(IntPtr l, object value)
    {
        if (value is ListProxy)
        {
            PushUserdata(l, value, _listMetatable);
            return;
        }
        var type = value.GetType();
        if (type.IsValueType || value is System.Collections.IList)
        {
            if (Converters.For(type) is { } converter)
            {
                converter.PushBoxed(_state, l, value);
                return;
            }
        }
        if (!_metatableOfRuntimeType.TryGetValue(type, out int metatable))
            _metatableOfRuntimeType[type] = metatable = FindMetatable(type);
        if (metatable == 0) throw new LuaCallException($"{type.Name} is not registered for Lua");
        PushUserdata(l, value, metatable);
    }

    int FindMetatable(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (_metatables.TryGetValue(t, out int m)) return m;
        foreach (var i in type.GetInterfaces().OrderBy(i => i.FullName, StringComparer.Ordinal))
            if (_metatables.TryGetValue(i, out int m)) return m;
        return 0;
    }

    /// <summary>Needs three free stack slots: a callback starts with twenty, C# callers check first.</summary>
    void PushUserdata(IntPtr l, object value, int metatable)
    {
        var objects = _state.Objects;
        if (objects.TryGetSlot(value, out int slot))
        {
            LuaApi.RawGetI(l, LuaApi.RegistryIndex, _state.ObjectCacheRef);
            if (LuaApi.RawGetI(l, -1, slot) == LuaTypes.Userdata)
            {
                LuaApi.Rotate(l, -2, 1);
                LuaApi.Pop(l, 1);
                return;
            }
            LuaApi.Pop(l, 2);
        }
        slot = objects.Add(value);
        *(int*)LuaApi.NewUserdata(l, sizeof(int), 0) = slot;
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, metatable);
        LuaApi.SetMetatable(l, -2);
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, _state.ObjectCacheRef);
        LuaApi.PushValue(l, -2);
        LuaApi.RawSetI(l, -2, slot);
        LuaApi.SetTop(l, -2);
    }

    public bool HasMetatable(IntPtr l, int index, Type type)
    {
        if (!_metatables.TryGetValue(type, out int metatable) || LuaApi.GetMetatable(l, index) == 0) return false;
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, metatable);
        bool same = LuaApi.RawEqual(l, -1, -2) != 0;
        LuaApi.Pop(l, 2);
        return same;
    }

    /// <summary>The registry reference of a bound type's metatable, 0 when it has none.</summary>
    public int MetatableReference(Type type) => _metatables.TryGetValue(type, out int metatable) ? metatable : 0;

    /// <summary>The type whose global table is at the index, or null.</summary>
    public Type? TypeOfTable(IntPtr l, int index) =>
        LuaApi.Type(l, index) == LuaTypes.Table && _typeOfTable.TryGetValue(LuaApi.ToPointer(l, index), out var t) ? t : null;

    public void PushTypeTable(IntPtr l, Type type)
    {
        if (!_typeTables.TryGetValue(type, out int table)) throw new LuaCallException($"{type.Name} is not registered for Lua");
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, table);
    }

    public void Close() => Subscriptions.Clear();

    // ---- building the Lua side ----

    void Register(TypeBinding binding)
    {
        IntPtr l = _state.Pointer;
        int top = LuaApi.GetTop(l);
        if (binding.Kind != LuaTypeKind.Enum && binding.Kind != LuaTypeKind.StaticClass)
        {
            LuaApi.RawGetI(l, LuaApi.RegistryIndex, binding.IsValue ? _state.ValueClassRef : _state.ClassRef);
            LuaStrings.Push(l, binding.Name);
            PushCallables(binding.Methods, raiseAtLevel: 1);
            // called by the native __index and __newindex
            PushCallables(binding.Getters, raiseAtLevel: 2);
            PushCallables(binding.Setters, raiseAtLevel: 2);
            PushMetamethods(binding.Metamethods);
            if (binding.Kind == LuaTypeKind.Class)
            {
                LuaApi.PushCClosure(l, NativeEntry.Collect, 0);
                _state.SetField(-2, "__gc"u8);
            }
            if (binding.IsValue)
            {
                PushNumberFields(binding.NumberFields);
                PushNames(binding.Aliases);
                Call(7, binding.Name);
                RememberValueMetatable(binding.Type);
            }
            else
            {
                PushNames(binding.Aliases);
                PushNames(binding.TableFields.Select(f => KeyValuePair.Create(f, f)));
                Call(7, binding.Name);
            }
            _metatables[binding.Type] = _state.PopReference();
        }
        if (!binding.HasGlobalTable) return;

        int dot = binding.Name.LastIndexOf('.');
        string key = binding.Name[(dot + 1)..];
        PushOwnerTable(binding);
        LuaStrings.Push(l, key);
        if (LuaApi.RawGet(l, -2) != LuaTypes.Nil)
            throw new InvalidOperationException($"The Lua name '{binding.Name}' is taken; {binding.Type.FullName} cannot be bound under it.");
        LuaApi.SetTop(l, top);

        LuaApi.RawGetI(l, LuaApi.RegistryIndex, _state.StaticsRef);
        LuaStrings.Push(l, binding.Name);
        LuaApi.CreateTable(l, 0, binding.EnumValues.Count);
        foreach (var (name, value) in binding.EnumValues)
        {
            LuaStrings.Push(l, name);
            LuaApi.PushInteger(l, value);
            LuaApi.RawSet(l, -3);
        }
        PushCallables(binding.StaticMethods, raiseAtLevel: 1);
        PushCallables(binding.StaticGetters);
        PushCallables(binding.StaticSetters);
        PushNames(binding.StaticAliases);
        Call(6, binding.Name);
        _typeOfTable[LuaApi.ToPointer(l, -1)] = binding.Type;
        LuaApi.PushValue(l, -1);
        _typeTables[binding.Type] = _state.PopReference();
        PushOwnerTable(binding);
        LuaStrings.Push(l, key);
        LuaApi.PushValue(l, -3);
        LuaApi.RawSet(l, -3);
        LuaApi.SetTop(l, top);
    }

    /// <summary>The globals, or for a nested type the table of the type it is nested in.</summary>
    void PushOwnerTable(TypeBinding binding)
    {
        if (binding.IsNested) PushTypeTable(_state.Pointer, binding.Type.DeclaringType!);
        else LuaApi.RawGetI(_state.Pointer, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
    }

    void PushCallables(IEnumerable<KeyValuePair<string, LuaCallable>> callables, int raiseAtLevel = 0)
    {
        IntPtr l = _state.Pointer;
        LuaApi.CreateTable(l, 0, 8);
        foreach (var (name, callable) in callables)
        {
            LuaStrings.Push(l, name);
            _state.PushCallable(callable, raiseAtLevel);
            LuaApi.RawSet(l, -3);
        }
    }

    /// <summary>The binary operators whose operands are checked first: the verb of the message when two bound types
    /// meet, or null for __eq, where they are unequal.</summary>
    static readonly Dictionary<string, string?> CheckedOperators = new(StringComparer.Ordinal)
    {
        ["__add"] = "add", ["__sub"] = "subtract", ["__mul"] = "multiply", ["__div"] = "divide", ["__mod"] = "take the remainder of",
        ["__eq"] = null,
    };

    /// <summary>Metamethods are called by Lua itself at the script's line (level 1).</summary>
    void PushMetamethods(IEnumerable<KeyValuePair<string, LuaCallable>> metamethods)
    {
        IntPtr l = _state.Pointer;
        LuaApi.CreateTable(l, 0, 8);
        foreach (var (name, callable) in metamethods)
        {
            LuaStrings.Push(l, name);
            if (CheckedOperators.TryGetValue(name, out string? verb)) _state.PushOperator(callable, verb);
            else _state.PushCallable(callable, raiseAtLevel: 1);
            LuaApi.RawSet(l, -3);
        }
    }

    /// <summary>The metatable on the stack's top is the value type's: its converter finds it by id, values by address.</summary>
    void RememberValueMetatable(Type type)
    {
        IntPtr l = _state.Pointer;
        var converter = (IValueConverter)Converters.For(type)!;
        if (converter.Id >= _valueMetatables.Length) Array.Resize(ref _valueMetatables, Math.Max(converter.Id + 1, _valueMetatables.Length * 2));
        IntPtr pointer = LuaApi.ToPointer(l, -1);
        LuaApi.PushValue(l, -1);
        _valueMetatables[converter.Id] = (_state.PopReference(), pointer);
        _valueOfMetatable[pointer] = converter;
    }

    void PushNumberFields(IEnumerable<KeyValuePair<string, long>> fields)
    {
        IntPtr l = _state.Pointer;
        LuaApi.CreateTable(l, 0, 8);
        foreach (var (name, descriptor) in fields)
        {
            LuaStrings.Push(l, name);
            LuaApi.PushInteger(l, descriptor);
            LuaApi.RawSet(l, -3);
        }
    }

    void PushNames(IEnumerable<KeyValuePair<string, string>> names)
    {
        IntPtr l = _state.Pointer;
        LuaApi.CreateTable(l, 0, 4);
        foreach (var (name, value) in names)
        {
            LuaStrings.Push(l, name);
            LuaStrings.Push(l, value);
            LuaApi.RawSet(l, -3);
        }
    }

    /// <summary>Calls the function below <paramref name="args"/> arguments; a failure here is a bug in the runtime.</summary>
    void Call(int args, string what)
    {
        IntPtr l = _state.Pointer;
        if (_state.ProtectedCall(args, 1, 0) != LuaApi.Ok)
        {
            string text = LuaApi.Type(l, -1) == LuaTypes.String ? LuaStrings.Read(l, -1) : "?";
            throw new InvalidOperationException($"Binding {what} failed: {text}");
        }
    }

    int BuildListMetatable(int runtime)
    {
        IntPtr l = _state.Pointer;
        LuaApi.RawGetI(l, LuaApi.RegistryIndex, runtime);
        LuaStrings.Push(l, "list"u8);
        LuaApi.RawGet(l, -2);
        LuaApi.Rotate(l, -2, 1);
        LuaApi.SetTop(l, -2);
        _state.PushCallable(new BuiltinCallable("list[]", (s, l2) => List(s, l2).Get(s, l2)));
        _state.PushCallable(new BuiltinCallable("list[]=", (s, l2) => List(s, l2).Set(s, l2)));
        _state.PushCallable(new BuiltinCallable("#list", (s, l2) =>
        {
            LuaApi.PushInteger(l2, List(s, l2).List.Count);
            return 1;
        }));
        LuaApi.CreateTable(l, 0, 2);
        LuaApi.PushCClosure(l, NativeEntry.Collect, 0);
        _state.SetField(-2, "__gc"u8);
        Call(4, "list");
        return _state.PopReference();
    }

    static ListProxy List(LuaState s, IntPtr l) =>
        s.Types.ObjectAt(l, 1) as ListProxy ?? throw new LuaCallException("self is not a C# list");
}
