using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Development mode: reads scripts straight from a content source tree (PACKAGE/lua/FOLDER/X.lua, the layout the
/// content tool builds the script bundles from), under the same naming rule as the bundles. Files are read at
/// each request, so a changed script is what the next start of the Lua runtime runs.
/// </summary>
public sealed class LuaSourceFolderReader : ILuaScriptReader
{
    readonly Dictionary<LuaScriptName, string> _files = [];
    readonly string _sourceFolder;

    /// <param name="sourceFolder">The content source tree's root, holding one folder per package.</param>
    public LuaSourceFolderReader(string sourceFolder)
    {
        _sourceFolder = sourceFolder;
        if (!Directory.Exists(sourceFolder))
        {
            Log.Warning(LogCategory, $"the content source folder \"{sourceFolder}\" does not exist; no script can be read");
            return;
        }
        foreach (var package in Directory.GetDirectories(sourceFolder).Order(StringComparer.Ordinal))
        {
            string scripts = Path.Combine(package, "lua");
            if (!Directory.Exists(scripts)) continue;
            foreach (var file in Directory.EnumerateFiles(scripts, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = LuaScriptName.Of(Path.GetRelativePath(scripts, file).Replace('\\', '/'));
                if (!_files.TryAdd(name, file))
                    Log.Warning(LogCategory, $"{file} names the same script as {_files[name]}, which is used instead");
            }
        }
    }

    public const string LogCategory = "LUA";

    public byte[]? ReadFile(string fileName)
    {
        if (!_files.TryGetValue(LuaScriptName.Of(fileName), out var path)) return null;
        try { return FileSystem.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogCategory, $"{path} cannot be read: {e.Message}");
            return null;
        }
    }

    public string WhereLooked(string fileName) =>
        $"no file for it (expected PACKAGE/lua/{fileName.TrimEnd('/')}{(fileName.EndsWith(".lua", StringComparison.Ordinal) ? "" : ".lua")}) under \"{_sourceFolder}\"";

    public void Dispose() { }
}
