using System.Numerics;
using Pinwheel.Input;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell.Tests.Layout;

/// <summary>A headless engine with a screen of a given size, scripted input, an event system and one overlay canvas.</summary>
sealed class UiRig : IDisposable
{
    public UiRig(int width = 800, int height = 600)
    {
        GraphicsDevice.Install(new HeadlessGraphicsDevice(width, height));
        Host = new HeadlessHost();
        Input = new ScriptedInputSource();
        Host.Engine.AddSystem(new InputSystem(Input));
        Host.Engine.AddSystem(new EventSystem());
        Host.Engine.AddSystem(new RenderSystem());
        var canvas = new SceneObject("Canvas");
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
    }

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public Canvas Canvas { get; }

    public RectTransform Rect(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.Transform, false);
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Dispose()
    {
        Host.Dispose();
        GraphicsDevice.Install(null);
    }
}
