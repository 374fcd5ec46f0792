/*
 * Runs Lua chunks against the engine and shell bindings and checks both what the scripts get back
 * and what happens on the C# side. Script pairs a fresh Lua state with a log capture; Run is for
 * chunks that must succeed, ErrorOf for those that must raise an error. ShellRig or
 * DownloadFixture supplies the folders, the hub and the served files, and is created before the
 * Script so that it is disposed after it. The tests change process-wide settings and folders,
 * hence the shared collection.
 */
using Pinwheel.IO;
using Pinwheel.Lua;
using Pinwheel.Platform;
using Pinwheel.Shell;
using Pinwheel.Tests.Shell.Download;

namespace Pinwheel.Tests.Shell.Lua;

/// <summary>The shell set used from Lua as the game logic uses it, with the engine's sets beside it.</summary>
[Collection(ProcessStateCollection.Name)]
public class ShellBindingsTests
{
    /// <summary>
    /// The engine set has to be added before the shell set: AddShell throws on its own, as the last
    /// test checks. The tests share this set, while each Script makes its own state from it.
    /// </summary>
    static readonly LuaBindings Bindings = new LuaBindings().AddGameEngine().AddShell();

    /// <summary>A state of the shell set with the log captured; runs chunks that must succeed or must fail.</summary>
    sealed class Script : IDisposable
    {
        /// <summary>
        /// The capture is initialised before the state, so messages logged while the state is
        /// created are kept too. The namespace is spelled out because this field hides the Log
        /// class.
        /// </summary>
        public readonly LogCapture Log = Pinwheel.Log.Capture();
        public readonly LuaState Lua = new(Bindings);

        /// <summary>
        /// DoString gives null when a chunk fails and the reason goes to the log, so the captured
        /// texts become the test's failure message.
        /// </summary>
        public object?[] Run(string code) => Lua.DoString(code, "test") ?? throw new Xunit.Sdk.XunitException("Lua failed: " + string.Join("\n", Log.Texts()));

        /// <summary>
        /// Returns the message of the error the code raises, and fails the test if it raises none.
        /// The code is pasted into a function on one line, so it may end in a return statement but
        /// not in a Lua line comment, which would swallow the closing end.
        /// </summary>
        public string ErrorOf(string code)
        {
            var r = Run($"local ok, e = pcall(function() {code} end) return ok, tostring(e)");
            Assert.False((bool)r[0]!, $"no error from: {code}");
            return (string)r[1]!;
        }

        public void Dispose()
        {
            Lua.Dispose();
            Log.Dispose();
        }
    }

    [Fact]
    public void Scripts_switch_the_update_and_debug_modes_and_read_the_configuration_and_folders()
    {
        using var rig = new ShellRig();
        using var s = new Script();
        string list = Path.Combine(rig.Layout.DataFolder, "list.txt");
        File.WriteAllText(list, "abc");
        s.Lua.SetGlobal("list", list);
        try
        {
            // Numbers come back as doubles, so wrapVersion is 7.0 here although the C# property is
            // the integer 7. A file that does not exist hashes to an empty string, not an error,
            // and the unbound names LuaConst and AndroidHelper read as nil.
            var r = s.Run("""
                AppConst.UpdateMode = true
                AppConst.DebugMode = false
                AppConst.SetConfig('{"wrapVersion": 7, "localMaterial": "paper"}')
                return AppConst.wrapVersion, AppConst.config.localMaterial, AppConst.getLocalMaterial(), AppConst.ExtName, AppConst.LuaBundleMode,
                       AppConst.Is64bit(), ResManager.persistentDataPath, Util.md5('abc'), Util.md5file(list),
                       Util.md5file('no/such/file'), LuaConst, AndroidHelper
                """);
            Assert.True(AppConst.UpdateMode);
            Assert.False(AppConst.DebugMode);
            Assert.Equal(new object?[] { 7.0, "paper", "paper", ".unity3d", true, IntPtr.Size == 8, ResManager.persistentDataPath,
                "900150983cd24fb0d6963f7d28e17f72", "900150983cd24fb0d6963f7d28e17f72", "", null, null }, r);
            Assert.Equal(7, AppConst.config.wrapVersion);
            Assert.Contains("Config.wrapVersion is read-only", s.ErrorOf("AppConst.config.wrapVersion = 3"));
            Assert.Contains("AppConst.config is read-only", s.ErrorOf("AppConst.config = nil"));
            Assert.Contains("AppConst.LuaByteMode is read-only", s.ErrorOf("AppConst.LuaByteMode = true"));
            Assert.Contains("AppConst.UpdateMode: bad argument 1 'value': boolean expected, got string", s.ErrorOf("AppConst.UpdateMode = 'yes'"));
            // The refused assignment of 'yes' must leave the earlier value in place.
            Assert.True(AppConst.UpdateMode);
        }
        finally
        {
            // These settings are static and outlive the test, so they are put back even when an
            // assertion fails.
            AppConst.UpdateMode = false;
            AppConst.DebugMode = true;
            AppConst.SetConfig("{}");
        }
    }

