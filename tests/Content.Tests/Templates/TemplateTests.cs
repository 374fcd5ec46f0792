/*
 * Tests object templates from JSON to live objects. Most tests pack template text into an
 * in-memory bundle, open it in the library, load the ObjectTemplate and instantiate it, then
 * inspect the Probe components that the fields were written into. Values that do not fit are
 * expected as exact warnings while the rest still builds, whereas a malformed document does not
 * load at all. The last test takes its bundles from the content builder instead, and opens
 * dependencies through the manifest.
 */
using System.Numerics;
using System.Text;
using Pinwheel.ContentTool;
using Pinwheel.Content.Tests.Tool;

namespace Pinwheel.Content.Tests.Templates;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own host and the content
    /// library of that host's engine.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly ContentLibrary _library;

    public TemplateTests() => _library = ContentLibrary.Of(_host.Engine);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Packs the given texts as UTF-8 and opens the bundle under its name. That name is what a
    /// "$bundle" reference in another template must match, so the bundle is found through the
    /// library even when the caller ignores the return value.
    /// </summary>
    AssetBundle Bundle(string name, params (string Asset, string Type, string Ext, string Content)[] assets)
    {
        var writer = new AssetBundleWriter(name);
        foreach (var (asset, type, ext, content) in assets) writer.Add(asset, type, ext, Encoding.UTF8.GetBytes(content));
        return AssetBundle.Open(writer.ToBytes(), _library, name);
    }

    /// <summary>
    /// References here are relative to the template's root, whose own name is left out: "Face/Eye"
    /// is a grandchild and "" is the root itself. An "$asset" without "$bundle" is looked for in
    /// the template's own bundle, so a test using this text must also pack "Main" there and open
    /// mainapp/mainapp_comm.unity3d with a "strings" text.
    /// </summary>
    const string Everything = """
        {"format": "pinwheel-template/1", "root": {
          "name": "Card", "layer": 5, "tag": "Player",
          "transform": {"position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2]},
          "components": [
            {"type": "BoxTransform", "fields": {"Size": [100, 50]}},
            {"type": "Pinwheel.Content.Tests.Templates.Probe", "fields": {
              "Label": "card", "Count": 7, "Speed": 1.5, "Flag": true, "Mood": "Happy",
              "Offset": [1, 0, -1], "Turn": [0, 0, 90], "Tint": [1, 0.5, 0.25, 1],
              "Numbers": [3, 2, 1], "Words": ["a", "b"], "Detail": {"Count": 2, "Label": "inner"},
              "Target": {"$ref": "Face/Eye"}, "Peer": {"$ref": "Face"}, "Anchor": {"$ref": ""},
              "Script": {"$asset": "Main"}, "Asset": {"$asset": "strings", "$bundle": "mainapp/mainapp_comm.unity3d"},
              "_secret": 42}}
          ],
          "children": [
            {"name": "Face", "active": false, "components": [{"type": "Probe", "enabled": false, "fields": {"Label": "face", "Peer": {"$ref": "", "$component": "Probe"}}}],
             "children": [{"name": "Eye"}]}
          ]}}
        """;

    [Fact]
    public void Instantiating_sets_every_field_and_reference_before_creation_runs()
    {
        // Opened before the template is instantiated, because Probe.Asset points into it and a
        // bundle that is not open gives a warning and no asset.
        Bundle("mainapp/mainapp_comm.unity3d", ("strings", "text", ".txt", "hello"));
        var own = Bundle("mainapp/mainapp_ui.unity3d", ("Card", "template", ".template.json", Everything), ("Main", "text", ".txt", "ui text"));
        var template = own.LoadAsset<ObjectTemplate>("Card")!;

        SceneObject card;
        using (var log = Log.Capture())
        {
            card = template.Instantiate();
            // Every value in the template fits its field, so a single warning means that something
            // was skipped.
            Assert.Empty(log.Texts(LogLevel.Warning));
        }
        var probe = card.GetComponent<Probe>()!;
        var face = card.Transform.Find("Face")!.SceneObject;
        var faceProbe = face.GetComponent<Probe>()!;

        Assert.Equal(("Card", 5, "Player", true), (card.Name, card.Layer, card.Tag, card.ActiveInHierarchy));
        Assert.IsType<BoxTransform>(card.Transform);
        Assert.Equal(new Vector2(100, 50), ((BoxTransform)card.Transform).Size);
        Assert.Equal(new Vector3(1, 2, 3), card.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), card.Transform.LocalScale);
        // Compared to three decimals, since the angle is turned into a quaternion and back and may
        // not return as exactly 90.
        Assert.Equal(90, card.Transform.LocalEulerAngles.Y, 3);

        Assert.Equal(("card", 7, 1.5f, true, Mood.Happy), (probe.Label, probe.Count, probe.Speed, probe.Flag, probe.Mood));
        Assert.Equal(new Vector3(1, 0, -1), probe.Offset);
        Assert.Equal(90, EulerMath.ToEuler(probe.Turn).Z, 3);
        Assert.Equal((1f, 0.5f, 0.25f, 1f), (probe.Tint.R, probe.Tint.G, probe.Tint.B, probe.Tint.A));
        Assert.Equal([3, 2, 1], probe.Numbers);
        Assert.Equal(["a", "b"], probe.Words);
        Assert.Equal((2, "inner"), (probe.Detail!.Count, probe.Detail.Label));
        Assert.Same(card.Transform.Find("Face/Eye")!.SceneObject, probe.Target);
        Assert.Same(faceProbe, probe.Peer);
        Assert.Same(card.Transform, probe.Anchor);
        Assert.Same(own.LoadAsset<TextAsset>("Main"), probe.Script);
        Assert.Equal("hello", probe.Asset!.Text);
        // The field _secret is private, yet it takes 42 from the template because it is marked
        // [Stored].
        Assert.Equal((42, 0), (probe.Secret, probe.NotStored));
        // Probe.OnCreate puts this text together from its own label, the peer's label, the
        // target's name and the script's text. It can only be complete if all objects exist and
        // all references are set before the first OnCreate runs.
        Assert.Equal("card|face|Eye|ui text", probe.SeenAtCreate);

        Assert.False(face.ActiveSelf);
        Assert.False(faceProbe.Enabled);
        Assert.Same(probe, faceProbe.Peer);
        // Face is inactive, so OnCreate has not run on its probe and the text is still empty,
        // although its fields are already filled.
        Assert.Equal("", faceProbe.SeenAtCreate);
    }

    [Fact]
    public void Each_instance_is_new_and_a_parent_keeps_the_local_pose()
    {
        var bundle = Bundle("mainapp/mainapp_ui.unity3d", ("Card", "template", ".template.json", Everything), ("Main", "text", ".txt", ""));
        Bundle("mainapp/mainapp_comm.unity3d", ("strings", "text", ".txt", ""));
        var template = bundle.LoadAsset<ObjectTemplate>("Card")!;
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var first = template.Instantiate();
        var second = template.Instantiate(parent.Transform);
        Assert.NotSame(first, second);
        // References within the template lead to objects of the same instance, so the two peers
        // must differ.
        Assert.NotSame(first.GetComponent<Probe>()!.Peer, second.GetComponent<Probe>()!.Peer);
        Assert.Same(parent.Transform, second.Transform.Parent);
        // The template's position is taken as local to the parent. Had the world position been
        // kept instead, X would have become 1 - 10 = -9.
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.LocalPosition);
    }

    [Fact]
    public void What_does_not_fit_is_reported_with_template_name_and_path_and_the_rest_loads()
    {
        // Every field but "Label" has its own kind of fault: an unknown field, wrong value types,
        // an unknown enum name, a bad list item, and references to a missing object, asset, open
        // bundle and built-in set-up. This class never sets Builtins, which the last one relies
        // on.
        const string faulty = """
            {"format": "pinwheel-template/1", "root": {"name": "Launch", "children": [{"name": "Panel", "components": [
              {"type": "NoSuchWidget"},
              {"type": "Probe", "fields": {
                "Label": "kept", "Colour": [1, 1, 1], "Count": "seven", "Mood": "Angry", "Numbers": [1, "x"],
                "Target": {"$ref": "Nowhere"}, "Script": {"$asset": "Gone"},
                "Asset": {"$asset": "x", "$bundle": "closed/closed.unity3d"}, "Builtin": {"$builtin": "Texts/none"}}}]}]}}
            """;
        var bundle = Bundle("mainapp/mainapp_launchpage_assets.unity3d", ("Launch", "template", ".template.json", faulty));
        using var log = Log.Capture();
        var root = bundle.LoadAsset<ObjectTemplate>("Launch")!.Instantiate();

        var probe = root.Transform.Find("Panel")!.SceneObject.GetComponent<Probe>()!;
        Assert.Equal("kept", probe.Label);
        // A field whose value is refused keeps what the component's constructor gave it, here 0
        // and Calm.
        Assert.Equal((0, Mood.Calm), (probe.Count, probe.Mood));
        // The order matters, as the lists are compared item by item: warnings follow the order of
        // the document. The paths in them begin with the root's name, unlike those in "$ref".
        string[] expected =
        [
            "template \"Launch\": Launch/Panel: unknown component type \"NoSuchWidget\"",
            "template \"Launch\": Launch/Panel: Probe has no stored field \"Colour\"",
            "template \"Launch\": Launch/Panel: Probe.Count: \"seven\" does not fit Int32",
            "template \"Launch\": Launch/Panel: Probe.Mood: \"Angry\" is not one of Calm, Happy",
            "template \"Launch\": Launch/Panel: Probe.Numbers: item 1: \"x\" does not fit Int32",
            "template \"Launch\": Launch/Panel: Probe.Target: no object at \"Nowhere\" in the template",
            "template \"Launch\": Launch/Panel: Probe.Script: the bundle \"mainapp/mainapp_launchpage_assets.unity3d\" has no TextAsset named \"Gone\"",
            "template \"Launch\": Launch/Panel: Probe.Asset: the bundle \"closed/closed.unity3d\" of asset \"x\" is not open",
            "template \"Launch\": Launch/Panel: Probe.Builtin: no built-in resources are set up for \"Texts/none\"",
        ];
        Assert.Equal(expected, log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Numbers_a_field_cannot_hold_a_failing_constructor_and_a_shared_name_are_told_and_the_rest_builds()
    {
        // The numbers are valid JSON but too large for their fields: a float ends near 3.4e38, so
        // 1e39 and 1e300 are out of range, and 99999 is no value of Mood. Both twins have the same
        // path, which makes the reference ambiguous.
        const string odd = """
            {"format": "pinwheel-template/1", "root": {"name": "Root", "children": [
              {"name": "Twin"}, {"name": "Twin"},
              {"name": "Panel", "components": [
                {"type": "Grumpy"},
                {"type": "Probe", "fields": {
                  "Label": "kept", "Speed": 1e39, "Count": 7, "Mood": 99999, "Offset": [1e39, 0, 0], "Tint": [1, 2, 1e300, 4],
                  "Target": {"$ref": "Twin"}}}]}]}}
            """;
        var bundle = Bundle("a/a_odd.unity3d", ("Odd", "template", ".template.json", odd));
        using var log = Log.Capture();
        var root = bundle.LoadAsset<ObjectTemplate>("Odd")!.Instantiate();

        var panel = root.Transform.Find("Panel")!.SceneObject;
        var probe = panel.GetComponent<Probe>()!;
        Assert.Equal(("kept", 7, 0f, Mood.Calm), (probe.Label, probe.Count, probe.Speed, probe.Mood));
        // Of two children with the same name, the reference takes the first in child order and
        // adds a warning.
        Assert.Same(root.Transform.GetChild(0).SceneObject, probe.Target);
        // Grumpy throws from its constructor and is left out; the Probe listed after it on the
        // same object is still created and filled.
        Assert.Null(panel.GetComponent<Grumpy>());
        Assert.Equal([
            "template \"Odd\": Root/Panel: component type \"Grumpy\" could not be created (InvalidOperationException: not today); it is left out",
            "template \"Odd\": Root/Panel: Probe.Speed: 1e39 is beyond the range of Single",
            "template \"Odd\": Root/Panel: Probe.Mood: 99999 is not one of Calm, Happy",
            "template \"Odd\": Root/Panel: Probe.Offset: Vector3 takes 3 numbers (X, Y, Z) within a float's range",
            "template \"Odd\": Root/Panel: Probe.Tint: Tint takes 4 numbers (R, G, B, A) within a float's range",
            "template \"Odd\": Root/Panel: the reference \"Twin\" names more than one object; the first is taken"], log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_template_that_is_not_well_formed_does_not_load_and_says_why()
    {
        // Two faults at once: layer 40 is outside 0 to 31, and the child has no name. Both must
        // appear in one message, so the check cannot stop at the first.
        var bundle = Bundle("a/a_b.unity3d", ("Broken", "template", ".template.json",
            """{"format": "pinwheel-template/1", "root": {"name": "X", "layer": 40, "children": [{"active": 1}]}}"""));
        using var log = Log.Capture();
        Assert.Null(bundle.LoadAsset<ObjectTemplate>("Broken"));
        Assert.True(log.Contains("template \"Broken\": X: \"layer\" is a whole number from 0 to 31; a child of X needs a \"name\""));
    }

    [Fact]
    public void Templates_built_by_the_tool_instantiate_with_their_cross_bundle_references()
    {
        using var folder = new TempFolder();
        SampleSource.Write(folder);
        ContentBuilder.Build(folder["src"], folder["out"], new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
        // Reads the whole file into memory and opens it under its path below the build folder, so
        // that references such as "mainapp/mainapp_ui.unity3d" find it.
        AssetBundle Open(string name) => AssetBundle.Open(File.ReadAllBytes(folder["out/build/" + name]), _library, name);
        var manifest = Open("mainapp/mainapp").LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // The manifest lists bundles without their folder, hence the added "mainapp/". The
        // dependencies are opened before the launch bundle so that its template's references can
        // be resolved.
        foreach (var dependency in manifest.GetAllDependencies("mainapp_launchpage_assets.unity3d")) Open("mainapp/" + dependency);
        var launch = Open("mainapp/mainapp_launchpage_assets.unity3d").LoadAsset<ObjectTemplate>("Launch")!;

        var root = launch.Instantiate();
        var probe = root.GetComponent<Probe>()!;
        Assert.Equal(("start", "ui text"), (probe.Label, probe.Script!.Text));
        Assert.False(root.Transform.Find("Bar")!.SceneObject.ActiveSelf);
        // This bundle was not opened by name here: finding it shows that the manifest listed it as
        // a dependency of the launch page.
        var panel = _library.FindBundle("mainapp/mainapp_ui.unity3d")!.LoadAsset<ObjectTemplate>("Panel")!.Instantiate();
        Assert.Equal("hello", panel.GetComponent<Probe>()!.Asset!.Text);
    }
}
