/*
 * Exercises the bundle manager with bundle files written into a rig's data and assets folders. For
 * a request the manager reads the manifest named after the bundle's folder, opens the
 * dependencies, then the bundle, and calls the success or failure callback; the tests run frames
 * until the callbacks have filled a list or variable. The manager keeps open bundles for later
 * requests and lets at most five loads run at a time, which the tests follow through
 * GetAssetBundle and CurrentCount. Other tests cover missing files, DisposeAll with excludes and
 * an engine that shuts down during a load.
 */
using Pinwheel.Content;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Resources;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// others that bear the same collection name.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AssetBundleManagerTests
{
    /// <summary>
    /// An empty dependency list, shared by the bundles that depend on nothing.
    /// </summary>
    static readonly string[] None = [];

    /// <summary>
    /// The manifest repeats the last folder name: folder a/b gives a/b/b, and a doubled slash
    /// counts as one. A url without a folder, with or without a leading slash, gives
    /// StreamingAssets.
    /// </summary>
    [Theory]
    [InlineData("mainapp/comm.unity3d", "mainapp/mainapp")]
    [InlineData("a/b/c.unity3d", "a/b/b")]
    [InlineData("a//b/c.unity3d", "a/b/b")]
    [InlineData("x.unity3d", "StreamingAssets")]
    [InlineData("/x.unity3d", "StreamingAssets")]
    public void A_bundles_manifest_is_named_after_its_folder(string bundleUrl, string manifestUrl) =>
        Assert.Equal(manifestUrl, AssetBundleManager.ManifestUrlOf(bundleUrl));

    [Fact]
    public void Dependencies_open_first_and_two_requests_share_one_load_answered_newest_first()
    {
        using var rig = new ResourceRig();
        // game names ui and ui names comm, so comm is reached from game only by way of ui.
        string built = rig.BuildBundles(new Dictionary<string, string[]> { ["comm"] = None, ["ui"] = ["comm"], ["game"] = ["ui"] });
        rig.Install(built, rig.DataFolder, "comm.unity3d", "ui.unity3d", "game.unity3d", "mainapp");
        var manager = AssetBundleManager.Instance;
        var answers = new List<(string Who, AssetBundle Bundle)>();

        // The two requests differ in letter case but mean the same bundle, so the second joins the
        // load begun by the first and both receive the same object.
        manager.LoadAsset("MainApp/Game.unity3d", b => answers.Add(("first", b)), () => answers.Add(("first failed", null!)));
        manager.LoadAsset("mainapp/game.unity3d", b => answers.Add(("second", b)), () => answers.Add(("second failed", null!)));
        rig.RunUntil(() => answers.Count == 2);

        Assert.Equal(["second", "first"], answers.Select(a => a.Who));
        Assert.Same(answers[0].Bundle, answers[1].Bundle);
        Assert.Equal("game", answers[0].Bundle.LoadAsset<TextAsset>("id")!.Text);
        Assert.Same(answers[0].Bundle, manager.GetAssetBundle("MAINAPP/game.unity3d"));
        Assert.NotNull(manager.GetAssetBundle("mainapp/ui.unity3d"));
        Assert.NotNull(manager.GetAssetBundle("mainapp/comm.unity3d"));
        // Indirect dependencies are included, deepest first: comm comes before ui, though game
        // names ui alone. A bundle without a known manifest gives an empty list.
        Assert.Equal(["mainapp/comm.unity3d", "mainapp/ui.unity3d"], manager.GetDependBundles("mainapp/Game.unity3d"));
        Assert.Empty(manager.GetDependBundles("other/x.unity3d"));
        Assert.Equal(0, manager.CurrentCount);
        var log = rig.Logged.Texts().ToList();
        int manifest = log.IndexOf("AssetBundleManager>>>>> 加载Manifest成功 :mainapp/mainapp");
        int dependency = log.IndexOf("AssetBundleManager>>> 加载依赖成功:mainapp/comm.unity3d");
        int loaded = log.IndexOf("AssetBundleManager>>> 加载成功:mainapp/game.unity3d");
        // IndexOf gives -1 for a missing line. With manifest at 0 or more, the two comparisons
        // also prove that the other two lines exist.
        Assert.True(manifest >= 0 && dependency > manifest && loaded > dependency, string.Join("\n", log));
        Assert.Contains("AssetBundleManager>>>>> Load CurrentCount :1", log);

        // Open now: answered at once, without a frame.
        AssetBundle? again = null;
        manager.LoadAsset("mainapp/GAME.unity3d", b => again = b, null);
        Assert.Same(answers[0].Bundle, again);
    }

    [Fact]
    public void A_top_level_bundle_follows_the_StreamingAssets_manifest_and_the_data_folder_wins()
    {
        using var rig = new ResourceRig();
        // x lies in both folders with different texts, so its text tells which file was opened.
        // dep lies in the assets folder alone, so the manager has to find it there even though x
        // comes from the data folder.
        ResourceRig.Write(rig.AssetsFolder, "x.unity3d", Bundle("x.unity3d", "shipped x"));
        ResourceRig.Write(rig.DataFolder, "x.unity3d", Bundle("x.unity3d", "downloaded x"));
        ResourceRig.Write(rig.AssetsFolder, "dep.unity3d", Bundle("dep.unity3d", "dep"));
        var manifest = AssetBundleManifest.FromDirectDependencies(new Dictionary<string, IReadOnlyList<string>>
        {
            ["x.unity3d"] = ["dep.unity3d"],
            ["dep.unity3d"] = [],
        });
        // The manifest is itself a bundle, holding one JSON asset under a fixed name. It is
        // written as StreamingAssets because that is the manifest a bundle without a folder leads
        // to.
        var writer = new AssetBundleWriter("StreamingAssets");
        writer.Add(AssetBundleManifest.AssetName, AssetTypeNames.Manifest, ".json", manifest.ToJson());
        ResourceRig.Write(rig.AssetsFolder, "StreamingAssets", writer.ToBytes());
        var manager = AssetBundleManager.Instance;

        AssetBundle? x = null;
        manager.LoadAsset("X.unity3d", b => x = b, null);
        rig.RunUntil(() => x is not null);

        Assert.Equal("downloaded x", x!.LoadAsset<TextAsset>("id")!.Text);
        Assert.Equal("dep", manager.GetAssetBundle("dep.unity3d")?.LoadAsset<TextAsset>("id")?.Text);
        Assert.Equal(["dep.unity3d"], manager.GetDependBundles("x.unity3d"));
    }

    [Fact]
    public void With_five_loads_in_progress_a_sixth_waits_until_one_finishes()
    {
        using var rig = new ResourceRig();
        var names = Enumerable.Range(1, 6).Select(i => "b" + i).ToArray();
        string built = rig.BuildBundles(names.ToDictionary(n => n, _ => None));
        rig.Install(built, rig.AssetsFolder, [.. names.Select(n => n + ".unity3d"), "mainapp"]);
        var manager = AssetBundleManager.Instance;
        var answered = new List<string>();
        int most = 0;

        foreach (var name in names) manager.LoadAsset($"mainapp/{name}.unity3d", b => answered.Add(name), () => answered.Add(name + " failed"));
        // Read before a frame has run: five loads were counted within the calls themselves, and b6
        // is waiting.
        Assert.Equal(5, manager.CurrentCount);
        // The condition also samples the count whenever it is evaluated, to catch a moment with
        // more than five loads.
        rig.RunUntil(() =>
        {
            most = Math.Max(most, manager.CurrentCount);
            return answered.Count == 6;
        });

        Assert.Equal(5, most);
        // The order of finishing is not fixed, so both lists are sorted. b6 can still be ruled out
        // as the first, because it starts after another load has finished.
        Assert.Equal(names.Order(), answered.Order());
        Assert.NotEqual("b6", answered[0]);
        Assert.Equal(0, manager.CurrentCount);
    }

    [Fact]
    public void A_missing_bundle_fails_every_request_for_it()
    {
        using var rig = new ResourceRig();
        var manager = AssetBundleManager.Instance;
        var answers = new List<string>();

        // Nothing to wait for: the missing file answers within the call.
        manager.LoadAsset("mainapp/gone.unity3d", _ => answers.Add("first loaded"), () => answers.Add("first failed"));
        Assert.Equal(["first failed"], answers);
        // A repeated request fails as well. The one after it passes no callbacks, and the manager
        // must cope with that and return to a count of 0.
        manager.LoadAsset("mainapp/gone.unity3d", _ => answers.Add("second loaded"), () => answers.Add("second failed"));
        manager.LoadAsset("mainapp/gone.unity3d", null, null);
        rig.RunUntil(() => answers.Count == 2 && manager.CurrentCount == 0);

        Assert.Equal(["first failed", "second failed"], answers);
        Assert.True(rig.Logged.Contains("AssetBundleManager>>> 文件不存在:mainapp/gone.unity3d", LogLevel.Warning));
        Assert.Null(manager.GetAssetBundle("mainapp/gone.unity3d"));
    }

    [Fact]
    public void DisposeAll_keeps_bundles_matching_an_exclude_and_fails_the_loads_it_stops()
    {
        using var rig = new ResourceRig();
        string[] names = ["mainapp_comm", "mainapp_bgm1", "mainapp_bgm2", "game", "late"];
        string built = rig.BuildBundles(names.ToDictionary(n => n, _ => None));
        rig.Install(built, rig.DataFolder, [.. names.Select(n => n + ".unity3d"), "mainapp"]);
        var manager = AssetBundleManager.Instance;
        var open = new Dictionary<string, AssetBundle>();
        foreach (var name in names[..4]) manager.LoadAsset($"mainapp/{name}.unity3d", b => open[name] = b, null);
        rig.RunUntil(() => open.Count == 4);
        var answers = new List<string>();

        // No frame runs between this request and DisposeAll, so the load is stopped while still in
        // progress.
        manager.LoadAsset("mainapp/late.unity3d", _ => answers.Add("late loaded"), () => answers.Add("late failed"));
        // An exclude may match just part of a name: the first fits one bundle, while mainapp_bgm
        // fits both bgm1 and bgm2. The path mainapp/game.unity3d contains neither text, so game is
        // closed.
        manager.DisposeAll(["mainapp/mainapp_comm.unity3d", "mainapp_bgm"]);
        // Frames, a wait of up to 200 ms for posted work and more frames give the stopped load
        // time to answer late. The list must still hold a single failure.
        rig.Host.RunFrames(10);
        rig.Host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(200));
        rig.Host.RunFrames(10);

        Assert.Equal(["late failed"], answers);
        Assert.True(open["game"].IsUnloaded);
        Assert.Null(manager.GetAssetBundle("mainapp/game.unity3d"));
        foreach (var kept in names[..3])
        {
            Assert.False(open[kept].IsUnloaded);
            Assert.Same(open[kept], manager.GetAssetBundle($"mainapp/{kept}.unity3d"));
        }
        // The library's own list has to agree with the manager: the three kept bundles are open,
        // and game, late and the manifest bundle are not.
        Assert.Equal(["mainapp/mainapp_bgm1.unity3d", "mainapp/mainapp_bgm2.unity3d", "mainapp/mainapp_comm.unity3d"],
            ContentLibrary.Of(rig.Host.Engine).OpenBundles.Select(b => b.Name).Order());
        Assert.Equal(0, manager.CurrentCount);

        // The manager carries on: a bundle it dropped loads again.
        AssetBundle? game = null;
        manager.LoadAsset("mainapp/game.unity3d", b => game = b, null);
        rig.RunUntil(() => game is not null);
        Assert.False(game!.IsUnloaded);
    }

    [Fact]
    public void A_load_cut_short_by_the_engine_shutting_down_is_answered_with_failure()
    {
        using var rig = new ResourceRig();
        string built = rig.BuildBundles(new Dictionary<string, string[]> { ["comm"] = None });
        rig.Install(built, rig.DataFolder, "comm.unity3d", "mainapp");
        var answers = new List<string>();

        AssetBundleManager.Instance.LoadAsset("mainapp/comm.unity3d", _ => answers.Add("loaded"), () => answers.Add("failed"));
        // No frame runs between the request and the shutdown, so the answer has to arrive by the
        // time the host is disposed.
        rig.Host.Dispose();

        Assert.Equal(["failed"], answers);
    }

    /// <summary>
    /// Builds a bundle in memory with one text asset called id, so that a test can tell from the
    /// text which file was opened.
    /// </summary>
    static byte[] Bundle(string name, string text)
    {
        var writer = new AssetBundleWriter(name);
        writer.Add("id", AssetTypeNames.Text, ".txt", System.Text.Encoding.UTF8.GetBytes(text));
        return writer.ToBytes();
    }
}