    [Fact]
    public void Facades_called_off_a_device_give_their_defaults_and_the_hub_calls_back_into_lua()
    {
        using var rig = new ShellRig();
        using var s = new Script();
        // The callbacks write to the global table heard, so a later chunk can read what arrived
        // after this one returned. The returned values are the defaults the facades give without a
        // device.
        var r = s.Run("""
            local hub = PluginManager.Instance
            heard = {}
            hub.OnPermissionAction = function(granted, code) heard[#heard + 1] = tostring(granted) .. ' ' .. code end
            hub.OnShareDidSuccessed:Add(function() heard[#heard + 1] = 'shared' end)
            hub.permissiom:requestRuntimePermissions(100, PERMISSION.kCamera | PERMISSION.kRecordAudio)
            hub.analyticsPlugin:StartSession(AnalyticsType.AT_FLURRY | AnalyticsType.AT_GOOGLE)
            hub.analyticsPlugin:SendEvent('play', 'level 1')
            hub.moreGame:show(MoreGameAnimationType.MGAT_BOUNCE)
            return hub.internalSDk:isTestMode(), hub.internalSDk:getAppStoreName(), hub.internalSDk:getUserID(), hub.internalSDk:densityScale(),
                   hub.adsPlugin:ShowAd(AdType.AdTypeBannerAds), hub.adsPlugin:GetBannerSize().X, hub.moreGame:getIconsPath(),
                   hub.sharePlugin:SaveImage('pics', 'png bytes', 9), hub.rateTool:HasRated(), PluginManager.netAvailable,
                   hub.permissiom.gameObjectName, PERMISSION.kWriteExternalStorage, hub.SceneObject.Name
            """);
        Assert.Equal(new object?[] { true, "AppStore", "", 0.0, false, 0.0, null, null, false, true, "[PluginManager]", 8388608.0, "[PluginManager]" }, r);
        // Off a device no call may reach the native side, although the script has used several
        // facades.
        Assert.Empty(rig.CallsSince(0));
        // The hub's methods are called directly here in place of a device's answers. The list is
        // compared as a whole, so a callback raised earlier by the permission request itself would
        // show up as an extra entry.
        rig.Hub.onPermissionGranted("100");
        rig.Hub.onPermissionDenied("7");
        rig.Hub.OnShareSuccessed();
        Assert.Equal("true 100,false 7,shared", s.Run("return table.concat(heard, ',')")[0]);
        Assert.Contains("InternalSDKManagerScript has no member 'New'", s.ErrorOf("InternalSDKManagerScript.New()"));
        Assert.Contains("AdsManagerScript:ShowAd: bad argument 1 'adType': AdType expected, got string", s.ErrorOf("PluginManager.Instance.adsPlugin:ShowAd('banner')"));
        Assert.Contains("-5 is not a value of AdType", s.ErrorOf("PluginManager.Instance.adsPlugin:ShowAd(-5)"));
        Assert.Contains("PluginManager.OnBlowing: bad argument 1 'value': function expected, got number", s.ErrorOf("PluginManager.Instance.OnBlowing = 3"));
        // This comes last because it destroys the hub's object. The Lua variable still refers to
        // the hub, and using it must give a readable Lua error.
        Assert.Contains("PluginManager:SetLanguage: the PluginManager has been destroyed",
            s.ErrorOf("local hub = PluginManager.Instance SceneObject.DestroyImmediate(hub.SceneObject) hub:SetLanguage('en')"));
    }

