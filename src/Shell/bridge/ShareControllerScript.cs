using Pinwheel.Platform;
namespace Pinwheel.Shell;

/// <summary>Sharing a picture with a message, and saving pictures to the album, through the internal-services manager.</summary>
public sealed class ShareControllerScript
{
    string _gameObjectName = "";

    static bool OnDevice => PlatformInfo.IsMobile;
    static ZVKInternalAdapter Adapter => ZVKInternalAdapter.Instance;

    /// <summary>Remembers the name on every platform; on a device also tells the native side.</summary>
    public void SetGameObjectNameForShare(string gameObjectName)
    {
        _gameObjectName = gameObjectName;
        if (OnDevice) Adapter.setGameObjectName(gameObjectName);
    }

    public void ShareToAll(string message, string imagePath) { if (OnDevice) Adapter.sendEmailAndFilePic("", message, imagePath); }
    public void ShareToEmail(string subject, string message, string imagePath) { if (OnDevice) Adapter.sendEmailAndFilePic(subject, message, imagePath); }
    public void ShareToFacebook(string message, string imagePath) => ShareToAll(message, imagePath);
    public void ShareToTwitter(string message, string imagePath) => ShareToAll(message, imagePath);

    /// <summary>Writes the picture into the folder <paramref name="path"/> of the device's storage and reports the outcome.</summary>
    /// <returns>The full path of the written file, or null when the save failed (always off a device).</returns>
    public string? SaveImage(string path, byte[]? imageBytes, int length) =>
        OnDevice ? PhotoAlbum.SaveAndReport(imageBytes, path, _gameObjectName) : null;
}
