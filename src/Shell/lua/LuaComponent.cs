using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>
/// Binds a script as a class: the class table (what require returns, or the global named after the script)
/// makes one instance table per component with <c>New()</c>, and the object's life reaches the instance's
/// methods with the instance first: <c>Awake(self, sceneObject, assetsRef)</c>, <c>OnEnable</c>, <c>Start</c>,
/// <c>OnApplicationFocus(self, focused)</c>, <c>OnApplicationPause(self, paused)</c>, <c>OnDisable</c>,
/// <c>OnDestroy</c>. A method the instance lacks is skipped. Creating one starts the Lua runtime. Without a
/// <c>New</c> that returns a table the component stays unbound and nothing reaches Lua. Named messages sent to the
/// object ("OnDrop", hover and touch messages) reach the instance's method of that name, with the argument when
/// there is one.
/// From Lua, <c>LuaComponent.AddLuaComponent(go, path)</c> adds and binds one in one call; a component added with
/// <c>AddComponent</c> whose <c>luaPath</c> is set afterwards binds at its first frame (<c>Awake</c>, <c>OnEnable</c>,
/// then <c>Start</c>), and one still unbound then says why in the log.
/// </summary>
[LuaCallbacks("New() → instance", "Awake(self, go: SceneObject, assetsRef: AssetsRef?)", "OnEnable(self)", "Start(self)",
    "OnApplicationFocus(self, focused: boolean)", "OnApplicationPause(self, paused: boolean)", "OnDisable(self)", "OnDestroy(self)",
    "OnCSCall(self, param: string)")]
public class LuaComponent : Behaviour, IMessageReceiver
{
    public AssetsRef? assetsRef;
    /// <summary>True takes the class from require, false runs the script with DoFile and takes the global named after it.</summary>
    public bool useRequireLua = true;
    /// <summary>The script's file name, folders separated by "/".</summary>
    public string luaPath = "";

    internal string _name = "";
    LuaTable? _table;

    /// <summary>The instance table, owned by the component (do not dispose it); null while unbound.</summary>
    public LuaTable? luaTable => _table;

    /// <summary>Bound, with the runtime that made the instance still open.</summary>
    bool IsBound => _name.Length > 0 && _table is not null && LuaManager.IsCurrent(_table.State);

    /// <summary>The instance table of the first component on <paramref name="go"/> whose instance has the metatable <paramref name="table"/>.</summary>
    public static LuaTable? Get(SceneObject go, LuaTable table)
    {
        string wanted = table.ToString();
        foreach (var component in go.GetComponents<LuaComponent>())
        {
            if (component._table is not { } instance || !ReferenceEquals(instance.State, table.State) || instance.State.IsClosed) continue;
            using var meta = instance.GetMetaTable();
            if (meta?.ToString() == wanted) return instance;
        }
        return null;
    }

    /// <summary>Adds a component of <paramref name="type"/> (a <see cref="LuaComponent"/> or one of its forwarders; the
    /// plain one when null) to <paramref name="go"/> and binds it to the script <paramref name="path"/> at once.</summary>
    public static LuaComponent AddLuaComponent(SceneObject go, string path, Type? type = null)
    {
        type ??= typeof(LuaComponent);
        if (!typeof(LuaComponent).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a LuaComponent or one of its forwarders", nameof(type));
        var component = (LuaComponent)go.AddComponent(type);
        component.luaPath = path;
        // on an inactive object it binds when the object first becomes active, as one made in scene data
        if (!go.ActiveInHierarchy) return component;
        if (component.Bind() is { } why) component.LogUnbound(why);
        else if (component.IsActiveAndEnabled) component.CallMethod("OnEnable");
        return component;
    }

    protected override void OnCreate()
    {
        if (Bind() is { } why && luaPath.Length > 0) LogUnbound(why);
    }

    /// <summary>Makes the instance and calls its Awake; null when bound, else why not.</summary>
    string? Bind()
    {
        var manager = LuaManager.Instance;
        if (luaPath.Length == 0) return "its luaPath is empty";
        if (manager.Lua is null) return "the Lua runtime is not running";
        _name = luaPath[(luaPath.LastIndexOf('/') + 1)..];
        using var type = ClassTable(manager);
        if (type is null)
            return useRequireLua ? $"require('{luaPath}') gave no class table" : $"the script '{luaPath}' made no global table '{_name}'";
        using (var create = type.GetLuaFunction("New"))
        {
            if (create is null) return $"the class of '{luaPath}' has no New function";
            _table = create.Invoke<LuaTable>();
        }
        if (_table is null) return $"New() of '{luaPath}' returned no table";
        CallMethod("Awake", SceneObject, assetsRef);
        return null;
    }

    void LogUnbound(string why) =>
        Log.Warning($"{GetType().Name} on '{SceneObject.Name}' is not bound to Lua: {why}; none of its events reach Lua "
            + "(set luaPath before its first frame, or add it with LuaComponent.AddLuaComponent(go, path))");

    LuaTable? ClassTable(LuaManager manager)
    {
        if (useRequireLua) return manager.RequireFile(luaPath);
        manager.DoFile(luaPath);
        return manager.Lua?.GetTable(_name);
    }

    protected override void OnEnable() => CallMethod("OnEnable");

    protected override void OnStart()
    {
        // luaPath set after AddComponent: bind now, and give the instance the enable it missed
        if (_table is null && _name.Length == 0)
        {
            if (Bind() is { } why)
            {
                LogUnbound(why);
                return;
            }
            CallMethod("OnEnable");
        }
        CallMethod("Start");
    }

    protected override void OnDisable() => CallMethod("OnDisable");

    protected override void OnApplicationFocus(bool focused) => CallMethod("OnApplicationFocus", focused);

    protected override void OnApplicationPause(bool paused) => CallMethod("OnApplicationPause", paused);

    protected override void OnDestroy()
    {
        CallMethod("OnDestroy");
        _table?.Dispose();
        _table = null;
    }

    /// <summary>Calls the instance's method <paramref name="luaFunc"/>; a missing one is logged.</summary>
    public void CallLuaFun(string luaFunc)
    {
        if (IsBound && !CallMethod(luaFunc)) Log.Warning(luaPath + ".lua中不能找到" + luaFunc + "方法");
    }

    /// <summary>Hands one string to the instance's "OnCSCall"; a missing one is logged.</summary>
    public void CSCallLuaFun(string param)
    {
        if (IsBound && !CallMethod("OnCSCall", param)) Log.Warning(luaPath + ".lua中不能找到OnCSCall方法");
    }

    bool IMessageReceiver.ReceiveMessage(string method, object? argument) =>
        argument is null ? CallMethod(method) : CallMethod(method, argument);

    // Also the forwarders' rule: when bound and the instance has the function, call it with the instance first.
    // True when the function was there (a call that failed in Lua was still made, and logged by the runtime).

    protected bool CallMethod(string function)
    {
        using var f = Method(function);
        f?.Call(_table!);
        return f is not null;
    }

    protected bool CallMethod<T>(string function, T argument)
    {
        using var f = Method(function);
        f?.Call(_table!, argument);
        return f is not null;
    }

    protected bool CallMethod<T1, T2>(string function, T1 first, T2 second)
    {
        using var f = Method(function);
        f?.Call(_table!, first, second);
        return f is not null;
    }

    LuaFunction? Method(string function) => IsBound ? _table!.GetLuaFunction(function) : null;
}
