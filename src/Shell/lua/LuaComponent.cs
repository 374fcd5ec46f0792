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
/// </summary>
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

    protected override void OnCreate()
    {
        var manager = LuaManager.Instance;
        if (luaPath.Length == 0 || manager.Lua is null) return;
        _name = luaPath[(luaPath.LastIndexOf('/') + 1)..];
        using var type = ClassTable(manager);
        if (type is null) return;
        using (var create = type.GetLuaFunction("New"))
            _table = create?.Invoke<LuaTable>();
        if (_table is null) return;
        CallMethod("Awake", SceneObject, assetsRef);
    }

    LuaTable? ClassTable(LuaManager manager)
    {
        if (useRequireLua) return manager.RequireFile(luaPath);
        manager.DoFile(luaPath);
        return manager.Lua?.GetTable(_name);
    }

    protected override void OnEnable() => CallMethod("OnEnable");

    protected override void OnStart() => CallMethod("Start");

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
