/*
 * Checks that names without a file extension, asked for with a type, give the right built-in
 * objects from a folder of source files. xUnit makes a new instance of the class for each test, so
 * the constructor writes the files afresh, some with an .import.json neighbour that holds
 * settings, and hangs a BuiltinResources over them on the engine's ContentLibrary. Direct loads go
 * through that object, while Shader.Find and the $builtin references in the material and template
 * reach it through the library. Many checks compare identity, since callers are meant to share one
 * object per name and type.
 */
using Pinwheel.Audio;
using Pinwheel.Content.Tests.Tool;
using Pinwheel.Rendering;

namespace Pinwheel.Content.Tests.Assets;

/// <summary>Built-in pictures, sprites, sheets, sounds, texts and templates through the default loaders.</summary>
public sealed class BuiltinAssetTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly HeadlessHost _host = new();
    readonly BuiltinResources _builtins;

    public BuiltinAssetTests()
    {
        _folder.Write("builtin/Textures/pic.png", ArtSource.Picture());
        // A test reads a pixel back with GetPixel, so this picture is imported as readable.
        _folder.Write("builtin/Textures/pic.png.import.json", """{"readable": true}""");
        _folder.Write("builtin/Sprites/badge.png", ArtSource.Sheet());
        _folder.Write("builtin/Sprites/badge.png.import.json", """{"type": "sprite", "pivot": [0, 0], "pixelsPerUnit": 8}""");
        _folder.Write("builtin/Atlases/icons.png", ArtSource.Sheet());
        _folder.Write("builtin/Atlases/icons.png.import.json", """
            {"type": "spritesheet", "sprites": [{"name": "a", "rect": [0, 0, 4, 4]}, {"name": "b", "rect": [4, 0, 4, 4]}]}
            """);
        // Six bytes are enough to begin like a JPEG but not to decode, which gives the warning
        // checked below.
        _folder.Write("builtin/Photos/photo.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16]);
        _folder.Write("builtin/Sounds/pop.wav", SampleSource.Wav());
        _folder.Write("builtin/Texts/hello.txt", "hello");
        _folder.Write("builtin/Shaders/Paper.shader", ArtSource.TintedShader);
        _folder.Write("builtin/Texts/data.bytes", [1, 2, 3]);
        _folder.Write("builtin/Materials/plain.material.json", """
            {"shader": {"$builtin": "Pinwheel/Sprite"}, "properties": {"_MainTex": {"$builtin": "Textures/pic"}, "_Color": [1, 0, 0, 1]}}
            """);
        // Loading this template follows a chain: the sprite comes out of a sheet by sub-asset
        // name, and the material brings its own shader and picture.
        _folder.Write("builtin/Prefabs/Badge.template.json", """
            {"format": "pinwheel-template/1", "root": {"name": "Badge", "components": [{"type": "SpriteRenderer", "fields": {
              "_sprite": {"$builtin": "Atlases/icons", "$subAsset": "b"}, "_materials": [{"$builtin": "Materials/plain"}]}}]}}
            """);
        // The same BuiltinResources goes to the field and to the library; without the second,
        // Shader.Find and $builtin references would have nothing to look in.
        var library = ContentLibrary.Of(_host.Engine);
        _builtins = library.Builtins = new BuiltinResources(_folder["builtin"], library);
    }

    public void Dispose()
    {
        // The host goes before the folder, so the files outlast the engine that reads them.
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_builtin_shader_is_found_by_its_path_before_anything_loaded_it()
    {
        // No shader was loaded beforehand, so the lookup itself must load it. The path finds it,
        // while its Name is just the last part, "Paper".
        var shader = Shader.Find("Shaders/Paper");
        Assert.Equal("Paper", shader?.Name);
        Assert.Same(shader, Shader.Find("Shaders/Paper"));
        Assert.Null(Shader.Find("Shaders/Missing"));
    }

    [Fact]
    public void Pictures_sprites_sheets_sounds_and_templates_load_by_name_and_type()
    {
        var pic = _builtins.Load<Texture2D>("Textures/pic")!;
        // Rows count from the bottom, so pixel (3, 1) of this 4 by 2 picture is its top right
        // corner.
        Assert.Equal(("pic", 4, 2, ArtSource.White), (pic.Name, pic.Width, pic.Height, (Color32)pic.GetPixel(3, 1)));
        // A picture imported without sprite settings has no sprite to give, and a type that does
        // not fit yields null.
        Assert.Null(_builtins.Load<Sprite>("Textures/pic"));

        var badge = _builtins.Load<Sprite>("Sprites/badge")!;
        // The settings give no rect, so the sprite covers the whole 8 by 4 picture.
        Assert.Equal((new Rect(0, 0, 8, 4), 8f), (badge.Rect, badge.PixelsPerUnit));
        Assert.Same(badge.Texture, _builtins.Load<Texture2D>("Sprites/badge"));

        Assert.Equal(["a", "b"], _builtins.LoadAll<Sprite>("Atlases/icons").Select(s => s.Name));
        Assert.Equal(8000, _builtins.Load<AudioClip>("Sounds/pop")!.Frequency);
        Assert.Equal([1, 2, 3], _builtins.Load<TextAsset>("Texts/data")!.Bytes);

        var renderer = _builtins.Load<ObjectTemplate>("Prefabs/Badge")!.Instantiate().GetComponent<SpriteRenderer>()!;
        // The template asks for "b", the second sprite of the sheet, whose rect starts at x = 4.
        Assert.Equal(new Rect(4, 0, 4, 4), renderer.Sprite!.Rect);
        Assert.Same(_builtins.LoadAll<Sprite>("Atlases/icons")[1], renderer.Sprite);
        var material = renderer.SharedMaterial!;
        Assert.Same(BuiltinShaders.Sprite, material.Shader);
        Assert.Same(pic, material.MainTexture);
        Assert.Equal(Color.Red, material.Color);

        using var log = Log.Capture();
        // A file that exists but fails to decode gives null and a warning, not an exception.
        Assert.Null(_builtins.Load<Texture2D>("Photos/photo"));
        Assert.True(log.Contains("built-in resource \"Photos/photo\" does not load: the picture (.jpg) does not decode: truncated JPEG", LogLevel.Warning));
    }

    [Fact]
    public void Asynchronous_loads_give_the_same_shared_objects()
    {
        // ToList starts each request exactly once; a lazy query would start new ones on every
        // pass. The badge is asked for as sprite and as texture before either is delivered, yet
        // both must end up with one texture.
        var requests = new (string Name, Type Type)[]
        {
            ("Sprites/badge", typeof(Sprite)), ("Sprites/badge", typeof(Texture2D)), ("Textures/pic", typeof(Texture2D)),
            ("Sounds/pop", typeof(AudioClip)), ("Texts/hello", typeof(TextAsset)), ("Prefabs/Badge", typeof(ObjectTemplate)),
        }.Select(r => (r.Name, r.Type, Request: _builtins.LoadAsync(r.Name, r.Type))).ToList();
        _host.RunUntilDelivered(() => requests.All(r => r.Request.IsDone), TimeSpan.FromSeconds(20));

        foreach (var (name, type, request) in requests)
        {
            Assert.IsAssignableFrom(type, request.Asset);
            Assert.Same(request.Asset, _builtins.Load(name, type));
        }
        Assert.Same(((Sprite)requests[0].Request.Asset!).Texture, requests[1].Request.Asset);
        Assert.Null(_builtins.LoadAsync<Sprite>("Textures/pic").Asset);
    }

    [Fact]
    public void A_picture_is_destroyed_once_every_reference_to_its_sprite_and_texture_is_released()
    {
        // The sprite and its texture are two references to one picture.
        var sprite = _builtins.Load<Sprite>("Sprites/badge")!;
        var texture = _builtins.Load<Texture2D>("Sprites/badge")!;
        _builtins.Release(sprite);
        // The texture's reference still holds the picture. After the second release the count is
        // 1, although a sprite and a texture are both destroyed, because the picture is counted
        // once.
        Assert.Equal(0, _builtins.UnloadUnused());
        _builtins.Release(texture);
        Assert.Equal(1, _builtins.UnloadUnused());
        Assert.True(sprite.IsDestroyed && texture.IsDestroyed);
    }
}
