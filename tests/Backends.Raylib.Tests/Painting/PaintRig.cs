using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Backends.Raylib.Tests.Painting;

/// <summary>
/// A scene for painting tests: a headless host, an orthographic main camera at 100 pixels per world unit looking
/// at a 320 × 240 target, so a screen point (160 + dx, 120 + dy) is the world point (dx, dy) / 100, and the
/// painters' shaders as the installation ships them.
/// </summary>
sealed class PaintRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly RenderTexture Screen = new(320, 240, 24);
    public readonly Camera Camera;

    public PaintRig()
    {
        var cameraObject = new SceneObject("camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 1.2f;
        Camera.ClearFlags = CameraClearFlags.SolidColor;
        Camera.BackgroundColor = Color.Clear;
        Camera.TargetTexture = Screen;
        Host.Engine.AddSystem(new RenderSystem());
    }

    public static Shader PaintShader => Load("Paint");
    public static Shader ScribbleShader => Load("Scribble");

    public static Shader Load(string name) =>
        Shader.FromSource(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "builtin", "Shaders", name + ".shader")));

    /// <summary>A render-texture painter on the shipped shaders, set up by <paramref name="setUp"/> and then made ready.</summary>
    public static RenderTexturePainter NewPainter(string name, RenderTexturePainter.PaintType type, bool vector, Texture pen,
        Action<RenderTexturePainter>? setUp = null)
    {
        var painter = new SceneObject(name).AddComponent<RenderTexturePainter>();
        painter.paintType = type;
        painter.useVectorGraphic = vector;
        painter.penTex = pen;
        painter.paintShader = PaintShader;
        painter.scribbleShader = ScribbleShader;
        setUp?.Invoke(painter);
        painter.Init();
        return painter;
    }

    /// <summary>Sets a field as scene data does, by its stored name.</summary>
    public static void SetStored(Component component, string field, object? value) =>
        ComponentTypeInfo.Of(component.GetType()).FindStoredField(field)!.SetValue(component, value);

    /// <summary>The screen point over world point (x, y) / 100.</summary>
    public static Vector3 At(float dx, float dy) => new(160 + dx, 120 + dy, 10);

    public static Texture2D Solid(int w, int h, Color color)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        t.SetPixels32(Enumerable.Repeat((Color32)color, w * h).ToArray());
        t.Apply();
        return t;
    }

    /// <summary>A white disc of that diameter on clear, the usual round brush.</summary>
    public static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, new Color(1, 1, 1, d <= r ? 1 : 0));
            }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        Screen.Dispose();
        Host.Dispose();
    }
}
