using System.Numerics;
using Pinwheel.Bridge;
using Pinwheel.Input;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.App.Desktop;

/// <summary>
/// What the window shows until content is loaded: spinning sprites, a vertex-coloured mesh, a second
/// camera's view on a quad (render texture), a canvas painted with immediate-mode strokes, and a row of
/// buttons (and keys) that put up the device SDK's overlays. The camera fits the 1280-pixel design width to the
/// window and, as on a device, makes room for the banner.
/// </summary>
public static class DemoScene
{
    const int CanvasLayer = 8;

    /// <param name="keyScript">Keys pressed by the demo itself at their frames, as if typed.</param>
    public static void Build(IReadOnlyList<DemoKeyPress>? keyScript = null)
    {
        SdkOverlayDemo.Build(keyScript ?? []);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        camera.OrthographicSize = 3.6f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.12f, 0.16f, 0.28f, 1);
        camera.CullingMask = ~(1 << CanvasLayer);
        // Laid out for 1280 x 720: the design width fills any window; the picture makes room for the banner.
        var fit = camera.SceneObject.AddComponent<Shell.Native2dCamera2DSetting>();
        (fit.designWidth, fit.designHeight) = (1280, 720);
        camera.SceneObject.AddComponent<Shell.CameraBannerAdjust>();

        var ball = Ball(64);
        var ring = new SceneObject("Ring");
        ring.Transform.Position = new Vector3(-3.4f, 0.4f, 0);
        ring.AddComponent<Spinner>().DegreesPerSecond = 30;
        for (int i = 0; i < 12; i++)
        {
            var sprite = new SceneObject("Ball " + i);
            sprite.Transform.SetParent(ring.Transform, false);
            float a = i * MathF.Tau / 12;
            sprite.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 1.8f, MathF.Sin(a) * 1.8f, 0);
            var r = sprite.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Create(ball, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
            r.Color = Color.Lerp(new Color(1, 0.5f, 0.2f), new Color(0.3f, 0.8f, 1), i / 11f);
        }

        var hexagon = new SceneObject("Hexagon");
        hexagon.Transform.Position = new Vector3(0.4f, 1.6f, 0);
        hexagon.AddComponent<Spinner>().DegreesPerSecond = -45;
        hexagon.AddComponent<MeshFilter>().SharedMesh = Hexagon(1.3f);
        hexagon.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit);

        // A second camera draws a spinning checker board (on a layer the main camera skips) into a texture.
        var view = new RenderTexture(256, 256, 16) { Name = "Second view" };
        var second = new SceneObject("View Camera").AddComponent<Camera>();
        second.Transform.Position = new Vector3(100, 0, -10);
        second.Orthographic = true;
        second.OrthographicSize = 1;
        second.ClearFlags = CameraClearFlags.SolidColor;
        second.BackgroundColor = new Color(1, 0.95f, 0.8f, 1);
        second.CullingMask = 1 << CanvasLayer;
        second.TargetTexture = view;
        second.Depth = -1;
        var board = new SceneObject("Board") { Layer = CanvasLayer };
        board.Transform.Position = new Vector3(100, 0, 0);
        board.AddComponent<Spinner>().DegreesPerSecond = 60;
        board.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Checker(128, 16), new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f));
        Quad("Second view quad", new Vector3(0.4f, -1.8f, 0), 2.4f, 2.4f, view);

        var canvas = new RenderTexture(384, 256) { Name = "Canvas" };
        Quad("Canvas quad", new Vector3(4f, 0, 0), 3.84f, 2.56f, canvas)
            .SceneObject.AddComponent<StrokeDemo>().Canvas = canvas;
    }

    static MeshRenderer Quad(string name, Vector3 position, float width, float height, Texture texture)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var mesh = new Mesh { Name = name };
        float w = width / 2, h = height / 2;
        mesh.Vertices = [new(w, h, 0), new(w, -h, 0), new(-w, -h, 0), new(-w, h, 0)];
        mesh.UV = [new(1, 1), new(1, 0), new(0, 0), new(0, 1)];
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateBounds();
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(BuiltinShaders.Unlit) { MainTexture = texture };
        return renderer;
    }

    static Mesh Hexagon(float radius)
    {
        var vertices = new Vector3[7];
        var colors = new Color[7];
        var triangles = new int[18];
        colors[0] = Color.White;
        for (int i = 0; i < 6; i++)
        {
            float a = -i * MathF.Tau / 6;
            vertices[i + 1] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
            colors[i + 1] = i % 3 == 0 ? Color.Red : i % 3 == 1 ? Color.Green : Color.Blue;
            // Clockwise as seen, so the face is in front.
            triangles[i * 3] = 0; triangles[i * 3 + 1] = i + 1; triangles[i * 3 + 2] = (i + 1) % 6 + 1;
        }
        var mesh = new Mesh { Name = "Hexagon", Vertices = vertices, Colors = colors };
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    static Texture2D Ball(int size)
    {
        var t = new Texture2D(size, size) { Name = "ball" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1, r = MathF.Sqrt(dx * dx + dy * dy);
                float shade = 1 - 0.5f * MathF.Sqrt(MathF.Max(0, (dx + 0.4f) * (dx + 0.4f) + (dy - 0.4f) * (dy - 0.4f)));
                t.SetPixel(x, y, new Color(shade, shade, shade, Math.Clamp((1 - r) * size / 2, 0, 1)));
            }
        t.Apply();
        return t;
    }

    static Texture2D Checker(int size, int cell)
    {
        var t = new Texture2D(size, size) { Name = "checker", FilterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? new Color(0.9f, 0.2f, 0.3f) : new Color(0.2f, 0.3f, 0.9f));
        t.Apply();
        return t;
    }
}

