/*
 * Checks how a script name is turned into a bundle and an entry, and how LuaLoader finds, opens
 * and closes those bundles. LuaScriptName.Of gives the rule; the loader applies it to packed
 * bundles, and LuaSourceFolderReader applies it to plain files. Most tests build a LuaRig, which
 * lays the scripts out on disk, move or spoil a bundle file, and then read through a loader of
 * their own. Open bundles are also tracked in the shared ContentLibrary.Current, so loaders have
 * to be disposed.
 */
using System.Text;
using Pinwheel.Content;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.LuaHosting;

[Collection(LuaRuntimeCollection.Name)]
public class LuaLoaderTests
{
    /// <summary>
    /// Two names differ only in the case of the base name and share the folder Comm, so a lookup
    /// that ignored case would return the wrong text.
    /// </summary>
    static readonly Dictionary<string, string> Scripts = new()
    {
        ["Comm/Main.lua"] = "-- Comm/Main",
        ["Comm/main.lua"] = "-- Comm/main",
        ["Init.lua"] = "-- root",
        ["Game/Level1/Intro.lua"] = "-- intro",
    };

    /// <summary>
    /// The folder part is lower-cased and joined with underscores after "lua", while the base name
    /// keeps its case: Game/Level1/Intro gives lua_game_level1 and Intro.lua.bytes. A leading slash
    /// is no folder, so it stays in the entry name. ".lua" is added only when the name does not
    /// already end in it, hence Main.lua.lua stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Comm/Main.lua", "lua_comm", "Main.lua.bytes")]
    [InlineData("Comm/Main", "lua_comm", "Main.lua.bytes")]
    [InlineData("COMM/Main", "lua_comm", "Main.lua.bytes")]
    [InlineData("comm/main", "lua_comm", "main.lua.bytes")]
    [InlineData("Game/Level1/Intro", "lua_game_level1", "Intro.lua.bytes")]
    [InlineData("Init", "lua", "Init.lua.bytes")]
    [InlineData("/Init", "lua", "/Init.lua.bytes")]
    [InlineData("Main.lua.lua", "lua", "Main.lua.lua.bytes")]
    public void A_script_name_maps_to_a_bundle_key_and_an_entry(string fileName, string key, string entry) =>
        Assert.Equal(new LuaScriptName(key, entry), LuaScriptName.Of(fileName));

    /// <summary>
    /// Makes a missing script show up as "null" in a failed comparison instead of throwing.
    /// </summary>
    static string Text(byte[]? bytes) => bytes is null ? "null" : Encoding.UTF8.GetString(bytes);

