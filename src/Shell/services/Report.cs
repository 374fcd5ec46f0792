namespace Pinwheel.Shell;

/// <summary>
/// Reports every exception of the shell and the Lua logic (exception entries of the log: caught ones, Lua errors
/// with their tracebacks, and the process's unhandled ones) to the native SDK: an "exception" analytics event
/// and a custom exception record. With the SDK in test mode it shows each as a toast instead.
/// </summary>
public sealed class Report : Behaviour
{
    const int SentTraceLength = 99;

    readonly Dictionary<string, string> _info = new(StringComparer.Ordinal);
    bool _isTest;
    bool _subscribed;
    bool _reporting;
    Engine? _engine;

    protected override void OnStart()
    {
        _engine = SceneObject.Engine;
        _isTest = PluginManager.Instance.internalSDk.isTestMode();
        Log.InstallUnhandledExceptionHandlers();
        Log.EntryWritten += OnEntry;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Log.EntryWritten -= OnEntry;
        _subscribed = false;
    }

    void OnEntry(LogEntry entry)
    {
        if (entry.Level != LogLevel.Exception || _engine is not { } engine) return;
        string message = entry.Text;
        bool processFailure = false;
        foreach (string prefix in ProcessFailurePrefixes)
            if (message.StartsWith(prefix, StringComparison.Ordinal))
            {
                // The exception's own message, as a caught one has it.
                message = message[prefix.Length..];
                processFailure = true;
                break;
            }
        if (engine.IsMainThread) HandleLog(message, entry.StackTrace);
        // Other threads' entries are other engines' (tests run several), except the process's own failures,
        // which reach the native SDK from the main thread.
        else if (processFailure) engine.Post(() => HandleLog(message, entry.StackTrace));
    }

    // The contexts the log gives the process's unhandled exceptions.
    static readonly string[] ProcessFailurePrefixes = ["unhandled: ", "unobserved task: "];

    /// <summary>Reports one exception: its message ("Name: text") and stack trace.</summary>
    public void HandleLog(string message, string stackTrace)
    {
        // A failure while reporting is logged too: it must not report itself again.
        if (_reporting || IsDestroyed) return;
        _reporting = true;
        try
        {
            var hub = PluginManager.Instance;
            if (_isTest)
            {
                hub.internalSDk.makeToast(message + "\n" + stackTrace);
                return;
            }
            _info.Clear();
            _info["stackTrace"] = stackTrace.Length > SentTraceLength ? stackTrace[..SentTraceLength] : stackTrace;
            hub.analyticsPlugin.SendEvent("exception", _info);
            var (name, text) = Split(message);
            hub.internalSDk.RecordCustomException(name, text, stackTrace);
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>"Name: text" split at the first colon, both trimmed; "Exception" and the whole message without one.</summary>
    internal static (string Name, string Message) Split(string message)
    {
        int colon = message.IndexOf(':');
        return colon < 0 ? ("Exception", message) : (message[..colon].Trim(), message[(colon + 1)..].Trim());
    }
}
