using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Where the Lua runtime reads its scripts from: the script bundles under <see cref="ScriptRoot"/> (and the data
/// folder), or, in development mode, a content source folder.
/// </summary>
/// <param name="ScriptRoot">The folder bundle files are looked for in first, ending in "/".</param>
/// <param name="DataFolder">The data folder, looked in when the script root lacks a bundle file.</param>
/// <param name="DevelopmentFolder">When set, scripts come from this content source tree instead of bundles.</param>
public sealed record LuaScriptSource(string ScriptRoot, string DataFolder, string? DevelopmentFolder = null)
{
    /// <summary>The bundles of the running installation: <c>Util.DataPath</c>, then the data folder; development mode off.</summary>
    public static LuaScriptSource Installed => new(Util.DataPath, Folders.DataFolder);

    public bool IsDevelopmentMode => DevelopmentFolder is not null;

    public ILuaScriptReader OpenReader() =>
        DevelopmentFolder is { } folder ? new LuaSourceFolderReader(folder) : new LuaLoader(ScriptRoot, DataFolder);
}
