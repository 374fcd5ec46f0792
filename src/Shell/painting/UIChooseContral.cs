using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Hands the pattern and colour buttons' choices to a <see cref="DrawOnMeshPoints"/>: the touch surface takes
/// touches only once something has been chosen, and choosing the same button again changes nothing.
/// </summary>
public class UIChooseContral : Behaviour
{
    // Scene fields keep the names scene data gives them.
#pragma warning disable IDE1006
    /// <summary>The touch surface.</summary>
    public Image? _touchImg;
    /// <summary>Kept for the scenes that set it; the component does not use it.</summary>
    public Transform? _maskShow;
    public DrawOnMeshPoints? _DrawOn;
    public SceneObject? _lastChoose;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        if (_touchImg != null) _touchImg.RaycastTarget = false;
    }

    /// <summary>A pattern button: its picture becomes what the fills draw.</summary>
    public void OnTextureChoose(RawImage image)
    {
        if (!Choose(image)) return;
        _DrawOn?.SetNowDrawTex(image.Texture);
    }

    /// <summary>A colour button: its colour becomes what the fills draw.</summary>
    public void OnColorChoose(RawImage image)
    {
        if (!Choose(image)) return;
        _DrawOn?.SetNowDrawColor(image.Color);
    }

    public void onMaskShowTouch() { }

    bool Choose(RawImage image)
    {
        if (_touchImg != null) _touchImg.RaycastTarget = true;
        if (image.SceneObject == _lastChoose) return false;
        _lastChoose = image.SceneObject;
        return true;
    }
}
