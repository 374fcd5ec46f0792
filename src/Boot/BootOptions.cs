using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Boot;

/// <summary>What <see cref="AppBoot.Start"/> builds; every value has the default the desktop app starts with.</summary>
public sealed record BootOptions
{
    public BootMode Mode { get; init; } = BootMode.Test;

    /// <summary>The devices; null gives <see cref="BootDevices.Null"/> of <see cref="ScreenWidth"/> x <see cref="ScreenHeight"/>.</summary>
    public BootDevices? Devices { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>The time each frame advances when a test or tool steps the app.</summary>
    public double FrameDelta { get; init; } = 1.0 / 60;

    /// <summary>The folders; null keeps the process's (the app sets them from its start-up options first).</summary>
    public FolderLayout? Folders { get; init; }

    /// <summary>Set in test mode only, after the reset: the device to behave as, and its network.</summary>
    public PlatformKind? Platform { get; init; }
    public InternetReachability? Reachability { get; init; }

    /// <summary>The device-SDK stand-in's settings; null reads "nativesdk.json" beside the app.</summary>
    public DesktopSdkSettings? Sdk { get; init; }

    /// <summary>
    /// Whether the shell's bridge hub "[PluginManager]" starts with the app, so the stand-in's messages have their
    /// receiver. Off only where a test puts its own receiver under that name.
    /// </summary>
    public bool StartShellHub { get; init; } = true;

    /// <summary>Where the Lua runtime reads its scripts; null is the installed script bundles.</summary>
    public LuaScriptSource? Scripts { get; init; }

    /// <summary>The folder of built-in resources; null is "builtin" in the application folder (the window and headless) or none (tests).</summary>
    public string? BuiltinFolder { get; init; }

    /// <summary>Builds the first scene once everything else is up.</summary>
    public Action<BootedApp>? FirstScene { get; init; }
}
