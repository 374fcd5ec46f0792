namespace Pinwheel.Rendering;

/// <summary>The application window a backend opens; its back buffer is where cameras without a target draw.</summary>
public interface IWindow : IDisposable
{
    string Title { get; set; }
    /// <summary>Size of the drawable area in pixels.</summary>
    int Width { get; }
    int Height { get; }
    void Resize(int width, int height);
    bool FullScreen { get; set; }
    /// <summary>True once the user asked to close the window (or <see cref="Close"/> was called).</summary>
    bool CloseRequested { get; }
    void Close();
    /// <summary>Shows the finished frame and collects the window's events.</summary>
    void Present();
}

/// <summary>The screen as the game sees it: the window of this thread, or a fixed-size headless screen.</summary>
public static class Screen
{
    [ThreadStatic] static IWindow? _window;

    public static IWindow? Window => _window;

    /// <summary>Installs the window of this thread (backends do this when they open one).</summary>
    public static void Install(IWindow? window) => _window = window;

    public static int Width => _window?.Width ?? GraphicsDevice.Current.BackBufferWidth;
    public static int Height => _window?.Height ?? GraphicsDevice.Current.BackBufferHeight;

    public static bool FullScreen
    {
        get => _window?.FullScreen ?? false;
        set { if (_window != null) _window.FullScreen = value; }
    }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (_window == null) return;
        _window.Resize(width, height);
        _window.FullScreen = fullScreen;
    }

    /// <summary>Reads the back buffer as it is now (before presenting) into a readable texture.</summary>
    public static Texture2D CaptureBackBuffer()
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = null;
        var texture = new Texture2D(Width, Height) { Name = "screenshot" };
        texture.ReadPixels(new RectInt(0, 0, Width, Height), 0, 0);
        RenderTexture.Active = previous;
        return texture;
    }
}
