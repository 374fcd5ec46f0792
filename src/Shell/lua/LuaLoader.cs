using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Reads scripts out of the script bundles: files "lua/KEY.unity3d" under the script root (or the data folder)
/// holding one text entry per script. The bundles of <see cref="StartupBundles"/> open with the loader; a
/// folder's bundle opens the first time one of its scripts is asked for, and stays open until Dispose.
/// </summary>
public sealed class LuaLoader : ILuaScriptReader
{
    /// <summary>Opened at start, in this order.</summary>
    public static readonly IReadOnlyList<string> StartupBundles =
    [
        "lua/lua.unity3d", "lua/lua_math.unity3d", "lua/lua_system.unity3d", "lua/lua_system_reflection.unity3d",
        "lua/lua_unityengine.unity3d", "lua/lua_misc.unity3d", "lua/lua_cjson.unity3d", "lua/lua_comm.unity3d",
    ];

    readonly string _scriptRoot;
    readonly string _dataFolder;
    readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);
    bool _disposed;

    /// <param name="scriptRoot">Where bundle files are looked for first, ending in "/" (<c>Util.DataPath</c>).</param>
    /// <param name="dataFolder">The data folder, looked in when the script root lacks a bundle file.</param>
    public LuaLoader(string scriptRoot, string dataFolder)
    {
        _scriptRoot = scriptRoot;
        _dataFolder = dataFolder;
        foreach (var bundle in StartupBundles) AddBundle(bundle);
    }

    /// <summary>The open script bundles by key ("lua_comm").</summary>
    public IReadOnlyDictionary<string, AssetBundle> Bundles => _bundles;

    public byte[]? ReadFile(string fileName)
    {
        if (_disposed) return null;
        var name = LuaScriptName.Of(fileName);
        if (Read(name) is { } bytes) return bytes;
        AddBundle(LuaScriptName.OnDemandBundleFile(fileName));
        return Read(name);
    }

    public string WhereLooked(string fileName)
    {
        var name = LuaScriptName.Of(fileName);
        string file = $"lua/{name.BundleKey}.unity3d";
        return _bundles.ContainsKey(name.BundleKey)
            ? $"no entry \"{name.EntryName}\" in the bundle \"{file}\""
            : $"no bundle \"{file}\" (for the folder of \"{fileName}\") under \"{_scriptRoot}\" or the data folder \"{_dataFolder}\"";
    }

    byte[]? Read(LuaScriptName name) =>
        _bundles.TryGetValue(name.BundleKey, out var bundle) ? bundle.LoadAsset<TextAsset>(name.EntryName)?.Bytes : null;

    /// <summary>
    /// Opens and registers one bundle file named with its folder ("lua/lua_misc.unity3d"). A key already
    /// registered, a missing file and a file that is no bundle register nothing.
    /// </summary>
    public void AddBundle(string bundleName)
    {
        string key = LuaScriptName.KeyOfBundleFile(bundleName);
        if (_disposed || _bundles.ContainsKey(key)) return;
        string file = bundleName.ToLowerInvariant();
        string path = _scriptRoot + file;
        if (!FileSystem.FileExists(path)) path = Path.Combine(_dataFolder, file);
        if (!FileSystem.FileExists(path)) return;
        byte[] data;
        try { data = FileSystem.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        // The engine logs why bytes are not a bundle; the loader itself stays quiet, as for a missing file.
        if (AssetBundle.LoadFromMemory(data, path) is not { } bundle) return;
        _bundles[key] = bundle;
    }

    /// <summary>Closes every script bundle with the scripts loaded from it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var bundle in _bundles.Values) bundle.Unload(true);
        _bundles.Clear();
    }
}
