using Pinwheel.Bridge;

namespace Pinwheel.Shell;

/// <summary>The calls into the analytics manager ("com.common.android.analyticscenter.AnalyticsManager").</summary>
public sealed class ZVKAnalyticsAdapter : ZVKAdapter
{
    static ZVKAnalyticsAdapter? _instance;

    public static ZVKAnalyticsAdapter Instance => _instance ??= new ZVKAnalyticsAdapter();

    ZVKAnalyticsAdapter() : base(new Dictionary<string, string>
    {
        [nameof(StartSession)] = "startSession",
        [nameof(StartAllSessions)] = "startAllSessions",
        [nameof(EndSession)] = "endSession",
        [nameof(SendEvent)] = "sendEvent",
        [nameof(SendEventByMap)] = "sendEventByMap",
        [nameof(SendScreenEvent)] = "sendScreenEvent",
        [nameof(SendSubAppName)] = "setSubAppName",
        [nameof(SetDebugMode)] = "setDebugMode",
        [nameof(GetDebugMode)] = "getDebugMode",
        [nameof(SetUserProperty)] = "setUserProperties",
    }) { }

    protected override JavaObject Manager() => AndroidHelper.getAnalyticsManagerAndroidObject();

    public void StartSession(int types) => Call(nameof(StartSession), types);
    public void StartAllSessions() => Call(nameof(StartAllSessions));
    public void EndSession() => Call(nameof(EndSession));
    public void SendEvent(string? action, string? label) => Call(nameof(SendEvent), action, label);
    public void SendEvent(string? category, string? action, string? label, long value) => Call(nameof(SendEvent), category, action, label, value);
    public void SendScreenEvent(string? screenName) => Call(nameof(SendScreenEvent), screenName);
    public void SendSubAppName(string? name) => Call(nameof(SendSubAppName), name);
    public void SetDebugMode(bool bIsDebug) => Call(nameof(SetDebugMode), bIsDebug);
    public bool GetDebugMode() => Call<bool>(nameof(GetDebugMode));
    public void SetUserProperty(string? key, string? value) => Call(nameof(SetUserProperty), key, value);

    /// <summary>
    /// Sends an event with a string map: builds a new java.util.HashMap through "put" by method ID, one entry at a
    /// time with two temporary Java strings that are released before the next entry, and passes it to "sendEventByMap".
    /// </summary>
    public void SendEventByMap(string? eventName, IReadOnlyDictionary<string, string> data)
    {
        using var map = new JavaObject(JavaStandardLibrary.HashMapClass);
        var put = map.GetRawClass().GetMethodID("put", JavaStandardLibrary.PutSignature);
        var args = new JavaValue[2];
        foreach (var (key, value) in data)
        {
            using var javaKey = JavaObject.NewString(key);
            using var javaValue = JavaObject.NewString(value ?? "");
            args[0] = javaKey;
            args[1] = javaValue;
            // put answers the entry's previous value, which nobody needs.
            map.CallObjectMethod(put, args)?.Dispose();
        }
        Call(nameof(SendEventByMap), eventName, map);
    }
}
