using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>
/// Binds a script as a global table of functions named after the script (<c>Game/Level1/Intro</c> binds the
/// table <c>Intro</c>): the object's life reaches <c>Intro.Awake(sceneObject, assetsRef)</c>, <c>Intro.OnEnable()</c>,
/// <c>Intro.Start()</c>, <c>Intro.OnDisable()</c> and <c>Intro.OnDestroy()</c>, called without a self argument. A
/// function the table lacks is logged by the runtime and skipped. Creating one starts the Lua runtime.
/// </summary>
public class LuaBehaviour : Behaviour
{
    public AssetsRef? assetsRef;
    /// <summary>True loads the script with require, false runs it with DoFile.</summary>
    public bool useRequireLua = true;
    /// <summary>The script's file name, folders separated by "/".</summary>
    public string luaPath = "";
    /// <summary>The global table's name, set on creation; empty while unbound.</summary>
    public string _name = "";

    LuaState? _state;

    bool IsBound => _name.Length > 0 && _state is not null && LuaManager.IsCurrent(_state);

    protected override void OnCreate()
    {
        var manager = LuaManager.Instance;
        if (luaPath.Length == 0 || manager.Lua is null) return;
        _name = luaPath[(luaPath.LastIndexOf('/') + 1)..];
        _state = manager.Lua;
        if (useRequireLua) manager.RequireFile(luaPath)?.Dispose();
        else manager.DoFile(luaPath);
        using var awake = Find("Awake");
        if (awake is null) return;
        awake.BeginPCall();
        awake.PushObject(SceneObject);
        awake.PushObject(assetsRef);
        awake.PCall();
        awake.EndPCall();
    }

    protected override void OnEnable() => Call("OnEnable");

    protected override void OnStart() => Call("Start");

    protected override void OnDisable() => Call("OnDisable");

    protected override void OnDestroy() => Call("OnDestroy");

    /// <summary>Calls the table's function <paramref name="luaFunc"/> without arguments.</summary>
    public void CallLuaFun(string luaFunc) => Call(luaFunc);

    /// <summary>Hands one string to the table's "OnCSCall".</summary>
    public void CSCallLuaFun(string param)
    {
        using var function = Find("OnCSCall");
        function?.Call(param);
    }

    void Call(string function)
    {
        using var f = Find(function);
        f?.Call();
    }

    LuaFunction? Find(string function) => IsBound ? _state!.GetFunction(_name + "." + function, logMissing: true) : null;
}
