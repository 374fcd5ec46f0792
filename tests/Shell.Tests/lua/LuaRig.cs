using Pinwheel.Boot;
using Pinwheel.ContentTool;
using Pinwheel.IO;
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

/// <summary>
/// Tests that start the Lua runtime set where it reads scripts, a process-wide setting, and boot the app, which resets
/// the others: one at a time, apart from all others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LuaRuntimeCollection
{
    public const string Name = "the Lua runtime's script source";
}

/// <summary>
/// A temporary content source of Lua scripts (in the package "mainapp"), built by the content tool into real
/// script bundles, and the app as the boot starts it in test mode, whose Lua runtime reads them. Scripts record what happens with
/// <c>record(text)</c>, a print into the engine log, so the record outlives a closed runtime.
/// </summary>
sealed class LuaRig : IDisposable
{
    public const string StartupScript = "record = print";

    public LuaRig(IReadOnlyDictionary<string, string>? scripts = null, bool build = true)
    {
        Root = Directory.CreateTempSubdirectory("pinwheel-lua-").FullName;
        WriteSource(scripts ?? new Dictionary<string, string>());
        if (build) Build();
        App = AppBoot.Start(new BootOptions
        {
            Folders = new FolderLayout(DataFolder, Path.Combine(Root, "assets"), Path.Combine(Root, "cache"), Root),
            Sdk = new(),
            Scripts = new LuaScriptSource(ScriptRoot, DataFolder),
            StartShellHub = false,
        });
        Logged = Log.Capture();
    }

    public string Root { get; }
    /// <summary>The content source tree: mainapp/lua/... holds the scripts.</summary>
    public string Source => Path.Combine(Root, "src");
    /// <summary>The built package files: lua/lua_comm.unity3d and the others, as the data folder holds them.</summary>
    public string ScriptRoot => Path.Combine(Root, "out", "build") + "/";
    public string DataFolder => Path.Combine(Root, "data");
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;
    public LogCapture Logged { get; }

    /// <summary>Writes the scripts (a name such as "Comm/Util.lua" to its text); the start-up script unless given.</summary>
    public void WriteSource(IReadOnlyDictionary<string, string> scripts)
    {
        Write("content.json", "{}");
        Write("mainapp/package.json", "{}");
        if (!scripts.ContainsKey("Comm/Main.lua")) Write("mainapp/lua/Comm/Main.lua", StartupScript);
        foreach (var (name, text) in scripts) Write("mainapp/lua/" + name, text);
    }

    void Write(string relative, string text)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Build() => ContentBuilder.Build(Source, Path.Combine(Root, "out"),
        new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);

    public LuaManager Manager => LuaManager.Instance;

    /// <summary>What the scripts recorded so far.</summary>
    public string[] Calls => Logged.Entries.Where(e => e.Level == LogLevel.Message && e.Category == "LUA").Select(e => e.Text).ToArray();

    /// <summary>What the scripts recorded since <see cref="Calls"/> had <paramref name="count"/> entries.</summary>
    public string[] CallsSince(int count) => Calls.Skip(count).ToArray();

    public object?[] Run(string code) => Manager.Lua!.DoString(code) ?? throw new InvalidOperationException("the chunk failed: " + string.Join("; ", Logged.Texts()));

    /// <summary>Exceptions and errors logged so far.</summary>
    public string[] Failures => Logged.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Text).ToArray();

    /// <summary>A new object, inactive until the component's fields are set, then activated.</summary>
    public T Add<T>(string luaPath, string objectName = "Thing", bool useRequireLua = true, SceneObject? on = null) where T : Component, new()
    {
        var obj = on ?? new SceneObject(objectName);
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        switch (component)
        {
            case LuaComponent c:
                c.luaPath = luaPath;
                c.useRequireLua = useRequireLua;
                c.assetsRef = new AssetsRef { values = ["first", "加载......"], gameObjects = [obj] };
                break;
            case LuaBehaviour b:
                b.luaPath = luaPath;
                b.useRequireLua = useRequireLua;
                b.assetsRef = new AssetsRef { values = ["first", "加载......"], gameObjects = [obj] };
                break;
        }
        obj.SetActive(on is null || wasActive);
        return component;
    }

    public void Dispose()
    {
        App.Dispose();
        Logged.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
