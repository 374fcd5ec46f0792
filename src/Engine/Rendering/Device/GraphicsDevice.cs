namespace Pinwheel.Rendering;

/// <summary>
/// The device of the calling thread: the backend's once it has opened a window on this thread, a
/// headless one otherwise. GL is bound to one thread, so each thread has its own.
/// </summary>
public static class GraphicsDevice
{
    [ThreadStatic] static IGraphicsDevice? _current;

    public static IGraphicsDevice Current => _current ??= new HeadlessGraphicsDevice();

    /// <summary>Installs the device of this thread (a backend after opening its window; null goes back to headless).</summary>
    public static void Install(IGraphicsDevice? device)
    {
        _current = device;
        RenderContext.Reset();
    }
}
