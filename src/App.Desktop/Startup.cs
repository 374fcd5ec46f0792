using System.Reflection;
using System.Runtime.InteropServices;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;

namespace Pinwheel.App.Desktop;

/// <summary>What the app sets up before the engine runs and puts away after: platform facts, folders, the log file.</summary>
public static class Startup
{
    public const string LogFileName = "pinwheel.log";
    public const string LogCategory = "START";

    /// <summary>The desktop SDK stand-in's settings, read and checked with the other start-up options.</summary>
    public static DesktopSdkSettings SdkSettings { get; private set; } = new();

    /// <summary>Applies the start-up options; false with one line naming the option and its source when one is wrong.</summary>
    /// <param name="foldersReady">Runs once the folders are in use, before the start-up line (the main job points the deployment at its server there).</param>
    /// <param name="assetsBeingBuilt">A packaged-assets folder that a build running now makes: not warned about as missing.</param>
    public static bool TryConfigure(AppOptions options, out string error, Action? foldersReady = null, string? assetsBeingBuilt = null)
    {
        error = "";
        try
        {
            string? settingsPath = StartupOptions.Parse(options.StartupArguments).Get("settings");
            var settings = settingsPath is null ? null : SettingsFile.Read(settingsPath, AppOptions.StartupOptionNames.Where(n => n != "settings"));
            var startup = StartupOptions.Parse(options.StartupArguments, settings?.Values, settingsPath);
            PlatformInfo.Configure(startup);
            var layout = FolderLayout.Resolve(startup);
            SdkSettings = DesktopSdkSettings.Load(options.SdkArguments, Path.Combine(layout.ApplicationDataFolder, DesktopSdkSettings.FileName));
            var warnings = new List<string>(settings?.Warnings ?? []);
            CheckFolders(startup, layout, warnings, assetsBeingBuilt);
            Folders.Use(layout);
            Log.AddFileSink(Path.Combine(layout.DataFolder, "logs", LogFileName));
            foreach (var warning in warnings) Log.Warning(LogCategory, warning);
            UseLuaDevelopmentFolder(startup);
            UseLuaLimits(startup);
            foldersReady?.Invoke();
            Log.Message(LogCategory, Describe(startup, layout, SdkSettings));
            return true;
        }
        catch (ArgumentException e)
        {
            Log.CloseFileSinks();
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The writable folders must be folders that can be made; the installation's folder must be there. A missing
    /// packaged-assets folder only means nothing ships with the app, so it is a warning.
    /// </summary>
    static void CheckFolders(StartupOptions startup, FolderLayout layout, List<string> warnings, string? assetsBeingBuilt)
    {
        foreach (var (name, folder) in new[] { ("data", layout.DataFolder), ("cache", layout.TemporaryCacheFolder), ("assets", layout.PackagedAssetsFolder), ("appdata", layout.ApplicationDataFolder) })
            if (File.Exists(folder)) throw Refuse(startup, name, folder, "is a file, not a folder");
        foreach (var (name, folder) in new[] { ("data", layout.DataFolder), ("cache", layout.TemporaryCacheFolder) })
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Refuse(startup, name, folder, $"the folder cannot be made: {e.Message}");
            }
        }
        if (!Directory.Exists(layout.ApplicationDataFolder))
            throw Refuse(startup, "appdata", layout.ApplicationDataFolder, "the folder does not exist");
        bool beingBuilt = assetsBeingBuilt is not null && Path.GetFullPath(assetsBeingBuilt) == Path.GetFullPath(layout.PackagedAssetsFolder);
        if (!Directory.Exists(layout.PackagedAssetsFolder) && !beingBuilt)
            warnings.Add($"the packaged-assets folder \"{layout.PackagedAssetsFolder}\"{(startup.IsGiven("assets") ? $" ({startup.Describe("assets")})" : "")} does not exist; nothing installed with the app will load");
    }

    static ArgumentException Refuse(StartupOptions startup, string name, string folder, string reason) =>
        startup.IsGiven(name)
            ? startup.Refuse(name, $"'{folder}' {reason}")
            : new ArgumentException($"the default {name} folder '{folder}' {reason}; choose another with --{name}");

    /// <summary>Development mode is an explicit switch: without it scripts come only from the script bundles.</summary>
    static void UseLuaDevelopmentFolder(StartupOptions startup)
    {
        if (startup.Get("lua-dev") is not { } folder)
        {
            Shell.LuaManager.ScriptSource = null;
            return;
        }
        if (!Directory.Exists(folder)) throw startup.Refuse("lua-dev", $"the Lua development folder '{folder}' does not exist");
        Shell.LuaManager.ScriptSource = Shell.LuaScriptSource.Installed with { DevelopmentFolder = Path.GetFullPath(folder) };
        Log.Warning("LUA", $"development mode: scripts are read from '{Path.GetFullPath(folder)}', not from the script bundles");
    }

    /// <summary>The one start-up line: what the app decided, and which of it the user chose.</summary>
    static string Describe(StartupOptions startup, FolderLayout layout, DesktopSdkSettings sdk)
    {
        string Chosen(string name) => startup.IsGiven(name) ? startup.Describe(name) : "default";
        string version = typeof(Startup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        var deployment = Shell.DeploymentSettings.Current;
        string server = sdk.InChina ? deployment.ChinaContentDeliveryUrl : deployment.ContentDeliveryUrl;
        return $"Pinwheel {version} on {RuntimeInformation.RuntimeIdentifier}; platform {PlatformInfo.Kind} ({Chosen("platform")}); "
            + $"language {PlatformInfo.Language} ({(startup.IsGiven("language") ? startup.Describe("language") : "the system's")}); "
            + $"data {layout.DataFolder}; assets {layout.PackagedAssetsFolder}; cache {layout.TemporaryCacheFolder}; appdata {layout.ApplicationDataFolder}; "
            + $"content server {(server.Length == 0 ? "none" : server)}; test mode {(sdk.TestMode ? "on" : "off")}; China {(sdk.InChina ? "on" : "off")}";
    }

    static void UseLuaLimits(StartupOptions startup)
    {
        string? timeLimit = startup.Get("lua-time-limit"), memoryLimit = startup.Get("lua-memory-limit");
        bool developmentMode = startup.Get("lua-dev") is not null;
        var limits = Lua.LuaLimits.Default;
        if (timeLimit == "off")
        {
            if (!developmentMode) throw startup.Refuse("lua-time-limit", "\"off\" is only allowed in development mode (with --lua-dev DIR)");
            limits = limits with { CallTimeLimit = TimeSpan.Zero };
            Log.Warning("LUA", "the Lua watchdog is off: a script that never returns freezes the app");
        }
        else if (timeLimit is not null)
        {
            if (!double.TryParse(timeLimit, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0) || seconds > 3600)
                throw startup.Refuse("lua-time-limit", $"takes seconds between 0 and 3600 or \"off\", got '{timeLimit}'");
            limits = limits with { CallTimeLimit = TimeSpan.FromSeconds(seconds) };
        }
        if (memoryLimit is not null)
        {
            if (!int.TryParse(memoryLimit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int mebibytes) || mebibytes < 16)
                throw startup.Refuse("lua-memory-limit", $"takes a whole number of mebibytes, at least 16, got '{memoryLimit}'");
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
}
