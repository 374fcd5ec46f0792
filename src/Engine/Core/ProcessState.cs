using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Rendering;

namespace Pinwheel;

/// <summary>
/// The engine's process-wide values (see "Ambient state" in the engine's README): the folders, the platform facts,
/// the preferences store, the sorting layers and the picture size limit. Tests start and end from these defaults.
/// </summary>
public static class ProcessState
{
    /// <summary>Every process-wide value of the engine back to its default; unsaved preferences are dropped.</summary>
    public static void Reset()
    {
        Folders.Reset();
        PlatformInfo.Reset();
        Preferences.Reset();
        SortingLayer.Reset();
        ImageLimits.Reset();
    }
}
