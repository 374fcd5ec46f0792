/*
 * Forwards analytics calls to the native adapter, and only on a mobile platform. Each method tests
 * OnDevice before it touches Adapter, so a desktop run never asks for the adapter instance. The
 * class keeps no state of its own, so an event sent off a device is dropped, not queued.
 */
using Pinwheel.Platform;
namespace Pinwheel.Shell;

/// <summary>Analytics events and sessions of the native SDK; on a desktop every operation does nothing.</summary>
public sealed class AnalyticsSDKScript
{
    static bool OnDevice => PlatformInfo.IsMobile;
    static ZVKAnalyticsAdapter Adapter => ZVKAnalyticsAdapter.Instance;

    public void StartSession(AnalyticsType types) { if (OnDevice) Adapter.StartSession((int)types); }
    public void StartAllSessions() { if (OnDevice) Adapter.StartAllSessions(); }
    public void EndSession() { if (OnDevice) Adapter.EndSession(); }
    public void SendEvent(string action, string label) { if (OnDevice) Adapter.SendEvent(action, label); }
    public void SendEvent(string category, string action, string label, long value) { if (OnDevice) Adapter.SendEvent(category, action, label, value); }
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> data) { if (OnDevice) Adapter.SendEventByMap(eventName, data); }
    public void SendScreenEvent(string screenName) { if (OnDevice) Adapter.SendScreenEvent(screenName); }
    public void SendSubAppName(string name) { if (OnDevice) Adapter.SendSubAppName(name); }
    public void SetDebugMode(bool bIsDebug) { if (OnDevice) Adapter.SetDebugMode(bIsDebug); }
    /// <summary>
    /// Off a device the answer is true without asking the adapter, so SetDebugMode(false) does not
    /// change it there.
    /// </summary>
    public bool GetDebugMode() => !OnDevice || Adapter.GetDebugMode();
    public void SetUserProperty(string key, string value) { if (OnDevice) Adapter.SetUserProperty(key, value); }
}
