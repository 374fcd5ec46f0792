/*
 * Checks how a manifest turns direct dependencies into full lists, and that it survives being
 * stored in a bundle. Most tests start from Chain, a small graph in which launch needs game, game
 * needs ui and ui needs comm.
 */
namespace Pinwheel.Content.Tests.Bundles;

public sealed class AssetBundleManifestTests
{
    /// <summary>
    /// Every bundle that is depended on must itself be a key, so comm appears with an empty list.
    /// Launch names comm twice to show that repeats are dropped.
    /// </summary>
    static AssetBundleManifest Chain() => AssetBundleManifest.FromDirectDependencies(new Dictionary<string, IReadOnlyList<string>>
    {
        ["mainapp_game.unity3d"] = ["mainapp_ui.unity3d"],
        ["mainapp_ui.unity3d"] = ["mainapp_comm.unity3d"],
        ["mainapp_comm.unity3d"] = [],
        ["mainapp_launch.unity3d"] = ["mainapp_comm.unity3d", "mainapp_game.unity3d", "mainapp_comm.unity3d"],
    });

    [Fact]
    public void Gives_direct_and_transitive_dependencies_deepest_first()
    {
        var manifest = Chain();
        Assert.Equal(["mainapp_ui.unity3d"], manifest.GetDirectDependencies("mainapp_game.unity3d"));
        Assert.Equal(["mainapp_comm.unity3d", "mainapp_ui.unity3d"], manifest.GetAllDependencies("mainapp_game.unity3d"));
        Assert.Equal(["mainapp_comm.unity3d", "mainapp_game.unity3d"], manifest.GetDirectDependencies("mainapp_launch.unity3d"));
        // Deepest first means that loading in list order finds each bundle's own dependencies
        // already there: comm needs nothing, ui needs comm, and game needs ui.
        Assert.Equal(["mainapp_comm.unity3d", "mainapp_ui.unity3d", "mainapp_game.unity3d"], manifest.GetAllDependencies("mainapp_launch.unity3d"));
        Assert.Empty(manifest.GetAllDependencies("mainapp_comm.unity3d"));
        // An unknown name gives an empty list, not an exception.
        Assert.Empty(manifest.GetAllDependencies("elsewhere.unity3d"));
    }

    [Fact]
    public void Survives_a_cycle_without_listing_a_bundle_as_its_own_dependency()
    {
        var manifest = AssetBundleManifest.FromDirectDependencies(new Dictionary<string, IReadOnlyList<string>>
        {
            ["a.unity3d"] = ["b.unity3d"],
            ["b.unity3d"] = ["a.unity3d"],
        });
        // The walk from a reaches b and then a again; it must stop there and leave a out of its
        // own list.
        Assert.Equal(["b.unity3d"], manifest.GetAllDependencies("a.unity3d"));
    }

    [Fact]
    public void Travels_as_the_AssetBundleManifest_entry_of_the_folder_bundle()
    {
        var writer = new AssetBundleWriter("mainapp/mainapp");
        // The entry is written under the constant AssetName and read back below by literal text,
        // so changing the constant would fail this test.
        writer.Add(AssetBundleManifest.AssetName, AssetTypeNames.Manifest, ".json", Chain().ToJson());
        var bundle = AssetBundle.Open(writer.ToBytes(), new ContentLibrary());

        var manifest = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(Chain().GetAllAssetBundles(), manifest.GetAllAssetBundles());
        Assert.Equal(Chain().GetAllDependencies("mainapp_launch.unity3d"), manifest.GetAllDependencies("mainapp_launch.unity3d"));
        Assert.Equal(Chain().ToJson(), manifest.ToJson());
    }

    [Fact]
    public void A_dependency_outside_the_folder_is_refused()
    {
        // "z.unity3d" is no key of the dictionary, and the message must name both ends of the
        // broken link.
        var e = Assert.Throws<ArgumentException>(() => AssetBundleManifest.FromDirectDependencies(
            new Dictionary<string, IReadOnlyList<string>> { ["a.unity3d"] = ["z.unity3d"] }));
        Assert.Contains("\"a.unity3d\" depends on \"z.unity3d\"", e.Message);
    }
}
