using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Sizes the orthographic camera on its object so that a design width fills the screen's width at 100 pixels per
/// world unit (<see cref="FixType.FixWidth"/>); with <see cref="FixType.FixHeight"/> the camera is left alone. Sized on
/// creation and again whenever the window changes size.
/// </summary>
public class Native2dCamera2DSetting : Behaviour
{
    public enum FixType { FixWidth = 0, FixHeight = 1 }

    public int designWidth = 1920;
    public int designHeight = 1080;
    public FixType fixType = FixType.FixWidth;

    ScreenSizeWatch _screen;

    protected override void OnCreate()
    {
        _screen.Changed();
        Apply();
    }

    protected override void OnAfterUpdate()
    {
        if (_screen.Changed()) Apply();
    }

    /// <summary>(designWidth ÷ designHeight) ÷ (screen width ÷ screen height) × designHeight × 0.005.</summary>
    public static float OrthographicSizeFor(int designWidth, int designHeight, int screenWidth, int screenHeight) =>
        (float)designWidth / designHeight / ((float)screenWidth / screenHeight) * designHeight * 0.005f;

    void Apply()
    {
        if (fixType != FixType.FixWidth || SceneObject.GetComponent<Camera>() is not { } camera) return;
        camera.OrthographicSize = OrthographicSizeFor(designWidth, designHeight, Screen.Width, Screen.Height);
    }
}
