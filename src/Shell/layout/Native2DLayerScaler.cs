using System.Collections;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Scales a world layer like the UI canvas: its local scale becomes the reference canvas's local scale × 100
/// (canvas units are pixels, world units 100 pixels). Set when the object starts, after the first frame (the canvas
/// scaler may have changed the canvas meanwhile), and whenever the window changes size.
/// </summary>
public class Native2DLayerScaler : Behaviour
{
    public CanvasScaler? referenceCanvas;

    ScreenSizeWatch _screen;

    protected override void OnStart()
    {
        _screen.Changed();
        Apply();
        StartTask(ApplyAfterFirstFrame());
    }

    IEnumerator ApplyAfterFirstFrame()
    {
        yield return Wait.EndOfFrame;
        Apply();
    }

    protected override void OnAfterUpdate()
    {
        // The canvas is placed after the updates: the new scale is taken at the end of the frame.
        if (_screen.Changed()) StartTask(ApplyAfterFirstFrame());
    }

    void Apply()
    {
        if (referenceCanvas is not null) Transform.LocalScale = referenceCanvas.Transform.LocalScale * 100;
    }
}

/// <summary>Keeps a UI rectangle's aspect ratio when the object starts: the width leads (<see cref="_alignWay"/>) or the height.</summary>
public class AutoRectTransSize : Behaviour
{
    /// <summary>Design width.</summary>
    public float _width;
    /// <summary>Design height.</summary>
    public float _height;
    /// <summary>True: the height follows the width; false: the width follows the height.</summary>
    public bool _alignWay = true;

    protected override void OnStart()
    {
        if (SceneObject.Transform is not RectTransform rect || _width == 0 || _height == 0) return;
        var size = rect.Rect.Size;
        if (_alignWay) rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.X * _height / _width);
        else rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.Y * _width / _height);
    }
}
