/*
 * Accepts the app's analytics calls and leaves the recording to DesktopSdk, whose Action and
 * Method wrappers note each call and, with logged set, append it to the event log before the body
 * runs. That is why most bodies here are empty; the debug flag is the only state kept.
 */
using Pinwheel.Bridge;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>"com.common.android.analyticscenter.AnalyticsManager": every call is appended to the event log.</summary>
sealed class AnalyticsCenter
{
    public const string ClassName = "com.common.android.analyticscenter.AnalyticsManager";

    /// <summary>
    /// Starts from the TestMode setting and lives on through the lambdas below, which capture this
    /// object; DesktopSdk keeps no reference of its own.
    /// </summary>
    bool _debugMode;

    public AnalyticsCenter(DesktopSdk sdk)
    {
        _debugMode = sdk.Settings.TestMode;
        sdk.DefineManager(ClassName, c =>
        {
            sdk.Action(c, "startSession", [Param.Int("types")], _ => { }, logged: true);
            sdk.Action(c, "startAllSessions", [], _ => { }, logged: true);
            sdk.Action(c, "endSession", [], _ => { }, logged: true);
            sdk.Action(c, "sendEvent", [Param.Text("action"), Param.Text("label")], _ => { }, logged: true);
            sdk.Action(c, "sendEvent", [Param.Text("category"), Param.Text("action"), Param.Text("label"), Param.Long("value")], _ => { }, logged: true);
            sdk.Action(c, "sendEventByMap", [Param.Text("eventName"), Param.Map("data")], _ => { }, logged: true);
            sdk.Action(c, "sendScreenEvent", [Param.Text("screenName")], _ => { }, logged: true);
            sdk.Action(c, "setSubAppName", [Param.Text("name")], _ => { }, logged: true);
            sdk.Action(c, "setDebugMode", [Param.Bool("bIsDebug")], a => _debugMode = (bool)a[0]!, logged: true);
            // Stays out of the event log, as logged defaults to false, but is still recorded in
            // Calls.
            sdk.Method(c, "getDebugMode", JavaType.Boolean, _ => _debugMode);
            sdk.Action(c, "setUserProperties", [Param.Text("key"), Param.Text("value")], _ => { }, logged: true);
        });
    }
}