    [Fact]
    public void On_a_device_a_facade_called_from_lua_reaches_the_native_sdk()
    {
        using var rig = new ShellRig(PlatformKind.Android);
        using var s = new Script();
        // Calls made during set-up are counted first, so only those caused by the script are
        // compared. The script asks for two; the object name that is sent ahead of them comes from
        // the shell itself.
        int from = rig.CallsSince(0).Length;
        s.Run("PluginManager.Instance.internalSDk:makeToast('加载......') PluginManager.Instance.analyticsPlugin:SendScreenEvent('menu')");
        Assert.Equal(["setGameObjectName([PluginManager])", "makeToast(加载......)", "sendScreenEvent(menu)"], rig.CallsSince(from));
    }

    [Fact]
    public void Scripts_download_into_the_data_folder_and_nowhere_else()
    {
        using var f = new DownloadFixture();
        // The data folder is placed one level below the fixture's folder, so a path that climbs
        // out of it still ends in a place the test can inspect.
        Folders.Use(new FolderLayout(f.LocalFolder + "/data", f.LocalFolder + "/assets", f.LocalFolder + "/cache", f.LocalFolder));
        var body = f.Serve("pics/a.png", 300);
        f.Serve("b.txt", 5);
        using var s = new Script();
        s.Lua.SetGlobal("url", f.Url("pics/a.png"));
        s.Lua.SetGlobal("other", f.Url("b.txt"));
        // The second target leaves the data folder and comes back into it: "../data/b.txt"
        // resolves to b.txt inside, so it must be accepted.
        s.Run("""
            done = {}
            local group = { DownloadSingleFiles.Asset.New(url, 'pics/a.png'), DownloadSingleFiles.Asset.New(other, Util.DataPath .. '../data/b.txt') }
            DownloadSingleFiles.Instance:LoadGroup(group,
              function(assets) done[#done + 1] = 'loaded ' .. #assets end, nil,
              function(assets, share) done[#done + 1] = string.format('%.1f', share) end)
            memory = SimpleDownload.New(url)
            """);
        // The group is finished when done holds three entries, two progress reports and the final
        // one; the in-memory download must have ended as well.
        f.RunUntil(() => s.Run("return #done, memory.KeepWaiting") is [3.0, false]);
        // Progress counts files, not bytes: the files have 300 and 5 bytes, yet the first one to
        // finish reports 1 / 2 = 0.5.
        Assert.Equal(new object?[] { "0.5,1.0,loaded 2", false, 300.0 }, s.Run("return table.concat(done, ','), memory.isError, #memory.Data"));
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(f.LocalFolder, "data", "pics", "a.png")));
        Assert.True(File.Exists(Path.Combine(f.LocalFolder, "data", "b.txt")));

        // An absolute path, a relative climb and a climb from DataPath are each refused by the
        // constructor, before any download starts. The message must name the path and carry no
        // .NET exception name.
        foreach (var (code, path) in new[]
        {
            ("DownloadSingleFiles.Asset.New(url, '/tmp/evil.txt')", "/tmp/evil.txt"),
            ("SingleStreamingWebRequest.New(url, '../outside.png', 300)", "../outside.png"),
            ("MultiWebrequest.New(url, Util.DataPath .. '../../escape.png', 300, 2)", "escape.png"),
        })
        {
            string error = s.ErrorOf(code);
            Assert.DoesNotContain("Exception", error);
            Assert.Contains(path, error);
            Assert.Contains("lies outside the data folder", error);
        }
        // These are the places the two climbing paths would resolve to: one level above the data
        // folder, and two levels above it.
        Assert.False(File.Exists(Path.Combine(f.LocalFolder, "outside.png")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(f.LocalFolder)!, "escape.png")));
    }

    [Fact]
    public void Scripts_read_files_only_in_the_data_packaged_assets_and_cache_folders()
    {
        using var rig = new ShellRig();
        using var s = new Script();
        var readable = new[] { rig.Layout.DataFolder + "/a.txt", rig.Layout.PackagedAssetsFolder + "/b.txt", rig.Layout.TemporaryCacheFolder + "/c.txt" };
        // The neighbour's folder name begins with "data", so comparing paths by a bare prefix
        // would wrongly let it through.
        string secret = rig.Root + "/secret.txt", neighbour = rig.Root + "/data-other/d.txt";
        // The refused files under the root exist with the same content as the readable ones, so an
        // error there cannot come from a missing file.
        foreach (var file in readable.Append(secret).Append(neighbour))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "abc");
        }
        s.Lua.SetGlobal("root", rig.Root);
        foreach (var file in readable)
        {
            s.Lua.SetGlobal("file", file);
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", s.Run("return Util.md5file(file)")[0]);
        }
        // A relative name is looked up in the data folder, where a.txt was written above.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", s.Run("return Util.md5file('a.txt')")[0]);

        foreach (var (call, named) in new[]
        {
            ("Util.md5file(root .. '/secret.txt')", "/secret.txt"),
            ("Util.md5file('../secret.txt')", "../secret.txt"),
            ("Util.md5file(root .. '/data-other/d.txt')", "data-other"),
            ("Util.md5file(root .. '/data/../secret.txt')", "/data/../secret.txt"),
            ("Util.md5file('/etc/passwd')", "/etc/passwd"),
        })
        {
            string error = s.ErrorOf("return " + call);
            Assert.Contains(named, error);
            Assert.Contains("lies outside the data, packaged-assets and cache folders", error);
        }
        // The file a.txt exists, so the embedded NUL is what must be reported.
        Assert.Contains("NUL", s.ErrorOf("return Util.md5file('a.txt\\0')"));
    }

    [Fact]
    public void The_reference_lists_what_scripts_reach_and_nothing_that_is_hidden()
    {
        string text = Bindings.ApiReference();
        foreach (var line in new[]
        {
            "- `AppConst.UpdateMode` — boolean, get/set", "- `AppConst.DebugMode` — boolean, get/set", "- `AppConst.config` — Config, get",
            "- `Config.wrapVersion` — integer, get", "- `ResManager.streamingAssetPath` — string, get", "- `Util.md5file(path: string) → string`",
            "- `PluginManager.Instance` — PluginManager, get", "- `PluginManager.OnImageSaveSuccessed` — event", "## DownloadSingleFiles.Asset (class)",
            "- `InternalSDKManagerScript:saveToAlbum(imageBytes: bytes, dataLength: integer, dir: string)`", "- `PERMISSION.kCamera` = 4",
            "- `PluginManager.english` — TextAsset, get/set", "- `PluginManager.OnPickTextureFromAlbum` — function, get/set",
        })
            Assert.Contains(line, text);
        // The search is for plain substrings, so none of these names may occur anywhere in the
        // text, not even inside a longer name.
        foreach (var hidden in new[] { "LuaConst", "AndroidHelper", "ZVK", "DeploymentSettings", "ShellPaths", "Item", "JavaObject", "InternalSDKManagerScript.New" })
            Assert.DoesNotContain(hidden, text);
        Assert.Contains("AddGameEngine", Assert.Throws<InvalidOperationException>(() => new LuaBindings().AddShell()).Message);
    }
}
