/*
 * Checks the folder paths and file URLs the shell builds for each platform. The theory hands
 * platform, editor flag, folders and working folder to ShellPaths.Of, so its expected values can
 * be written out in full. The fact reads the static members, which take the folders of the running
 * process, and so checks mostly endings, prefixes and how the values relate.
 */
using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

public class PathTests
{
    /// <summary>
    /// None of these folders ends in a slash, so a trailing slash in an expected value must come
    /// from ShellPaths.
    /// </summary>
    static readonly FolderLayout Layout = new("/home/kid/data", "/opt/pinwheel/assets", "/tmp/cache", "/opt/pinwheel");

    [Theory]
    [InlineData(PlatformKind.Desktop, false,
        "/opt/pinwheel/assets/", "/opt/pinwheel/assets/", "/opt/pinwheel/", "file:///opt/pinwheel/assets/")]
    [InlineData(PlatformKind.Android, false,
        "jar:file:///opt/pinwheel!/assets/", "/home/kid/data/", "jar:file:///opt/pinwheel!/assets/", "file:////home/kid/data/")]
    [InlineData(PlatformKind.IOS, false,
        "/opt/pinwheel/assets/", "/home/kid/data/", "/opt/pinwheel/Raw/", "file:////home/kid/data/")]
    [InlineData(PlatformKind.Desktop, true,
        "/opt/pinwheel/assets/", "/opt/pinwheel/assets/", "/opt/pinwheel/", "file:///work/game/Assets/StreamingAssets/")]
    public void Paths_and_urls_have_the_shape_of_each_platform(PlatformKind platform, bool editor,
        string streamingAssets, string dataPath, string appContent, string relative)
    {
        // Only the editor row uses the working folder, and its backslashes must come out as
        // slashes.
        var paths = ShellPaths.Of(platform, editor, Layout, @"\work\game");
        Assert.Equal(streamingAssets, paths.StreamingAssetPath);
        Assert.Equal("file:///home/kid/data/", paths.PersistentDataPath);
        Assert.Equal("file:///tmp/cache/", paths.TemporaryCachePath);
        Assert.Equal(dataPath, paths.DataPath);
        Assert.Equal(appContent, paths.AppContentPath);
        Assert.Equal(relative, paths.RelativePath);
        Assert.Equal("/home/kid/data/Android/Lua", paths.LuaResDir);
        Assert.Equal("/opt/pinwheel/Lua", paths.LuaDir);
    }

    [Fact]
    public void The_static_paths_are_the_shapes_of_the_process_folders()
    {
        Assert.Equal("Android", LuaConst.osDir);
        Assert.EndsWith("/Android/Lua", LuaConst.luaResDir);
        Assert.Equal(LuaConst.luaResDir + "/mobdebug/", LuaConst.zbsDir);
        Assert.False(LuaConst.openLuaSocket || LuaConst.openLuaDebugger);
        Assert.StartsWith("file://", ResManager.persistentDataPath);
        Assert.StartsWith("file://", ResManager.temporaryCachePath);
        Assert.All(new[] { ResManager.streamingAssetPath, ResManager.persistentDataPath, ResManager.temporaryCachePath, Util.DataPath, Util.AppContentPath(), Util.GetRelativePath() },
            p => Assert.EndsWith("/", p));
    }
}
