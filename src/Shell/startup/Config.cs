namespace Pinwheel.Shell;

/// <summary>The build configuration, as "config.json" in the packaged-assets folder gives it.</summary>
public sealed class Config
{
    /// <summary>Content version of the main app: the server folder of "mainapp" and the default version of other packages.</summary>
    public int wrapVersion;
    /// <summary>Version of the main-app content shipped in the installation.</summary>
    public int resVersion;
    /// <summary>Pre-release build.</summary>
    public bool prelaunch;
    /// <summary>Keep the built-in server list instead of asking the native SDK for one.</summary>
    public bool testLocalUrl;
    /// <summary>Comma-separated names of the sub apps shipped with the iOS installation.</summary>
    public string iosLocalPro = "";
    /// <summary>Comma-separated names of the sub apps shipped with the Android installation.</summary>
    public string androidLocalPro = "";
    /// <summary>Only handed to Lua.</summary>
    public string localMaterial = "";
}
