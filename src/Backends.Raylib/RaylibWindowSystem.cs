using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib;

/// <summary>
/// Puts the window into the frame: a close request becomes an engine quit request, a new size becomes the
/// platform's screen size, focus changes reach every behaviour, and after the frame the back buffer is saved
/// when a screenshot was asked for, then shown.
/// </summary>
public sealed class RaylibWindowSystem(RaylibWindow window) : EngineSystem
{
    string? _screenshotPath;
    int _width, _height;
    bool? _focused;

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public RaylibWindow Window => window;
    public override int Order => SystemOrder.Present;

    /// <summary>Saves the back buffer as PNG at the end of this frame (folders are created).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Why the last requested screenshot could not be written; null when it was (or none was asked for).</summary>
    public string? ScreenshotFailure { get; private set; }

    public override void BeginFrame()
    {
        if (window.CloseRequested) Engine.RequestQuit();
        if (window.Width != _width || window.Height != _height)
        {
            (_width, _height) = (window.Width, window.Height);
            Platform.PlatformInfo.SetScreenSize(_width, _height);
        }
        bool focused = window.IsFocused;
        if (_focused is { } before && before != focused)
        {
            Engine.NotifyApplicationFocus(focused);
            FocusChanged?.Invoke(focused);
        }
        _focused = focused;
    }

    public override void EndFrame()
    {
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            var shot = Screen.CaptureBackBuffer();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.WriteAllBytes(path, shot.EncodeToPng());
                ScreenshotFailure = null;
                Log.Message("RENDER", $"screenshot saved to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ScreenshotFailure = $"'{path}' cannot be written: {e.Message}";
                Log.Error("RENDER", $"screenshot {ScreenshotFailure}");
            }
            finally
            {
                EngineObject.DestroyImmediate(shot);
            }
        }
        window.Present();
    }
}
