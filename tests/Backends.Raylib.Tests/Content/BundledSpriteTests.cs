/*
 * Follows a sprite from a bundle built in memory to rendered pixels, and then through its
 * unloading. ArtBundle writes a sheet, a shader and a material that refers to the shader; the test
 * opens those bytes on the GL thread, renders one frame into a target and keeps the loaded
 * objects. It then unloads the bundle from its own thread. The host outlives the first gl.Run
 * because a second one must step it to carry out the waiting destruction, and then dispose it
 * there.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Pinwheel.Content;
using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib.Tests.Content;

[Collection(GlCollection.Name)]
public sealed class BundledSpriteTests(GlThread gl)
{
    const string BundleName = "mainapp/mainapp_art.unity3d";

    /// <summary>
    /// The tint multiplies the texel: white turns green, while red times green gives opaque black,
    /// so any of the sheet's wrong half would show against the clear background.
    /// </summary>
    const string TintShader = """
        blend 1 0
        cull 0
        [vertex]
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        [fragment]
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform vec4 _Tint;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, uv) * _Tint; }
        """;

    /// <summary>An 8x8 sheet, left half red and right half white, whose sprite "white" is the right half; a material tinting it green.</summary>
    static byte[] ArtBundle()
    {
        var picture = new Texture2D(8, 8);
        // i % 8 is the column, so every row has red in columns 0 to 3 and white in 4 to 7.
        picture.SetPixels32(Enumerable.Range(0, 64).Select(i => i % 8 < 4 ? new Color32(255, 0, 0, 255) : new Color32(255, 255, 255, 255)).ToArray());
        var png = picture.EncodeToPng();
        EngineObject.DestroyImmediate(picture);

        var writer = new AssetBundleWriter(BundleName);
        // The rect is x, y, width and height in sheet pixels, and pivot (0, 0) puts the sprite's
        // lower left corner at its object's position. Point filtering keeps red from bleeding in
        // at x = 4.
        writer.Add("sheet", AssetTypeNames.SpriteSheet, ".png", png, JsonDocument.Parse("""
            {"filter": "point", "pixelsPerUnit": 10, "sprites": [{"name": "white", "rect": [4, 0, 4, 8], "pivot": [0, 0]}]}
            """).RootElement);
        writer.Add("Tint", AssetTypeNames.Shader, ".shader", Encoding.UTF8.GetBytes(TintShader));
        // The shader is referred to by its entry name in this same bundle, so loading the material
        // brings the shader along.
        writer.Add("green", AssetTypeNames.Material, ".material.json",
            """{"shader": {"$asset": "Tint"}, "properties": {"_Tint": [0, 1, 0, 1]}}"""u8.ToArray());
        return writer.ToBytes();
    }

    [GlFact]
    public void A_bundled_sprite_draws_with_its_bundled_material_and_unloading_frees_it_on_the_gl_thread()
    {
        var bytes = ArtBundle();
        var (host, bundle, pixels, loaded) = gl.Run(() =>
        {
            var host = new HeadlessHost();
            host.Engine.AddSystem(new RenderSystem());
            var bundle = AssetBundle.Open(bytes, ContentLibrary.Of(host.Engine));
            var target = new RenderTexture(GlThread.Width, GlThread.Height, 24);
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.Orthographic = true;
            // Half the view's height in units: 2.4 units over 240 pixels give the 100 pixels per
            // unit the checks below count on.
            camera.OrthographicSize = 1.2f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Clear;
            camera.TargetTexture = target;

            var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
            renderer.Sprite = bundle.LoadSubAsset<Sprite>("sheet", "white");
            renderer.SharedMaterial = bundle.LoadAsset<Material>("green");
            host.Step();
            var pixels = Pixels.Of(target);
            target.Dispose();
            // Collected while the bundle is still loaded, so that these objects can be asked after
            // the unload whether they are destroyed.
            EngineObject[] loaded = [renderer.Sprite!, renderer.Sprite!.Texture, renderer.SharedMaterial!, renderer.SharedMaterial!.Shader];
            return (host, bundle, pixels, loaded);
        });

        // 100 screen pixels per unit, 10 sprite pixels per unit: the 4x8 sprite covers 40x80 pixels up and right of the centre (160, 120).
        var green = new Color32(0, 255, 0, 255);
        var clear = new Color32(0, 0, 0, 0);
        // The sprite spans x 160 to 200 and y 40 to 120, with canvas y counting down. Apart from
        // the middle, the points lie 1 to 3 pixels inside or outside its edges, so a small shift
        // or a wrong scale fails.
        Pixels.AssertNear(green, pixels.AtCanvas(180, 80), where: "middle");
        Pixels.AssertNear(green, pixels.AtCanvas(161, 119), where: "the pivot's corner");
        Pixels.AssertNear(green, pixels.AtCanvas(198, 42), where: "the far corner");
        Pixels.AssertNear(clear, pixels.AtCanvas(157, 80), where: "left of the pivot, where the red half would be");
        Pixels.AssertNear(clear, pixels.AtCanvas(180, 123), where: "below");
        Pixels.AssertNear(clear, pixels.AtCanvas(203, 80), where: "right of it");

        // The GL device refuses work from other threads: the unload's destruction must wait for the GL thread.
        bundle.Unload(true);
        Assert.All(loaded, o => Assert.False(o.IsDestroyed));
        gl.Run(() =>
        {
            // This step, on the GL thread, carries out the destruction that the unload left
            // waiting.
            host.Step();
            Assert.All(loaded, o => Assert.True(o.IsDestroyed, o.ToString()));
            host.Dispose();
        });
    }
}
