/*
 * Supplies the content that the asset tests build and load. Write lays out the whole source tree
 * under src/ in the given folder; a test may then add files of its own before it runs
 * ContentBuilder. The constants name the bundles that come out of the build, and the pictures and
 * texts are shared so that tests can compare against them or damage them on purpose.
 */
using Pinwheel.Content.Tests.Tool;

namespace Pinwheel.Content.Tests.Assets;

/// <summary>
/// A small source tree of art: a picture, a sprite sheet, a shader and a material in one bundle, a sound in
/// another, and a template in a third that uses them all.
/// </summary>
static class ArtSource
{
    /// <summary>
    /// The names follow the folders that Write creates: package mainapp and bundle folder
    /// mainapp_art give this one. HeroTemplate repeats the art and sound names as literals, so a
    /// renamed folder has to be changed in all three places.
    /// </summary>
    public const string Art = "mainapp/mainapp_art.unity3d";
    public const string Sound = "mainapp/mainapp_sound.unity3d";
    public const string Ui = "mainapp/mainapp_ui.unity3d";

    public static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255),
        White = new(255, 255, 255, 255), Half = new(10, 20, 30, 128);

    /// <summary>Top row red, green, blue, white; bottom row half-transparent.</summary>
    public static byte[] Picture() => SampleSource.Png(4, 2, (x, y) => y == 0 ? new[] { Red, Green, Blue, White }[x] : Half);

    /// <summary>8x4: the left half red, the right half blue.</summary>
    public static byte[] Sheet() => SampleSource.Png(8, 4, (x, _) => x < 4 ? Red : Blue);

    public const string TintedShader = """
        # tinted, alpha-blended, both faces
        blend 5 10
        cull 0
        default _Tint 1 1 1 1
        [vertex]
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main() { uv = vertexTexCoord; tint = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        [fragment]
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform vec4 _Tint;
        uniform float _Strength;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, uv) * tint * _Tint * _Strength; }
        """;

    /// <summary>
    /// The template is built into the UI bundle while its sprite, material and sound live in the
    /// others, so each reference has to name its "$bundle".
    /// </summary>
    public const string HeroTemplate = """
        {"format": "pinwheel-template/1", "root": {"name": "Hero", "components": [
          {"type": "Pinwheel.Rendering.SpriteRenderer", "fields": {
            "_sprite": {"$asset": "sheet", "$subAsset": "right", "$bundle": "mainapp/mainapp_art.unity3d"},
            "_materials": [{"$asset": "glow", "$bundle": "mainapp/mainapp_art.unity3d"}],
            "_color": [1, 1, 1, 0.5], "_sortingOrder": 3}},
          {"type": "Pinwheel.Audio.AudioSource", "fields": {
            "_clip": {"$asset": "pop", "$bundle": "mainapp/mainapp_sound.unity3d"}, "_playOnEnable": false}}]}}
        """;

    public static void Write(TempFolder folder)
    {
        folder.Write("src/content.json", """{"wrapVersion": 1, "resVersion": 1}""");
        folder.Write("src/mainapp/package.json", "{}");
        string art = "src/mainapp/bundles/mainapp_art/";
        // The subfolder does not become part of the asset's name: tests load this picture as
        // "pic".
        folder.Write(art + "pictures/pic.png", Picture());
        // Import settings sit beside the picture, under its full file name plus ".import.json".
        // The next picture, plain.png, has none.
        folder.Write(art + "pictures/pic.png.import.json", """{"readable": true, "wrap": "repeat", "filter": "point", "mipmaps": true}""");
        folder.Write(art + "pictures/plain.png", SampleSource.Png(2, 2));
        folder.Write(art + "sheet.png", Sheet());
        // The second rectangle just fits the 8 x 4 picture: 4 + 4 = 8 across and 1 + 3 = 4 down.
        // It also differs from the first in size and pivot, so mixing the two up would show.
        folder.Write(art + "sheet.png.import.json", """
            {"type": "spritesheet", "readable": true, "pixelsPerUnit": 50,
             "sprites": [{"name": "left", "rect": [0, 0, 4, 4]}, {"name": "right", "rect": [4, 1, 4, 3], "pivot": [0, 1]}]}
            """);
        folder.Write(art + "badge.png", SampleSource.Png(6, 3));
        folder.Write(art + "badge.png.import.json", """{"type": "sprite", "pivot": [0.25, 0]}""");
        folder.Write(art + "Tinted.shader", TintedShader);
        // References without a "$bundle" are looked up in the material's own bundle. The sprite
        // sheet serves as a plain texture here.
        folder.Write(art + "glow.material.json", """
            {"shader": {"$asset": "Tinted"},
             "properties": {"_Tint": [0, 1, 0, 1], "_Strength": 0.75, "_MainTex": {"$asset": "sheet"}}}
            """);
        folder.Write("src/mainapp/bundles/mainapp_sound/pop.wav", SampleSource.Wav());
        folder.Write("src/mainapp/bundles/mainapp_ui/Hero.template.json", HeroTemplate);
    }
}
