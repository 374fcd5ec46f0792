using System.Numerics;
using Pinwheel.Boot;
using Pinwheel.Input;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell.Input;

/// <summary>
/// The app as the boot starts it in test mode on an 800 × 600 screen, with scripted pointer and touch input, an overlay
/// canvas named "Canvas" (whose world is the screen in pixels) and an orthographic main camera at the origin that
/// sees 10 world units from bottom to top (60 pixels a unit; the screen centre is the world origin).
/// </summary>
sealed class InputRig : IDisposable
{
    public const float PixelsPerUnit = 60;

    public InputRig()
    {
        Root = Path.Combine(Path.GetTempPath(), "pinwheel-input-" + Guid.NewGuid().ToString("N"));
        App = AppBoot.Start(new BootOptions
        {
            ScreenWidth = 800,
            ScreenHeight = 600,
            Folders = new FolderLayout(Root + "/data", Root + "/assets", Root + "/cache", Root),
            Sdk = new DesktopSdkSettings(),
            StartShellHub = false,
        });
        Logged = Log.Capture();
        Input = App.ScriptedInput!;
        Events = App.Events;
        var canvas = new SceneObject("Canvas");
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
        (Camera.Orthographic, Camera.OrthographicSize) = (true, 5);
    }

    public string Root { get; }
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;
    public LogCapture Logged { get; }
    public ScriptedInputSource Input { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public Camera Camera { get; }

    /// <summary>Exceptions and errors logged so far.</summary>
    public string[] Failures => Logged.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Text).ToArray();

    public void Frame(int count = 1) => Host.RunFrames(count);

    /// <summary>The screen point of a world point (for the camera above).</summary>
    public static Vector2 Screen(float x, float y) => new(400 + x * PixelsPerUnit, 300 + y * PixelsPerUnit);

    /// <summary>A UI image of the given size, centred on a screen point, under <paramref name="parent"/> (the canvas by default).</summary>
    public Image Image(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.Transform, false);
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size);
        rect.AnchoredPosition = at;
        return obj.AddComponent<Image>();
    }

    /// <summary>A world object with a box collider, on <paramref name="layer"/>.</summary>
    public static SceneObject Box(string name, Vector3 at, Vector2 size, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider2D>().Size = size;
        return obj;
    }

    public void Dispose()
    {
        Logged.Dispose();
        App.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Notes the named messages its object receives, as "object:Message argument".</summary>
sealed class MessageLog : Behaviour
{
    /// <summary>Several objects may note into one list to show the order of delivery.</summary>
    public List<string> Seen = new();

    void Note(string message, object? argument) => Seen.Add($"{Name}:{message}{Describe(argument)}");

    static string Describe(object? argument) => argument switch
    {
        null => "",
        SceneObject obj => " " + obj.Name,
        Collider2D[] colliders => " [" + string.Join(",", colliders.Select(c => c.SceneObject.Name)) + "]",
        Pinwheel.Shell.TouchEvent e => $" press={e.pressObject?.Name ?? "-"} on={e.pointerOnObject?.Name ?? "-"}",
        _ => " " + argument,
    };

    public void OnHover(object argument) => Note("OnHover", argument);
    public void OnHoverOut() => Note("OnHoverOut", null);
    public void OnDrop(object argument) => Note("OnDrop", argument);
    public void OnDown(object argument) => Note("OnDown", argument);
    public void OnMove(object argument) => Note("OnMove", argument);
    public void OnUp(object argument) => Note("OnUp", argument);
    public void OnClick(object argument) => Note("OnClick", argument);
    public void OnClickNone(object argument) => Note("OnClickNone", argument);
}
