using Pinwheel.Serialization;

namespace Pinwheel.Shell;

/// <summary>The process-wide build constants, the two mode switches and the build configuration.</summary>
public static class AppConst
{
    public const string ConfigFileName = "config.json";

    public const string LuaTempDir = "tempDir";
    /// <summary>File extension of asset bundles.</summary>
    public const string ExtName = ".unity3d";
    /// <summary>Name of the packaged-assets folder in the development layout.</summary>
    public const string AssetDir = "StreamingAssets";
    public const bool LuaByteMode = false;

    /// <summary>When false the updater does no network work at all; the launch controller turns it on.</summary>
    public static bool UpdateMode = false;
    /// <summary>Selects the "test/" server tree and list; the launch controller sets it to the SDK's test mode.</summary>
    public static bool DebugMode = true;

    /// <summary>The product's package identifier, a deployment setting.</summary>
    public static string appKey => DeploymentSettings.Current.AppKey;

    public static Config config { get; private set; } = new();
    public static int wrapVersion => config.wrapVersion;
    public static int resVersion => config.resVersion;
    public static bool isPrelaunch => config.prelaunch;
    public static bool LuaBundleMode => true;

    public static bool Is64bit() => IntPtr.Size == 8;
    public static string getIosLocalPro() => config.iosLocalPro;
    public static string getAndroidLocalPro() => config.androidLocalPro;
    public static string getLocalMaterial() => config.localMaterial;

    /// <summary>The switches and the configuration as a fresh process has them (<see cref="ShellState.Reset"/>).</summary>
    internal static void Reset()
    {
        UpdateMode = false;
        DebugMode = true;
        config = new();
    }

    /// <summary>
    /// Makes the text of "config.json" the configuration: a pre-release build in test mode uses version 0, and
    /// the configuration is logged. A text that is not a valid configuration is logged and changes nothing.
    /// </summary>
    public static void SetConfig(string text)
    {
        if (!JsonRecords.TryRead(text ?? "", out Config parsed, out string error))
        {
            Log.Error($"AppConst.SetConfig: \"{ConfigFileName}\" is not a valid configuration, keeping the current one: {error}");
            return;
        }
        // A JSON null in a text field means no value.
        parsed.iosLocalPro ??= "";
        parsed.androidLocalPro ??= "";
        parsed.localMaterial ??= "";
        config = parsed;
        if (config.prelaunch && PluginManager.Instance.internalSDk.isTestMode()) config.wrapVersion = 0;
        Log.Message("wrapVersion:" + config.wrapVersion + "     resVersion:" + config.resVersion + "   isPrelaunch:" + config.prelaunch
            + "   testLocalUrl:" + config.testLocalUrl + "  iosLocalPro:" + config.iosLocalPro + "  androidLocalPro:" + config.androidLocalPro
            + "  localMaterial:" + config.localMaterial);
    }
}
