/*
 * Exercises built-in resources and data scenes on a headless engine. The constructor writes a
 * small "builtin" folder to disk and hands it to the content library, and the tests then load,
 * release, prefetch and unload resources by a name that has no extension. Scene tests parse scene
 * documents and scene lists, register the list with the engine, and step the host so that a
 * requested scene becomes the active one.
 */
using System.Text;
using Pinwheel.Content.Tests.Bundles;

namespace Pinwheel.Content.Tests.Templates;

public sealed class ScenesAndBuiltinsTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly HeadlessHost _host = new();
    readonly ContentLibrary _library;

    /// <summary>
    /// The sidecar next to icons.png names its type "spritesheet" and its two sprites, which is the
    /// type the loader registered here handles. The image itself is a single byte, so nothing in
    /// these tests may depend on its pixels.
    /// </summary>
    public ScenesAndBuiltinsTests()
    {
        _library = ContentLibrary.Of(_host.Engine);
        _library.AssetTypes.Register(new FakeSheetLoader(AssetTypeNames.SpriteSheet));
        _folder.Write("builtin/Texts/hello.txt", "hello");
        _folder.Write("builtin/Texts/data.bytes", [1, 2, 3]);
        _folder.Write("builtin/Atlases/icons.png", [7]);
        _folder.Write("builtin/Atlases/icons.png.import.json", """{"type": "spritesheet", "sprites": ["up", "down"]}""");
        _folder.Write("builtin/Prefabs/Toast.template.json", """
            {"format": "pinwheel-template/1", "root": {"name": "Toast", "components": [{"type": "Probe", "fields": {"Builtin": {"$builtin": "Texts/hello"}}}]}}
            """);
        _folder.Write("builtin/Scenes/Launch.scene.json", """
            {"format": "pinwheel-scene/1", "name": "Launch", "objects": [
              {"name": "Camera"},
              {"name": "Page", "components": [{"type": "Probe", "fields": {"Label": "launch", "Target": {"$ref": "Camera"}, "Peer": {"$ref": "Page/Logo"}}}],
               "children": [{"name": "Logo", "components": [{"type": "Probe", "fields": {"Label": "logo"}}]}]}]}
            """);
        _library.Builtins = new BuiltinResources(_folder["builtin"], _library);
    }

    /// <summary>
    /// The host goes first, so the engine is shut down before the folder its resources were read
    /// from is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Built_in_resources_load_by_name_and_type_and_are_shared()
    {
        var builtins = _library.Builtins!;
        var hello = builtins.Load<TextAsset>("Texts/hello")!;
        Assert.Equal(("hello", "hello"), (hello.Name, hello.Text));
        Assert.Same(hello, builtins.Load<TextAsset>("Texts/hello"));
        Assert.Equal([1, 2, 3], builtins.Load<TextAsset>("Texts/data")!.Bytes);
        // The requested type is part of the lookup: the name exists, but as a text, so asking for
        // a template gives null. The next line shows that a name with its extension finds nothing
        // either.
        Assert.Null(builtins.Load<ObjectTemplate>("Texts/hello"));
        Assert.Null(builtins.Load<TextAsset>("Texts/hello.txt"));
        Assert.Equal(["up", "down"], builtins.LoadAll<FakeSprite>("Atlases/icons").Select(s => s.Name));

        var toast = builtins.Load<ObjectTemplate>("Prefabs/Toast")!.Instantiate();
        // The template's "$builtin" reference goes through the same shared resources, so the field
        // holds the very object loaded by name above.
        Assert.Same(hello, toast.GetComponent<Probe>()!.Builtin);
    }

    [Fact]
    public void Released_resources_are_destroyed_by_unload_unused_and_held_ones_stay()
    {
        var builtins = _library.Builtins!;
        var held = builtins.Load<TextAsset>("Texts/hello")!;
        var released = builtins.Load<TextAsset>("Texts/data")!;
        var sprites = builtins.LoadAll<FakeSprite>("Atlases/icons");
        builtins.Release(released);
        builtins.Release(sprites[0]);

        // The count is of resources, not objects: the released text is one and the sprite sheet is
        // the other, though the sheet has two sprites. Releasing just sprites[0] lets go of the
        // whole sheet, so both sprites are destroyed. The held text was not released and stays.
        Assert.Equal(2, builtins.UnloadUnused());
        Assert.True(released.IsDestroyed);
        Assert.All(sprites, s => Assert.True(s.IsDestroyed));
        Assert.False(held.IsDestroyed);
        Assert.NotSame(released, builtins.Load<TextAsset>("Texts/data"));
    }

    [Fact]
    public void Prefetched_resources_load_from_what_was_read_ahead_once()
    {
        var builtins = _library.Builtins!;
        var hello = builtins.Load<TextAsset>("Texts/hello")!;
        // The three names cover three cases: a file not loaded yet, a resource already loaded, and
        // a name without a file, which must not keep the read from completing.
        var reading = builtins.Prefetch(["Texts/data", "Texts/hello", "Texts/none"]);
        _host.RunUntilDelivered(() => reading.IsCompleted, TimeSpan.FromSeconds(20));
        // Read ahead: a load does not read the file again, so it does not see it gone; a loaded one is not read ahead.
        File.Delete(_folder["builtin/Texts/data.bytes"]);
        // With this file gone too, the later load of "Texts/hello" can only succeed by returning
        // the object that is already loaded.
        File.Delete(_folder["builtin/Texts/hello.txt"]);
        var data = builtins.Load<TextAsset>("Texts/data")!;
        Assert.Equal([1, 2, 3], data.Bytes);
        Assert.Same(hello, builtins.Load<TextAsset>("Texts/hello"));
        // Taken once: after an unload the file is read again.
        builtins.Release(data);
        builtins.UnloadUnused();
        // Null proves that the bytes read ahead were used up by the first load: this one had to go
        // to the file, which was deleted above.
        Assert.Null(builtins.Load<TextAsset>("Texts/data"));
    }

    [Fact]
    public void A_scene_names_the_built_in_resources_its_fields_refer_to_once_each()
    {
        // "List" and "Nested" are not fields of Probe, so the references must come from the
        // document itself, at any depth, and not from the component type. The label whose text is
        // "$builtin" is a plain value and must not count as a reference.
        var (name, objects) = TemplateDocument.ParseScene(Encoding.UTF8.GetBytes("""
            {"format": "pinwheel-scene/1", "name": "Page", "objects": [
              {"name": "A", "components": [{"type": "Probe", "fields": {"Builtin": {"$builtin": "Texts/hello"}, "List": [{"$builtin": "Atlases/icons", "$subAsset": "up"}]}}],
               "children": [{"name": "B", "components": [{"type": "Probe", "fields": {"Nested": {"Inner": {"$builtin": "Texts/hello"}}, "Label": "$builtin"}}]}]}]}
            """), "test");
        // Names come in the order they are first met. "Texts/hello" occurs twice but is listed
        // once, and the "$subAsset" is dropped because the sheet is what has to be loaded.
        Assert.Equal(["Texts/hello", "Atlases/icons"], new SceneData(name, objects, null).BuiltinReferences());
    }

    [Fact]
    public void Built_in_resources_load_asynchronously()
    {
        var request = _library.Builtins!.LoadAsync<TextAsset>("Texts/hello");
        _host.RunUntilDelivered(() => request.IsDone, TimeSpan.FromSeconds(20));
        Assert.Equal("hello", ((TextAsset)request.Asset!).Text);
        Assert.Same(request.Asset, _library.Builtins.Load<TextAsset>("Texts/hello"));
        // For a name without a file the request has a null asset at once; the host is not run
        // again here.
        Assert.Null(_library.Builtins.LoadAsync<TextAsset>("Texts/none").Asset);
    }

    [Fact]
    public void The_scene_list_builds_data_scenes_by_build_index_from_built_ins_and_bundles()
    {
        var writer = new AssetBundleWriter("mainapp/mainapp_scenes.unity3d");
        writer.Add("Menu", AssetTypeNames.Scene, ".scene.json", Encoding.UTF8.GetBytes(
            """{"format": "pinwheel-scene/1", "name": "Menu", "objects": [{"name": "Menu", "layer": 5}]}"""));
        // The returned bundle is not kept: the scene list refers to it by the name given to the
        // writer, which the library looks up.
        AssetBundle.Open(writer.ToBytes(), _library);
        var list = SceneList.Parse("""
            {"scenes": [
              {"name": "Launch", "builtin": "Scenes/Launch"},
              {"name": "Menu", "bundle": "mainapp/mainapp_scenes.unity3d", "asset": "Menu"},
              {"name": "Lost", "bundle": "mainapp/mainapp_scenes.unity3d", "asset": "Nothing"}]}
            """, "scenes.json");
        list.Register(_host.Engine.Scenes, _library);
        // The build index is the position in the list, so Launch is 0, Menu 1 and Lost 2.
        Assert.Equal(1, _host.Engine.Scenes.IndexOf("Menu"));

        // A load is carried out by the host's step, so the active scene is looked at only after
        // stepping.
        _host.Engine.Scenes.LoadScene(0);
        _host.Step();
        var scene = _host.Engine.Scenes.ActiveScene;
        Assert.Equal(("Launch", 0), (scene.Name, scene.BuildIndex));
        Assert.Equal(["Camera", "Page"], scene.GetRootObjects().Select(o => o.Name));
        var page = scene.GetRootObjects()[1].GetComponent<Probe>()!;
        // Reference paths in a scene start at the name of a root object, as in "Page/Logo",
        // because a scene can have several roots.
        Assert.Equal(("launch", "Camera", "logo"), (page.Label, page.Target!.Name, page.Peer!.Label));

        _host.Engine.Scenes.LoadScene("Menu");
        _host.Step();
        Assert.Equal(5, Assert.Single(_host.Engine.Scenes.ActiveScene.GetRootObjects()).Layer);

        // The entry for Lost parses and registers without an exception although its bundle has no
        // such asset; the error is logged when the scene is loaded.
        using var log = Log.Capture();
        _host.Engine.Scenes.LoadScene("Lost");
        _host.Step();
        Assert.True(log.Contains("scene \"Lost\": no scene data at \"Nothing\" of the bundle \"mainapp/mainapp_scenes.unity3d\"", LogLevel.Error));
    }

    /// <summary>
    /// The cases are an entry with no source, one with both a built-in and a bundle source, a
    /// document without "scenes", and an entry without a name.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": [{"name": "A"}]}""", "scene 0 needs a \"name\" and either")]
    [InlineData("""{"scenes": [{"name": "A", "builtin": "x", "bundle": "b", "asset": "c"}]}""", "scene 0 needs")]
    [InlineData("""{"scene": []}""", "scenes.json: ")]
    [InlineData("""{"scenes": [{"builtin": "Scenes/A"}]}""", "scene 0 needs a \"name\"")]
    public void A_malformed_scene_list_is_refused(string json, string words)
    {
        var e = Assert.Throws<ContentFormatException>(() => SceneList.Parse(json, "scenes.json"));
        Assert.Contains(words, e.Message);
    }
}
