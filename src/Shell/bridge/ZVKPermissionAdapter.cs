/*
 * Passes the game object name and permission requests to a Java object through the inherited table
 * lookup.
 */
using Pinwheel.Bridge;

namespace Pinwheel.Shell;

/// <summary>The calls into the runtime-permission manager ("com.common.android.permission.PermissionHelper").</summary>
public sealed class ZVKPermissionAdapter : ZVKAdapter
{
    static ZVKPermissionAdapter? _instance;

    public static ZVKPermissionAdapter Instance => _instance ??= new ZVKPermissionAdapter();

    ZVKPermissionAdapter() : base(new Dictionary<string, string>
    {
        [nameof(setGameObjectName)] = "setGameObjectName",
        [nameof(requestRuntimePermissions)] = "requestRuntimePermissionsForUnity3D",
    }) { }

    protected override JavaObject Manager() => AndroidHelper.getPermissionManagerAndroidObject();

    public void setGameObjectName(string? name) => Call(nameof(setGameObjectName), name);
    /// <summary>
    /// Returns nothing, so the outcome is not known when this call ends. The request code is an int
    /// and the permission a long, and they are boxed as those types, in that order.
    /// </summary>
    public void requestRuntimePermissions(int requestCode, long permission) => Call(nameof(requestRuntimePermissions), requestCode, permission);
}
