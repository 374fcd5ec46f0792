using System.Text.Json;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.App.Desktop;

/// <summary>What the app sets up before the engine runs and puts away after: platform facts, folders, the log file.</summary>
public static class Startup
{
    public const string LogFileName = "pinwheel.log";

    public static bool TryConfigure(AppOptions options, out string error)
    {
        error = "";
        try
        {
            var settings = ReadSettings(StartupOptions.Parse(options.StartupArguments).Get("settings"));
            var startup = StartupOptions.Parse(options.StartupArguments, settings);
            PlatformInfo.Configure(startup);
            var layout = FolderLayout.Resolve(startup);
            layout.CreateWritableFolders();
            Folders.Use(layout);
            Log.AddFileSink(Path.Combine(layout.DataFolder, "logs", LogFileName));
            UseLuaDevelopmentFolder(startup.Get("lua-dev"));
            UseLuaLimits(startup.Get("lua-time-limit"), startup.Get("lua-memory-limit"), developmentMode: startup.Get("lua-dev") is not null);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or IOException or JsonException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Development mode is an explicit switch: without it scripts come only from the script bundles.</summary>
    static void UseLuaDevelopmentFolder(string? folder)
    {
        if (folder is null)
        {
            Shell.LuaManager.ScriptSource = null;
            return;
        }
        if (!Directory.Exists(folder)) throw new IOException($"the Lua development folder '{folder}' does not exist");
        Shell.LuaManager.ScriptSource = Shell.LuaScriptSource.Installed with { DevelopmentFolder = Path.GetFullPath(folder) };
        Log.Warning("LUA", $"development mode: scripts are read from '{Path.GetFullPath(folder)}', not from the script bundles");
    }

    static void UseLuaLimits(string? timeLimit, string? memoryLimit, bool developmentMode)
    {
        var limits = Lua.LuaLimits.Default;
        if (timeLimit == "off")
        {
            if (!developmentMode) throw new ArgumentException("--lua-time-limit off is only allowed in development mode (with --lua-dev DIR)");
            limits = limits with { CallTimeLimit = TimeSpan.Zero };
            Log.Warning("LUA", "the Lua watchdog is off: a script that never returns freezes the app");
        }
        else if (timeLimit is not null)
        {
            if (!double.TryParse(timeLimit, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0) || seconds > 3600)
                throw new ArgumentException($"--lua-time-limit takes seconds between 0 and 3600 or \"off\", got '{timeLimit}'");
            limits = limits with { CallTimeLimit = TimeSpan.FromSeconds(seconds) };
        }
        if (memoryLimit is not null)
        {
            if (!int.TryParse(memoryLimit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int mebibytes) || mebibytes < 16)
                throw new ArgumentException($"--lua-memory-limit takes a whole number of mebibytes, at least 16, got '{memoryLimit}'");
            limits = limits with { MemoryLimitBytes = (long)mebibytes << 20 };
        }
        Shell.LuaManager.Limits = limits;
    }

    /// <summary>Saves what the session changed and closes the log file.</summary>
    public static void Shutdown()
    {
        if (Preferences.Store.HasUnsavedChanges) Preferences.Store.Save();
        Log.CloseFileSinks();
    }

    static Dictionary<string, string>? ReadSettings(string? path)
    {
        if (path is null) return null;
        if (!File.Exists(path)) throw new IOException($"the settings file '{path}' does not exist");
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))
                ?? throw new JsonException("it is empty");
        }
        catch (JsonException e)
        {
            throw new JsonException($"the settings file '{path}' is not a JSON object of strings: {e.Message}", e);
        }
    }
}
