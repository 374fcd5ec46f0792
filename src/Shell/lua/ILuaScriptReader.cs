namespace Pinwheel.Shell;

/// <summary>Where the Lua runtime gets a script's bytes from: script bundles, or a content source folder in development.</summary>
public interface ILuaScriptReader : IDisposable
{
    /// <summary>The bytes of a script by file name ("Comm/Main.lua", "Comm/Main"), or null when there is none.</summary>
    byte[]? ReadFile(string fileName);

    /// <summary>Where a script that <see cref="ReadFile"/> did not find was looked for, for the author's message.</summary>
    string WhereLooked(string fileName) => "";
}
