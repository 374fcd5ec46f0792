/*
 * Runs ContentBuilder over a small source written to a temporary folder and compares what lands on
 * disk with exact expected names, digests and bytes. A test writes or changes files under src,
 * calls Build, then reads the output back through FileList, PackageMeta, AssetBundle,
 * ContentVerifier or the content server. Listed, Changed and Snapshot turn folders and lists into
 * path-to-digest maps, so that two versions or two builds can be compared as a whole. The expected
 * values follow from the files SampleSource writes, so the two must change together.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Pinwheel.ContentServer;
using Pinwheel.ContentTool;

namespace Pinwheel.Content.Tests.Tool;

/// <summary>
/// xUnit makes a new instance for each test case, so each one has its own folder and may overwrite
/// sources or outputs freely.
/// </summary>
public sealed class ContentBuildTests : IDisposable
{
    readonly TempFolder _folder = new();

    public ContentBuildTests() => SampleSource.Write(_folder);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The output is a name inside the temporary folder, so a test can build the same source into
    /// several places or twice into one. Without options the version comes from content.json, which
    /// gives 3.
    /// </summary>
    BuildResult Build(string output = "out", BuildOptions? options = null) =>
        ContentBuilder.Build(_folder["src"], _folder[output], options ?? new BuildOptions(), Progress.Silent);

    /// <summary>
    /// Keeps the order stored in the archive, so comparisons with it check the order of the entries
    /// as well as their names.
    /// </summary>
    static string[] ZipEntries(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        return zip.Entries.Select(e => e.FullName).ToArray();
    }

    /// <summary>
    /// Compares each list and archive with names derived from the source: lua/Game/Level1 becomes
    /// lua/lua_game_level1.unity3d, files/pics/a.png becomes mainapp/pics/a.png, and raw/readme.txt
    /// becomes mainappraw/readme.txt.
    /// </summary>
    [Fact]
    public void Builds_lists_with_md5sum_digests_archives_and_meta_files_for_every_package()
    {
        var result = Build();
        Assert.Equal(["mainapp", "material", "paint1"], result.Packages);
        // The version is the wrapVersion of the sample's content.json, as no option overrides it.
        Assert.Equal(3, result.Version);
        string build = _folder["out/build"];

        var mainapp = FileList.Parse(File.ReadAllText(Path.Combine(build, "mainapp.txt")));
        // The order is part of the expectation. It is ordinal, which puts lua/lua.unity3d before
        // lua/lua_comm.unity3d because "." sorts before "_".
        Assert.Equal(
            [
                "lua/lua.unity3d", "lua/lua_comm.unity3d", "lua/lua_game_level1.unity3d",
                "mainapp/mainapp", "mainapp/mainapp_bgm.unity3d", "mainapp/mainapp_comm.unity3d",
                "mainapp/mainapp_launchpage_assets.unity3d", "mainapp/mainapp_ui.unity3d", "mainapp/pics/a.png",
                "mainappraw/readme.txt",
            ],
            mainapp.Select(e => e.Path));
        // The digest is recomputed from the built file through ProcessRun.Md5Sum and not through
        // ContentDigest, so an error in the latter would show here.
        foreach (var entry in mainapp) Assert.Equal(ProcessRun.Md5Sum(Path.Combine(build, entry.Path)), entry.Digest);

        // The main app is split into one archive per top folder (lua, mainapp, mainappraw), each
        // with the entries in list order.
        Assert.Equal(mainapp.Where(e => e.Path.StartsWith("lua/")).Select(e => e.Path), ZipEntries(Path.Combine(build, "lua.zip")));
        Assert.Equal(mainapp.Where(e => e.Path.StartsWith("mainapp/")).Select(e => e.Path), ZipEntries(Path.Combine(build, "mainapp.zip")));
        Assert.Equal(["mainappraw/readme.txt"], ZipEntries(Path.Combine(build, "mainappraw.zip")));
        // A sub app goes into one archive instead, with its scripts, bundles and raw files side by
        // side.
        Assert.Equal(["lua/lua_paint1.unity3d", "paint1/paint1", "paint1/paint1_pages.unity3d", "paint1raw/sound.wav"],
            ZipEntries(Path.Combine(build, "paint1.zip")));
        Assert.Equal(["material/brush.png"], ZipEntries(Path.Combine(build, "material.zip")));

        // The text file beside each archive holds its digest and its length in bytes, joined by
        // "|" with no line break after them.
        foreach (var archive in new[] { "lua.zip", "mainapp.zip", "mainappraw.zip", "paint1.zip", "material.zip" })
        {
            string path = Path.Combine(build, archive);
            Assert.Equal($"{ProcessRun.Md5Sum(path)}|{new FileInfo(path).Length}", File.ReadAllText(path + ".txt"));
        }
        // Verify returns the problems it found, so an empty result means the lists, archives and
        // bundles agree.
        Assert.Empty(ContentVerifier.Verify(_folder["out"], Progress.Silent));
    }

    /// <summary>
    /// Loads built bundles through the runtime classes, which shows that the names and types the
    /// builder writes are the ones the loader looks up.
    /// </summary>
    [Fact]
    public void Script_bundles_asset_bundles_and_the_manifest_open_with_the_names_games_use()
    {
        Build();
        string build = _folder["out/build"];
        var library = new ContentLibrary();
        // The path under build doubles as the bundle's name. All bundles opened here share one
        // library.
        AssetBundle Open(string name) => AssetBundle.Open(File.ReadAllBytes(Path.Combine(build, name)), library, name);

        var comm = Open("lua/lua_comm.unity3d");
        Assert.Equal("lua/lua_comm.unity3d", comm.Name);
        // A script keeps its file name and gains ".bytes", and its text comes back unchanged, line
        // break included.
        Assert.Equal(["Main.lua.bytes", "Util.lua.bytes"], comm.AssetNames);
        Assert.Equal("Main = function() return 'menu' end\n", comm.LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
        // A script folder's bundle holds the scripts directly in it: Init.lua sits in lua itself,
        // so the scripts of Comm and Game/Level1 do not appear here.
        Assert.Equal(["Init.lua.bytes"], Open("lua/lua.unity3d").AssetNames);
        Assert.Equal(["Intro.lua.bytes"], Open("lua/lua_game_level1.unity3d").AssetNames);

        var assets = Open("mainapp/mainapp_comm.unity3d");
        // Other assets lose their extension and subfolder, so icons/button.png is "button". Two
        // files in one bundle that differ only in those would therefore clash.
        Assert.Equal(["button", "strings"], assets.AssetNames);
        // The spritesheet type comes from button.png.import.json, not from the picture.
        Assert.Equal(AssetTypeNames.SpriteSheet, assets.GetAssetTypeName("button"));
        Assert.Equal("hello", assets.LoadAsset<TextAsset>("strings")!.Text);
        Assert.Equal(AssetTypeNames.Audio, Open("mainapp/mainapp_bgm.unity3d").GetAssetTypeName("Loading_Bgm"));

        // The manifest is an asset in a bundle named like the package, without an extension.
        // Inside it bundle names have no "mainapp/" prefix.
        var manifest = Open("mainapp/mainapp").LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(["mainapp_bgm.unity3d", "mainapp_comm.unity3d", "mainapp_launchpage_assets.unity3d", "mainapp_ui.unity3d"],
            manifest.GetAllAssetBundles());
        // No package.json declares this dependency: it comes from the "$bundle" reference in
        // Launch.template.json. Panel.template.json links mainapp_ui to mainapp_comm in the same
        // way, which is why the full set below has two names and the direct one has one.
        Assert.Equal(["mainapp_ui.unity3d"], manifest.GetDirectDependencies("mainapp_launchpage_assets.unity3d"));
        Assert.Equal(["mainapp_comm.unity3d", "mainapp_ui.unity3d"], manifest.GetAllDependencies("mainapp_launchpage_assets.unity3d"));
        Assert.Empty(manifest.GetAllDependencies("mainapp_comm.unity3d"));
    }

    /// <summary>
    /// Uses one platform, two trees and a version of its own, so each option leaves a visible trace
    /// in the folder names.
    /// </summary>
    [Fact]
    public void Lays_out_the_packaged_assets_folder_and_the_server_tree()
    {
        Build(options: new BuildOptions { Platforms = ["android"], Trees = ["test", "production"], Version = 7 });

        // The installation gets archives and lists but no digest files beside the archives, and
        // material comes without a list. GetFiles gives no fixed order, so the names are sorted
        // before the comparison.
        Assert.Equal(["config.json", "lua.zip", "mainapp.txt", "mainapp.zip", "mainappraw.zip", "material.zip", "paint1.txt", "paint1.zip"],
            Directory.GetFiles(_folder["out/packaged-assets/android"]).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var config = JsonNode.Parse(File.ReadAllText(_folder["out/packaged-assets/android/config.json"]))!.AsObject();
        // The order of the keys is checked too, since JsonObject enumerates them as they stand in
        // the file.
        Assert.Equal(["wrapVersion", "resVersion", "prelaunch", "testLocalUrl", "iosLocalPro", "androidLocalPro", "localMaterial"],
            config.Select(p => p.Key));
        // Version 7 names the server folders but leaves wrapVersion at the source's 3. The source
        // gives neither prelaunch nor localMaterial, so false and the empty text are what the
        // builder fills in.
        Assert.Equal((3, 2, false, "paint1", ""), (config["wrapVersion"]!.GetValue<int>(), config["resVersion"]!.GetValue<int>(),
            config["prelaunch"]!.GetValue<bool>(), config["androidLocalPro"]!.GetValue<string>(), config["localMaterial"]!.GetValue<string>()));

        Assert.False(Directory.Exists(_folder["out/packaged-assets/ios"]));
        Assert.True(File.Exists(_folder["out/server/android/production/7/mainapp.zip.txt"]));
        Assert.True(File.Exists(_folder["out/server/android/test/7/paint1/paint1_pages.unity3d"]));
        Assert.True(File.Exists(_folder["out/builtin/Textures/white.png"]));
        Assert.Equal(File.ReadAllBytes(_folder["out/build/lua.zip"]), File.ReadAllBytes(_folder["out/server/android/test/7/lua.zip"]));
    }

    /// <summary>
    /// Maps each listed path to its digest. A path listed twice makes ToDictionary throw, which
    /// fails the test.
    /// </summary>
    static Dictionary<string, string> Listed(string list) =>
        FileList.Parse(File.ReadAllText(list)).ToDictionary(e => e.Path, e => e.Digest, StringComparer.Ordinal);

    /// <summary>
    /// Gives the paths that are new or have another digest in the second list. A missing key yields
    /// null, which differs from any digest, so added files count. Files that were removed are not
    /// reported.
    /// </summary>
    static string[] Changed(Dictionary<string, string> before, Dictionary<string, string> after) =>
        after.Where(e => before.GetValueOrDefault(e.Key) != e.Value).Select(e => e.Key).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Overlay 4 changes a text and adds a page, and overlay 5 changes a script. Version 5 must
    /// hold all three changes, because each version is laid over the one before and not over the
    /// source alone.
    /// </summary>
    [Fact]
    public void Each_later_version_is_the_source_with_its_overlays_laid_over_in_turn_and_the_installation_stays_the_first()
    {
        _folder.Write("src/versions/4/mainapp/bundles/mainapp_comm/strings.txt", "hello again");
        _folder.Write("src/versions/4/paint1/files/page2.txt", "a new page");
        _folder.Write("src/versions/5/mainapp/lua/Comm/Main.lua", "Main = function() return 'menu 5' end\n");
        var result = Build(options: new BuildOptions { Platforms = ["android"], Trees = ["test", "production"] });

        Assert.Equal(3, result.Version);
        Assert.Equal([4, 5], result.LaterVersions);
        // The trailing slash matters, as the version and file name are appended to this text
        // directly.
        string server = _folder["out/server/android/test/"];
        var (main3, main4, main5) = (Listed(server + "3/mainapp.txt"), Listed(server + "4/mainapp.txt"), Listed(server + "5/mainapp.txt"));
        // One changed text alters one bundle and leaves the digests of the others as they were.
        Assert.Equal(["mainapp/mainapp_comm.unity3d"], Changed(main3, main4));
        Assert.Equal(["lua/lua_comm.unity3d"], Changed(main4, main5));
        // The text from overlay 4 is carried into version 5, although overlay 5 does not mention
        // it.
        Assert.Equal(main4["mainapp/mainapp_comm.unity3d"], main5["mainapp/mainapp_comm.unity3d"]);
        // Compares version 3 with 5, skipping 4, to show that a file added in between is still
        // listed later.
        Assert.Equal(["paint1/page2.txt"], Changed(Listed(server + "3/paint1.txt"), Listed(server + "5/paint1.txt")));
        Assert.Equal("a new page", File.ReadAllText(server + "5/paint1/page2.txt"));

        // The installation and the build folder are the source's own version; every tree holds every version.
        Assert.Equal(main3, Listed(_folder["out/packaged-assets/android/mainapp.txt"]));
        Assert.Equal(main3, Listed(_folder["out/build/mainapp.txt"]));
        Assert.Equal(File.ReadAllBytes(server + "5/lua.zip"), File.ReadAllBytes(_folder["out/server/android/production/5/lua.zip"]));
        Assert.Empty(ContentVerifier.Verify(_folder["out"], Progress.Silent));
    }

    /// <summary>
    /// Fetches files over HTTP the way a list describes them and checks each body against its
    /// listed digest.
    /// </summary>
    [Fact]
    public async Task The_content_server_serves_the_tree_it_built_file_for_file()
    {
        Build(options: new BuildOptions { Platforms = ["ios"], Trees = ["test"] });
        await using var server = await StaticContentServer.StartAsync(new ContentServerOptions { Root = _folder["out/server"] });
        using var http = new HttpClient();
        // Without the slash at the end, Uri would replace "3" with the file name instead of adding
        // to it.
        var root = new Uri(server.BaseUrl, "ios/test/3/");

        var meta = PackageMeta.Parse(await http.GetStringAsync(new Uri(root, "mainapp.zip.txt")));
        Assert.Equal(meta, PackageMeta.OfFile(_folder["out/build/mainapp.zip"]));
        // The "?ran=" query must not change which file is served: the list and its entries are
        // requested with one and must still match.
        foreach (var entry in FileList.Parse(await http.GetStringAsync(new Uri(root, "paint1.txt?ran=1"))))
            Assert.Equal(entry.Digest, ContentDigest.OfBytes(await http.GetByteArrayAsync(new Uri(root, entry.Path + "?ran=" + entry.Digest))));
    }

    /// <summary>
    /// Builds the same content twice with a different file time in between, then once more with
    /// changed content over the first output.
    /// </summary>
    [Fact]
    public void Two_builds_of_the_same_source_are_byte_identical_and_a_rebuild_replaces_the_output()
    {
        Build("first");
        // A changed write time with the same content must leave no mark, for example in the time
        // stamps of ZIP entries.
        File.SetLastWriteTimeUtc(_folder["src/mainapp/lua/Comm/Main.lua"], new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        Build("second");
        var first = Snapshot(_folder["first"]);
        Assert.Equal(first, Snapshot(_folder["second"]));

        _folder.Write("src/mainapp/bundles/mainapp_comm/strings.txt", "changed");
        // This output already exists from the first build, so the call also shows that a build may
        // replace an earlier build's folder.
        Build("first");
        var changed = Snapshot(_folder["first"]);
        Assert.NotEqual(first["build/mainapp/mainapp_comm.unity3d"], changed["build/mainapp/mainapp_comm.unity3d"]);
        // The change reaches the bundle that holds the text, while the script archive stays the
        // same byte for byte.
        Assert.Equal(first["build/lua.zip"], changed["build/lua.zip"]);
        // No ".building" folder may remain beside a finished output.
        Assert.False(Directory.Exists(_folder["first.building"]));
    }

    /// <summary>
    /// Maps each file's path relative to root, with forward slashes on every system, to its digest.
    /// The relative paths let outputs in different folders compare equal.
    /// </summary>
    static SortedDictionary<string, string> Snapshot(string root) => new(
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(root, f).Replace('\\', '/'), f => ContentDigest.OfFile(f)),
        StringComparer.Ordinal);

    /// <summary>
    /// Paths are relative to src, and a row may add a file or overwrite one of the sample. The file
    /// named in the error can differ from the one written: strings.json clashes with strings.txt,
    /// and the error names the latter. The sprite rectangle [6, 0, 4, 4] fails because 6 + 4 = 10
    /// exceeds the picture's width of 8.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSources => new()
    {
        // file to write, its content, file named in the error, words of the error
        { "mainapp/lua/Comm/notes.txt", "x", "mainapp/lua/Comm/notes.txt", "Lua scripts only" },
        { "mainapp/bundles/mainapp_comm/model.fbx", "x", "mainapp/bundles/mainapp_comm/model.fbx", "not a known kind of asset" },
        { "mainapp/bundles/mainapp_comm/strings.json", "{}", "mainapp/bundles/mainapp_comm/strings.txt", "\"strings\", which mainapp/bundles/mainapp_comm/strings.json gives too" },
        { "mainapp/bundles/mainapp_comm/fake.png", "not a picture", "mainapp/bundles/mainapp_comm/fake.png", "not a PNG or JPEG picture" },
        { "mainapp/bundles/mainapp_comm/icons/button.png.import.json", """{"type": "spritesheet", "sprites": [{"name": "up", "rect": [6, 0, 4, 4]}]}""", "mainapp/bundles/mainapp_comm/icons/button.png.import.json", "inside the 8x4 picture" },
        { "mainapp/bundles/mainapp_comm/icons/button.png.import.json", """{"wrap": "spiral"}""", "mainapp/bundles/mainapp_comm/icons/button.png.import.json", "wrap is one of clamp, repeat, mirror" },
        { "mainapp/bundles/mainapp_comm/icons/button.png.import.json", """{"mipmap": true}""", "mainapp/bundles/mainapp_comm/icons/button.png.import.json", "mipmap" },
        { "mainapp/bundles/mainapp_bgm/Loading_Bgm.wav", "RIFFxxxxJUNK", "mainapp/bundles/mainapp_bgm/Loading_Bgm.wav", "not a WAV sound file" },
        { "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", SampleSource.LaunchTemplate.Replace("\"Main\"", "\"Gone\""), "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", "refers to the asset \"Gone\" of \"mainapp/mainapp_ui.unity3d\"" },
        { "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", SampleSource.LaunchTemplate.Replace("mainapp_ui.unity3d", "mainapp_x.unity3d"), "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", "refers to the bundle \"mainapp/mainapp_x.unity3d\"" },
        { "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", SampleSource.LaunchTemplate.Replace("\"active\"", "\"activ\""), "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", "Launch/Bar: unknown key \"activ\"" },
        { "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", "{\"format\": ", "mainapp/bundles/mainapp_launchpage_assets/Launch.template.json", "not valid JSON (line 1" },
        { "content.json", """{"wrapVersion": "3"}""", "content.json", "\"wrapVersion\" must be a whole number" },
        { "content.json", """{"wrapversion": 3}""", "content.json", "unknown key \"wrapversion\"" },
        { "content.json", """{"androidLocalPro": "paint1,paint2"}""", "content.json", "the shipped sub app \"paint2\" (android)" },
        { "mainapp/package.json", """{"bundles": {"mainapp_ui": {"dependencies": ["mainapp_map"]}}}""", "mainapp/package.json", "depends on \"mainapp_map\"" },
        { "Paint2/package.json", "{}", "Paint2", "a package name is lower case" },
        { "extra/notes.txt", "x", "extra", "needs a package.json" },
        { "mainapp/docs/notes.txt", "x", "mainapp/docs", "a package holds only package.json and the folders" },
        { "paint1/lua/Comm/Other.lua", "x", "paint1/lua", "\"lua/lua_comm.unity3d\", which package \"mainapp\" makes too" },
        { "builtin/Textures/white.txt", "x", "builtin/Textures/white.txt", "\"Textures/white\", which builtin/Textures/white.png has too" },
        { "versions/next/mainapp/files/a.txt", "x", "versions/next", "named by its number" },
        { "versions/03/mainapp/files/a.txt", "x", "versions/03", "named by its number" },
        { "versions/3/mainapp/files/a.txt", "x", "versions/3", "numbered above the source's own version 3" },
        { "versions/4/content.json", "{}", "versions/4/content.json", "belongs to the installation" },
        { "versions/4/builtin/Textures/white.png", "x", "versions/4/builtin", "belongs to the installation" },
        { "versions/4/mainapp/bundles/mainapp_comm/fake.png", "not a picture", "versions/4/mainapp/bundles/mainapp_comm/fake.png", "(in version 4) not a PNG or JPEG picture" },
    };

    /// <summary>
    /// Builds once from the good sample, spoils the source with one row, and expects the second
    /// build to throw without touching the first one's output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public void Bad_sources_fail_with_an_error_naming_the_file_and_leave_the_output_as_it_was(string path, string content, string faulty, string words)
    {
        // Gives the failing build an output it could damage. Without this the comparison of
        // snapshots would prove nothing.
        Build();
        var before = Snapshot(_folder["out"]);
        _folder.Write("src/" + path, content);

        var e = Assert.Throws<ContentBuildException>(() => Build());
        // The name is relative to the source folder, without the "src/" that was added when
        // writing.
        Assert.Equal(faulty, e.File);
        Assert.Contains(words, e.Problem);
        Assert.Equal(before, Snapshot(_folder["out"]));
        // The failed build must also remove its ".building" folder.
        Assert.False(Directory.Exists(_folder["out.building"]));
    }

    /// <summary>
    /// Points the output at a folder with a foreign file, which must survive. Contrast this with a
    /// rebuild, where the folder came from an earlier build and is replaced.
    /// </summary>
    [Fact]
    public void Refuses_to_replace_a_folder_that_no_build_made()
    {
        _folder.Write("mine/keep.txt", "precious");
        var e = Assert.Throws<ContentBuildException>(() => Build("mine"));
        Assert.Contains("holds files that no build made", e.Problem);
        Assert.Equal("precious", File.ReadAllText(_folder["mine/keep.txt"]));
    }
}

/// <summary>
/// Covers how a folder directly under the source is classed as a package or as a holder of further
/// sources.
/// </summary>
public sealed class NestedSourceTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Both cases write "{}", so the path alone decides: a content.json one level further down
    /// makes "examples" skipped, while a plain file leaves it a package that lacks its
    /// package.json.
    /// </summary>
    [Theory]
    [InlineData("examples/hello/content.json", true)]     // a folder of other sources: left out
    [InlineData("examples/notes.txt", false)]             // a folder of files: still a package without package.json
    public void A_folder_of_other_content_sources_is_left_out_and_any_other_folder_is_still_a_package(string extra, bool builds)
    {
        SampleSource.Write(_folder);
        _folder.Write("src/" + extra, "{}");
        if (builds)
        {
            var result = ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions(), Progress.Silent);
            Assert.DoesNotContain("examples", result.Packages);
        }
        else
        {
            var e = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions(), Progress.Silent));
            Assert.Contains("needs a package.json", e.Problem);
        }
    }
}