/// <summary>Turns its object about z.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.Delta));
}

/// <summary>Paints a wandering round-ended stroke into a canvas each frame, the way the painters draw.</summary>
public sealed class StrokeDemo : Behaviour
{
    public RenderTexture? Canvas;
    Material? _pen;
    Vector2 _previous;
    float _t;

    protected override void OnStart()
    {
        _pen = new Material(BuiltinShaders.Sprite);
        RenderTexture.Active = Canvas;
        GL.Clear(true, true, new Color(1, 1, 1, 1));
        RenderTexture.Active = null;
        _previous = Point(0);
    }

    Vector2 Point(float t) => new(192 + 150 * MathF.Sin(t * 1.3f), 128 + 90 * MathF.Sin(t * 2.1f + 1));

    protected override void OnUpdate()
    {
        if (Canvas == null || _pen == null) return;
        _t += Time.Delta;
        var next = Point(_t);
        var color = new Color(0.5f + 0.5f * MathF.Sin(_t), 0.5f + 0.5f * MathF.Sin(_t + 2), 0.5f + 0.5f * MathF.Sin(_t + 4), 1);
        GL.PushMatrix();
        RenderTexture.Active = Canvas;
        GL.LoadPixelMatrix();
        _pen.SetPass(0);
        const float r = 6;
        GL.Begin(PrimitiveMode.TriangleStrip);
        GL.Color(color);
        for (float a = 0; a < MathF.Tau; a += 0.3f)
        {
            GL.Vertex3(next.X, next.Y, 0);
            GL.Vertex3(next.X + r * MathF.Sin(a), next.Y + r * MathF.Cos(a), 0);
            GL.Vertex3(next.X + r * MathF.Sin(a + 0.3f), next.Y + r * MathF.Cos(a + 0.3f), 0);
        }
        GL.End();
        var n = next - _previous;
        if (n.LengthSquared() > 0)
        {
            n = Vector2.Normalize(n);
            var o = new Vector2(-n.Y, n.X) * r;
            GL.Begin(PrimitiveMode.Quads);
            GL.Vertex(new Vector3(_previous + o, 0)); GL.Vertex(new Vector3(_previous - o, 0));
            GL.Vertex(new Vector3(next - o, 0)); GL.Vertex(new Vector3(next + o, 0));
            GL.End();
        }
        RenderTexture.Active = null;
        GL.PopMatrix();
        _previous = next;
    }
}

