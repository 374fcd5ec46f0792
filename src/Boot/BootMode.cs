namespace Pinwheel.Boot;

/// <summary>How the app is started: the three differ only in their devices and in what they reset.</summary>
public enum BootMode
{
    /// <summary>The desktop window: the backend's devices, real frame time.</summary>
    Window,
    /// <summary>No window: the null devices, the same systems and the same frame as the window.</summary>
    Headless,
    /// <summary>Headless, with the process-wide state reset before the boot and again when the app is disposed.</summary>
    Test,
}
