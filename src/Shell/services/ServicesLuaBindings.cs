using Pinwheel.IO;
using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The runtime services the game logic reaches from Lua.</summary>
public static class ServicesLuaBindings
{
    // A component made with New() would belong to no scene object: managers come from Instance.
    const string Constructors = ".ctor";

    /// <summary>
    /// The audio manager, the key-value store, the message bus and the utilities (the rest of <c>Util</c> is bound
    /// with the shell). A Lua function has no fixed arguments, so a script names the argument types of a bus event
    /// first (<c>bus:AddListener("int", "score", fn)</c>, <c>bus:DispatchEvent("int", "score", 10)</c>).
    /// </summary>
    public static LuaBindings AddServices(this LuaBindings bindings) => bindings
        .Add<LoadPath>()
        .Add<AudioManager>(Constructors)
        .Add<SQLite>()
        .Add<MessengerBehaviour>(Constructors)
        .AddUtilities();

    /// <summary>
    /// Scripts write and delete files only inside the data folder, and read texts and pictures only from the app's
    /// own folders (data, packaged assets, cache).
    /// </summary>
    static LuaBindings AddUtilities(this LuaBindings bindings) => bindings
        .Add(typeof(CSV))
        .Add(typeof(MathUtil))
        .Add(typeof(InputUtil))
        .Add(typeof(TransformExtension))
        .Add<PoolManager>(Constructors)
        .Guard<string>(typeof(Util), "file", ShellClassBindings.InsideDataFolder)
        .Guard<string>(typeof(Util), "folder", ShellClassBindings.InsideDataFolder)
        .Guard<string>(typeof(Util), "textFile", InsideAppFolders)
        .Guard<string>(typeof(Util), "relativePath", StaysInsideAppFolders);

    static string InsideAppFolders(string path) => ShellClassBindings.InsideFolders(path, "the app's folders (data, packaged assets, cache); scripts read only there",
        Folders.DataFolder, Folders.PackagedAssetsFolder, Folders.TemporaryCacheFolder);

    /// <summary>A path below the data folder and the packaged assets that leads out of neither.</summary>
    static string StaysInsideAppFolders(string relativePath)
    {
        ShellClassBindings.InsideFolders(Folders.DataFolder + "/" + relativePath, "the data folder; scripts read only there", Folders.DataFolder);
        ShellClassBindings.InsideFolders(Folders.PackagedAssetsFolder + "/" + relativePath, "the packaged assets; scripts read only there", Folders.PackagedAssetsFolder);
        return relativePath;
    }
}
