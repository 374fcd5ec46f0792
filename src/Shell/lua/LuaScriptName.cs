namespace Pinwheel.Shell;

/// <summary>
/// Where a script lives in the script bundles: the bundle key ("lua_comm") and the entry name ("Main.lua.bytes").
/// Folders are matched without regard to case, base names with it. The downloaded Lua package binds this rule.
/// </summary>
public readonly record struct LuaScriptName(string BundleKey, string EntryName)
{
    public const string RootKey = "lua";

    public static LuaScriptName Of(string fileName)
    {
        // A slash at the very start does not make a folder: "/Main" is a root-level name.
        int slash = fileName.IndexOf('/', 1) < 0 ? -1 : fileName.LastIndexOf('/');
        string key = slash < 0 ? RootKey : RootKey + "_" + FolderKey(fileName[..slash]);
        string baseName = slash < 0 ? fileName : fileName[(slash + 1)..];
        string entry = (baseName.EndsWith(".lua", StringComparison.Ordinal) ? baseName : baseName + ".lua") + ".bytes";
        return new LuaScriptName(key, entry);
    }

    /// <summary>The bundle file that on-demand loading looks for: "lua/lua_" + the lowercased folder part + ".unity3d".</summary>
    public static string OnDemandBundleFile(string fileName)
    {
        string lower = fileName.ToLowerInvariant();
        int slash = lower.LastIndexOf('/');
        return "lua/" + RootKey + "_" + (slash < 0 ? "" : FolderKey(lower[..slash])) + BundleExtension;
    }

    public const string BundleExtension = ".unity3d";

    /// <summary>A bundle's key from its file name: "lua/lua_misc.unity3d" gives "lua_misc".</summary>
    public static string KeyOfBundleFile(string bundleName)
    {
        string key = bundleName.ToLowerInvariant();
        if (key.StartsWith("lua/", StringComparison.Ordinal)) key = key[4..];
        if (key.EndsWith(BundleExtension, StringComparison.Ordinal)) key = key[..^BundleExtension.Length];
        return key;
    }

    static string FolderKey(string folder) => folder.ToLowerInvariant().Replace('/', '_');
}