/// <summary>A key the demo presses by itself in a frame (1 is the first), so screenshots can show the overlays.</summary>
public readonly record struct DemoKeyPress(Key Key, int Frame)
{
    /// <summary>Reads presses written as KEY@FRAME, separated by commas: "A@10,T@30".</summary>
    public static bool TryParseList(string text, out DemoKeyPress[] presses)
    {
        var list = new List<DemoKeyPress>();
        presses = [];
        foreach (var item in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split('@');
            if (parts.Length != 2 || !Enum.TryParse<Key>(parts[0], ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == Key.None
                || !int.TryParse(parts[1], out int frame) || frame < 1)
                return false;
            list.Add(new DemoKeyPress(key, frame));
        }
        presses = list.ToArray();
        return presses.Length > 0;
    }
}

/// <summary>
/// Lets a person try the device SDK's overlays: each key, and the button of the same name in a row at the
/// top of the window, calls the native SDK through the Java-object bridge as the game does, and the desktop
/// stand-in answers with a toast, an advert, a banner, a dialog or the loading view.
/// </summary>
public sealed class SdkOverlayDemo : Behaviour
{
    const string InternalManager = "com.common.android.InternalInterfaceManager";
    const string AdsManager = "com.common.android.ads.AdsManager";
    const int Banner = 2720, Interstitial = 2722, Rewarded = 2724;
    const double LoadingSeconds = 2;

    public DemoKeyPress[] KeyScript = [];
    (Key Key, string Name, Action Run)[] _actions = [];
    bool _bannerUp;
    int _bannerPosition = 167;

    protected override void OnCreate() => _actions =
    [
        (Key.T, "Toast", () => Call(InternalManager, "makeToast", "你好！Hello, this is a toast.")),
        (Key.A, "Advert", () => Call(AdsManager, "showAd", Interstitial)),
        (Key.R, "Reward", () => Call(AdsManager, "showAd", Rewarded)),
        (Key.B, "Banner", ToggleBanner),
        (Key.P, "Place", MoveBanner),
        (Key.D, "Dialog", () => Call(InternalManager, "popAlertDialog", "欢迎来到 Pinwheel！Welcome to Pinwheel!")),
        (Key.Q, "Question", () => Call(InternalManager, "rateUs")),
        (Key.L, "Loading", () => StartTask(ShowLoading())),
    ];

    /// <summary>The demo object and its row of buttons on a canvas of their own.</summary>
    public static SdkOverlayDemo Build(IReadOnlyList<DemoKeyPress> keyScript)
    {
        var demo = new SceneObject("SDK overlay demo").AddComponent<SdkOverlayDemo>();
        demo.KeyScript = [.. keyScript];
        var canvas = demo.SceneObject.AddComponent<Canvas>();
        demo._scaler = demo.SceneObject.AddComponent<CanvasScaler>();
        demo._scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Matched by width, so the rows fit across any window.
        demo._scaler.MatchWidthOrHeight = 0;
        demo.SceneObject.AddComponent<GraphicRaycaster>();
        var actions = demo._actions;
        demo._buttons = new RectTransform[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var (key, name, run) = actions[i];
            var rect = demo._buttons[i] = new SceneObject("Button " + name).AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform, false);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
            rect.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.9f);
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(run);
            var text = new SceneObject("Label").AddComponent<RectTransform>();
            text.SetParent(rect, false);
            text.AnchorMin = Vector2.Zero;
            text.AnchorMax = Vector2.One;
            var label = text.SceneObject.AddComponent<Label>();
            label.Text = $"<b>{key}</b>  {name}";
            label.FontSize = 22;
            label.Color = new Color(0.13f, 0.16f, 0.3f);
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
        }
        demo.LayOutButtons();
        return demo;
    }

    CanvasScaler _scaler = null!;
    RectTransform[] _buttons = [];
    bool? _portrait;

    /// <summary>
    /// One row across a landscape window; two rows of four on a portrait one, on a narrower reference screen, so
    /// the labels stay readable on a phone held upright.
    /// </summary>
    void LayOutButtons()
    {
        bool portrait = Platform.PlatformInfo.ScreenHeight > Platform.PlatformInfo.ScreenWidth;
        if (portrait == _portrait) return;
        _portrait = portrait;
        _scaler.ReferenceResolution = portrait ? new Vector2(720, 1280) : new Vector2(1280, 720);
        int columns = portrait ? 4 : _buttons.Length;
        float width = portrait ? 170 : 140;
        const float height = 48, gap = 10;
        float left = -(columns * width + (columns - 1) * gap) / 2 + width / 2;
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].SizeDelta = new Vector2(width, height);
            _buttons[i].AnchoredPosition = new Vector2(left + i % columns * (width + gap), -12 - i / columns * (height + gap));
        }
    }

    protected override void OnUpdate()
    {
        LayOutButtons();
        int frame = Time.FrameCount;
        foreach (var (key, _, run) in _actions)
            if (Input.Input.GetKeyDown(key) || Array.Exists(KeyScript, p => p.Key == key && p.Frame == frame)) run();
    }

    static void Call(string manager, string method, params object[] args)
    {
        using var instance = new JavaClass(manager).GetStatic<JavaObject>("instance")!;
        instance.Call(method, args);
    }

    void ToggleBanner()
    {
        if (_bannerUp) Call(AdsManager, "removeAd", Banner);
        else Call(AdsManager, "showAd", Banner);
        _bannerUp = !_bannerUp;
    }

    /// <summary>The banner goes round the nine places, top left to bottom right.</summary>
    void MoveBanner()
    {
        _bannerPosition = _bannerPosition >= 168 ? 160 : _bannerPosition + 1;
        Call(AdsManager, "setBannerPosition", Banner, _bannerPosition);
    }

    // The loading view takes every tap, so it closes by itself.
    IEnumerator<object?> ShowLoading()
    {
        Call(InternalManager, "showLoadingView");
        yield return new WaitRealSeconds(LoadingSeconds);
        Call(InternalManager, "closeLoadingView");
    }
}
