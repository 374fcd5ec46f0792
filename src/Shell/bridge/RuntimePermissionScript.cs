using Pinwheel.Platform;
namespace Pinwheel.Shell;

/// <summary>Runtime permission requests; the answer arrives as "onPermissionGranted" or "onPermissionDenied".</summary>
public sealed class RuntimePermissionScript
{
    string _gameObjectName = "";

    static bool OnDevice => PlatformInfo.IsMobile;

    /// <summary>The name last given to <see cref="setGameObjectName"/>, where the answers go.</summary>
    public string gameObjectName => _gameObjectName;

    /// <summary>Remembers the name on every platform; on a device also tells the native side.</summary>
    public void setGameObjectName(string name)
    {
        _gameObjectName = name;
        if (OnDevice) ZVKPermissionAdapter.Instance.setGameObjectName(name);
    }

    public void requestRuntimePermissions(int requestCode, PERMISSION permission)
    {
        if (OnDevice) ZVKPermissionAdapter.Instance.requestRuntimePermissions(requestCode, (long)permission);
    }
}
