using Pinwheel.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib;

/// <summary>Options of the window to open.</summary>
public sealed record WindowOptions(int Width = 1280, int Height = 720, string Title = "Pinwheel")
{
    /// <summary>Open without showing it (tests, screenshots).</summary>
    public bool Hidden { get; init; }
    public bool Resizable { get; init; } = true;
    public bool FullScreen { get; init; }
    public bool VSync { get; init; }
}

/// <summary>
/// The raylib window. Opening it makes the calling thread the GL thread: the graphics device and screen
/// of that thread become raylib's, and the JPEG decoder is registered.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    static int _openWindows;
    string _title;
    bool _closeRequested;

    RaylibWindow(WindowOptions options)
    {
        _title = options.Title;
        Device = new RaylibGraphicsDevice();
    }

    public RaylibGraphicsDevice Device { get; }

    /// <summary>False where a window cannot open: on Linux without an X or Wayland display.</summary>
    public static bool HasDisplay => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <exception cref="InvalidOperationException">A window is open already, or no display could be opened.</exception>
    public static RaylibWindow Open(WindowOptions options)
    {
        // Raylib crashes the process when it has no display to open on; say so instead.
        if (!HasDisplay)
            throw new InvalidOperationException("there is no display to open a window on (DISPLAY is not set): run under xvfb-run, or use --headless");
        if (Interlocked.Exchange(ref _openWindows, 1) == 1) throw new InvalidOperationException("a raylib window is already open in this process");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            _openWindows = 0;
            throw new InvalidOperationException("could not open a window (is there a display? run under xvfb-run for tests)");
        }
        // The game decides what Escape does.
        RL.SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow(options);
        if (options.FullScreen) window.FullScreen = true;
        GraphicsDevice.Install(window.Device);
        Screen.Install(window);
        return window;
    }

    public string Title
    {
        get => _title;
        set { _title = value; RL.SetWindowTitle(value); }
    }

    public bool IsFocused => RL.IsWindowFocused();
    public int Width => RL.GetRenderWidth();
    public int Height => RL.GetRenderHeight();

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        RL.SetWindowSize(width, height);
    }

    public bool FullScreen
    {
        get => RL.IsWindowFullscreen();
        set { if (value != RL.IsWindowFullscreen()) RL.ToggleFullscreen(); }
    }

    public bool CloseRequested => _closeRequested || RL.WindowShouldClose();

    public void Close() => _closeRequested = true;

    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        RL.PollInputEvents();
    }

    public void Dispose()
    {
        if (_openWindows == 0) return;
        Device.Dispose();
        GraphicsDevice.Install(null);
        Screen.Install(null);
        RL.CloseWindow();
        _openWindows = 0;
    }
}
