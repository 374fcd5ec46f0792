using System.Numerics;
using Pinwheel.Input;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Tests.NativeSdk;

/// <summary>
/// The stand-in with its overlay view on an 800 x 600 headless screen, scripted pointer input, the UI's event
/// system and a default font of box glyphs.
/// </summary>
sealed class ViewRig : IDisposable
{
    public const int Width = 800, Height = 600;
    readonly Font? _previousFont;

    public ViewRig(DesktopSdkSettings? settings = null)
    {
        _previousFont = Font.Default;
        Sdk = new SdkRig(settings, Width, Height);
        // Eighths of a second add up exactly, so times in the tests land on their frames.
        Sdk.Host.FrameDelta = 0.125;
        Font.Default = new Font("boxes", new BoxGlyphs());
    }

    public SdkRig Sdk { get; }
    public Engine Engine => Sdk.Host.Engine;
    public ScriptedInputSource Input => Sdk.App.ScriptedInput!;
    public EventSystem Events => Sdk.App.Events;
    public SdkOverlayView View => Sdk.App.Overlays;
    public SdkOverlays Overlays => Sdk.Sdk.Overlays;

    public void Frames(int count = 1) => Sdk.Host.RunFrames(count);

    /// <summary>The active children of the overlay canvas, bottom first.</summary>
    public List<SceneObject> Shown()
    {
        var canvas = View.Canvas!.Transform;
        var shown = new List<SceneObject>();
        for (int i = 0; i < canvas.ChildCount; i++)
            if (canvas.GetChild(i).SceneObject is { ActiveSelf: true } child) shown.Add(child);
        return shown;
    }

    /// <summary>The object showing the only visible overlay of this kind.</summary>
    public SceneObject ShownOf(SdkOverlayKind kind) => View.ObjectOf(Overlays.Visible.Single(o => o.Kind == kind).Id)!;

    /// <summary>Presses and releases the left mouse button at a screen point, and runs a frame more for the answers to arrive.</summary>
    public void Click(Vector2 at)
    {
        Input.PointerDown(at).NextFrame().PointerUp().NextFrame();
        Frames(3);
    }

    public static (Vector2 Min, Vector2 Max) ScreenRect(SceneObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Of(obj).GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    public static Vector2 Centre(SceneObject obj)
    {
        var (min, max) = ScreenRect(obj);
        return (min + max) / 2;
    }

    /// <summary>A descendant by path, such as "Panel/Button OK".</summary>
    public static SceneObject Child(SceneObject obj, string path) =>
        obj.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"'{obj.Name}' has no '{path}'");

    public static string TextOf(SceneObject obj) => obj.GetComponentInChildren<Label>()!.Text;

    public void Dispose()
    {
        Sdk.Dispose();
        Font.Default = _previousFont;
    }
}

/// <summary>Glyphs as filled boxes half the pixel size wide (CJK a whole one, spaces blank); enough for text to lay out and draw.</summary>
sealed class BoxGlyphs : IGlyphRasterizer
{
    public FontLineMetrics GetLineMetrics(int px) => new(px * 0.8f, px * 0.2f, px);

    public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int px, bool bold)
    {
        var result = new GlyphBitmap?[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            float advance = cp == ' ' ? px / 4f : cp >= 0x2E80 ? px : px / 2f;
            int w = cp == ' ' ? 0 : (int)advance, h = cp == ' ' ? 0 : (int)(px * 0.8f);
            result[i] = new GlyphBitmap(w, h, Enumerable.Repeat((byte)255, w * h).ToArray(), 0, h, advance);
        }
        return result;
    }
}
