using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Tests;

namespace Pinwheel.Backends.Raylib.Tests;

/// <summary>Whole frames against checked-in pictures: a wrong flip, rotation or blend shows as a shifted shape, not one bad pixel.</summary>
[Collection(GlCollection.Name)]
public sealed class ReferenceImageTests(GlThread gl)
{
    const int Width = 160, Height = 120;

    /// <summary>A 16 x 16 "F" (red stem, green arms) on transparent: every flip and quarter turn of it looks different.</summary>
    static Texture2D LetterF()
    {
        var pixels = new Color32[16 * 16];
        var red = new Color32(230, 40, 40, 255);
        var green = new Color32(40, 200, 60, 255);
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            // Texture rows run bottom up: y 15 is the top of the letter.
            bool stem = x is >= 2 and < 6;
            bool top = y >= 12 && x < 14;
            bool middle = y is >= 6 and < 9 && x < 10;
            pixels[y * 16 + x] = stem ? red : top || middle ? green : default;
        }
        var texture = new Texture2D(16, 16) { FilterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>One frame of the scene, into a render texture or (without one) onto the screen.</summary>
    static RgbaImage Render(Action<Texture2D> build, bool toScreen = false)
    {
        using var host = new HeadlessHost();
        var target = toScreen ? null : new RenderTexture(Width, Height, 24);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        camera.OrthographicSize = 0.6f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.3f, 1);
        camera.TargetTexture = target;
        host.Engine.AddSystem(new RenderSystem());
        build(LetterF());
        host.Step();
        var image = target is null ? RgbaImage.OfScreen(GlThread.Width, GlThread.Height) : RgbaImage.Of(target);
        target?.Dispose();
        return image;
    }

    static void FiveLetters(Texture2D f)
    {
        Letter(f, new Vector3(-0.5f, 0.25f, 0));
        Letter(f, new Vector3(0, 0.25f, 0), flipX: true);
        Letter(f, new Vector3(0.5f, 0.25f, 0), degrees: 90);
        Letter(f, new Vector3(-0.25f, -0.25f, 0), alpha: 0.5f);
        Letter(f, new Vector3(0.25f, -0.25f, 0), degrees: 30);
    }

    static SpriteRenderer Letter(Texture2D texture, Vector3 position, float degrees = 0, bool flipX = false, float alpha = 1)
    {
        var o = new SceneObject("F");
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        // 16 texels over 0.32 units: 32 screen pixels, 2 per texel.
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 50);
        r.FlipX = flipX;
        r.Color = new Color(1, 1, 1, alpha);
        return r;
    }

    [Fact]
    public void Sprites_upright_mirrored_turned_and_half_transparent_match_their_picture() =>
        ReferenceImage.AssertMatches(gl.Run(() => Render(FiveLetters)), "sprites-upright-mirrored-turned-faded", tolerance: 3, maxDifferingPixels: 6);

    [Fact]
    public void The_same_scene_drawn_on_the_screen_matches_its_frame_picture() =>
        ReferenceImage.AssertMatches(gl.Run(() => Render(FiveLetters, toScreen: true)), "frame-sprites-on-screen", tolerance: 3, maxDifferingPixels: 12);
}