    [Fact]
    public void Folders_match_in_any_case_base_names_exactly_and_a_lua_ending_is_not_doubled()
    {
        using var rig = new LuaRig(Scripts);
        using var loader = new LuaLoader(rig.ScriptRoot, rig.DataFolder);

        // Just these two are open after construction; lua_game_level1 exists on disk but waits for
        // the first read that needs it.
        Assert.Equal(["lua", "lua_comm"], loader.Bundles.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("-- Comm/Main", Text(loader.ReadFile("COMM/Main")));
        Assert.Equal("-- Comm/Main", Text(loader.ReadFile("comm/Main")));
        Assert.Equal("-- Comm/Main", Text(loader.ReadFile("Comm/Main.lua")));
        Assert.Equal("-- Comm/main", Text(loader.ReadFile("comm/main")));
        Assert.Equal("null", Text(loader.ReadFile("comm/MAIN")));
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void A_root_level_script_comes_only_from_the_root_bundle()
    {
        using var rig = new LuaRig(Scripts);
        using var loader = new LuaLoader(rig.ScriptRoot, rig.DataFolder);

        Assert.Equal("-- root", Text(loader.ReadFile("Init")));
        Assert.Equal("-- root", Text(loader.ReadFile("Init.lua")));
        // Not in the root bundle: the on-demand step looks for lua/lua_.unity3d, which is not there.
        Assert.Null(loader.ReadFile("Main"));
        // The slash stays in the entry name, so this asks the root bundle for "/Init.lua.bytes",
        // which it does not hold.
        Assert.Null(loader.ReadFile("/Init"));
        Assert.DoesNotContain("lua_", loader.Bundles.Keys);
    }

    [Fact]
    public void A_folder_bundle_is_opened_on_demand_once_as_soon_as_its_file_is_there()
    {
        using var rig = new LuaRig(Scripts);
        string bundle = rig.ScriptRoot + "lua/lua_game_level1.unity3d";
        string aside = Path.Combine(rig.Root, "aside.unity3d");
        // Taken away before the loader is made, so the first read has to fail and the second has
        // to look at the disk again.
        File.Move(bundle, aside);
        using var loader = new LuaLoader(rig.ScriptRoot, rig.DataFolder);

        Assert.Null(loader.ReadFile("Game/Level1/Intro"));
        Assert.DoesNotContain("lua_game_level1", loader.Bundles.Keys);
        Assert.Equal($"no bundle \"lua/lua_game_level1.unity3d\" (for the folder of \"Game/Level1/Intro\") under \"{rig.ScriptRoot}\" or the data folder \"{rig.DataFolder}\"",
            loader.WhereLooked("Game/Level1/Intro"));

        File.Move(aside, bundle);
        // A failed lookup is not remembered: the same loader finds the bundle once the file is
        // back.
        Assert.Equal("-- intro", Text(loader.ReadFile("Game/Level1/Intro")));
        var opened = loader.Bundles["lua_game_level1"];
        Assert.Equal("-- intro", Text(loader.ReadFile("game/level1/Intro.lua")));
        // With the bundle open, a missing script is reported as a missing entry, not as a missing
        // bundle.
        Assert.Null(loader.ReadFile("Game/Level1/Outro"));
        Assert.Equal("no entry \"Outro.lua.bytes\" in the bundle \"lua/lua_game_level1.unity3d\"", loader.WhereLooked("Game/Level1/Outro"));
        // Same object and a single open bundle of that name: later reads, in another case or for a
        // missing entry, did not open it twice.
        Assert.Same(opened, loader.Bundles["lua_game_level1"]);
        Assert.Single(ContentLibrary.Current.OpenBundles, b => b.Name == "lua/lua_game_level1.unity3d");
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void A_bundle_missing_from_the_script_root_is_taken_from_the_data_folder()
    {
        using var rig = new LuaRig(Scripts);
        Directory.CreateDirectory(Path.Combine(rig.DataFolder, "lua"));
        File.Move(rig.ScriptRoot + "lua/lua_comm.unity3d", Path.Combine(rig.DataFolder, "lua", "lua_comm.unity3d"));
        using var loader = new LuaLoader(rig.ScriptRoot, rig.DataFolder);

        Assert.Equal("-- Comm/Main", Text(loader.ReadFile("Comm/Main")));
        // The name is given in upper case, yet the bundle is registered under its lower-case key.
        loader.AddBundle("lua/LUA_GAME_LEVEL1.unity3d");
        Assert.Contains("lua_game_level1", loader.Bundles.Keys);
    }

    [Fact]
    public void A_bundle_file_that_is_no_bundle_registers_nothing_and_the_others_still_serve()
    {
        using var rig = new LuaRig(Scripts);
        File.WriteAllText(rig.ScriptRoot + "lua/lua_misc.unity3d", "not a zip");
        using var loader = new LuaLoader(rig.ScriptRoot, rig.DataFolder);

        Assert.DoesNotContain("lua_misc", loader.Bundles.Keys);
        // Misc/Anything maps to lua_misc, so this read runs into the unreadable file on demand as
        // well and still has to come back with null.
        Assert.Null(loader.ReadFile("Misc/Anything"));
        Assert.Equal("-- root", Text(loader.ReadFile("Init")));
    }

    [Fact]
    public void Disposing_closes_every_script_bundle_and_reads_nothing_more()
    {
        using var rig = new LuaRig(Scripts);
        var loader = new LuaLoader(rig.ScriptRoot, rig.DataFolder);
        Assert.NotNull(loader.ReadFile("Game/Level1/Intro"));
        // The root and Comm bundles opened at construction, plus lua_game_level1 opened by the
        // read above.
        Assert.Equal(3, ContentLibrary.Current.OpenBundles.Count);

        loader.Dispose();
        Assert.Empty(ContentLibrary.Current.OpenBundles);
        Assert.Empty(loader.Bundles);
        Assert.Null(loader.ReadFile("Init"));
        // The same files open again for the next runtime.
        using var again = new LuaLoader(rig.ScriptRoot, rig.DataFolder);
        Assert.Equal("-- root", Text(again.ReadFile("Init")));
    }

    [Fact]
    public void Development_mode_reads_the_content_source_under_the_same_naming_rule_and_sees_changes()
    {
        // With build off there are no bundles to fall back on, so each text must come from the
        // source folder.
        using var rig = new LuaRig(Scripts, build: false);
        using var reader = new LuaSourceFolderReader(rig.Source);

        Assert.Equal("-- Comm/Main", Text(reader.ReadFile("COMM/Main")));
        Assert.Equal("-- Comm/main", Text(reader.ReadFile("comm/main.lua")));
        Assert.Equal("-- root", Text(reader.ReadFile("Init")));
        Assert.Equal("-- intro", Text(reader.ReadFile("game/LEVEL1/Intro")));
        Assert.Null(reader.ReadFile("Game/Level1/intro"));
        Assert.Empty(ContentLibrary.Current.OpenBundles);

        // The reader has already read this file once; the new text shows that it does not keep the
        // earlier content.
        File.WriteAllText(Path.Combine(rig.Source, "mainapp/lua/Init.lua"), "-- changed");
        Assert.Equal("-- changed", Text(reader.ReadFile("Init")));
    }
}
