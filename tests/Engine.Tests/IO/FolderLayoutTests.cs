/*
 * Checks how a folder layout is resolved from startup options, how its folders turn into URLs, and
 * what happens when a layout is put into use. The first class works on layout values alone and
 * uses fixed Unix-style paths. The second calls Folders.Use, which creates real directories and
 * changes process-wide state, so it works in a temporary folder and resets the platform
 * afterwards.
 */
using Pinwheel.Platform;

namespace Pinwheel.IO.Tests;

public sealed class FolderLayoutTests
{
    [Fact]
    public void Options_override_each_folder_and_urls_end_in_a_slash()
    {
        // "data" comes from both sources, and the command line wins over the dictionary. Both
        // argument forms occur, "--data value" and "--cache=value", and the trailing slash of
        // "/tmp/p/data/" is trimmed in the folder but present in the URL.
        var options = StartupOptions.Parse(["--data", "/tmp/p/data/", "--cache=/tmp/p/cache"],
            new Dictionary<string, string> { ["assets"] = "/opt/game/assets", ["appdata"] = "/opt/game", ["data"] = "/ignored" });
        var layout = FolderLayout.Resolve(options);

        Assert.Equal("/tmp/p/data", layout.DataFolder);
        Assert.Equal("/tmp/p/cache", layout.TemporaryCacheFolder);
        Assert.Equal("/opt/game/assets", layout.PackagedAssetsFolder);
        Assert.Equal("/opt/game", layout.ApplicationDataFolder);
        Assert.Equal("file:///tmp/p/data/", layout.DataFolderUrl);
        Assert.Equal("file:///tmp/p/cache/", layout.TemporaryCacheUrl);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, "/opt/game/assets/")]
    [InlineData(PlatformKind.IOS, "/opt/game/assets/")]
    [InlineData(PlatformKind.Android, "jar:file:///opt/game!/assets/")]
    public void Packaged_assets_url_has_the_form_of_the_platform(PlatformKind platform, string expected)
    {
        var layout = new FolderLayout("/d", "/opt/game/assets", "/c", "/opt/game");
        Assert.Equal(expected, layout.PackagedAssetsUrl(platform));
    }

    [Fact]
    public void Defaults_are_per_user_and_the_assets_sit_in_the_installation()
    {
        // No assets folder is given, so it is derived from the application data folder:
        // "/opt/game" gives "/opt/game/assets".
        var layout = FolderLayout.Resolve(StartupOptions.Parse(["--appdata", "/opt/game"]), "PinwheelTest");
        Assert.EndsWith("/PinwheelTest", layout.DataFolder);
        Assert.EndsWith("/PinwheelTest", layout.TemporaryCacheFolder);
        Assert.NotEqual(layout.DataFolder, layout.TemporaryCacheFolder);
        Assert.Equal("/opt/game/assets", layout.PackagedAssetsFolder);
        Assert.Equal("jar:file:///opt/game!/assets/", layout.PackagedAssetsUrl(PlatformKind.Android));
    }
}

/// <summary>
/// Joins the shared process-state collection because Folders and PlatformInfo are static; xUnit
/// does not run classes of one collection in parallel.
/// </summary>
[Collection(Pinwheel.Tests.ProcessStateCollection.Name)]
public sealed class FoldersTests : IDisposable
{
    readonly Pinwheel.Tests.TempFolder _temp = new();

    public void Dispose()
    {
        PlatformInfo.Reset();
        _temp.Dispose();
    }

    [Fact]
    public void Using_a_layout_creates_its_writable_folders_and_urls_follow_the_platform()
    {
        var layout = new FolderLayout(_temp.File("data"), _temp.File("install/assets"), _temp.File("cache"), _temp.File("install"));
        Folders.Use(layout);
        Assert.True(Directory.Exists(_temp.File("data")));
        Assert.True(Directory.Exists(_temp.File("cache")));
        // Only the data and cache folders are created; the installation is left untouched.
        Assert.False(Directory.Exists(_temp.File("install")));

        string root = _temp.Path.Replace('\\', '/');
        Assert.Equal(root + "/install/assets/", Folders.PackagedAssetsUrl);
        PlatformInfo.Kind = PlatformKind.Android;
        // The URL is worked out on each read: changing the platform after Use is enough to switch
        // its form.
        Assert.Equal("jar:file://" + root + "/install!/assets/", Folders.PackagedAssetsUrl);
        Assert.Equal("file://" + root + "/data/", Folders.DataFolderUrl);
    }
}
