using System.Text;
using System.Text.Json;
using Pinwheel.Bridge;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>A call that reached the stand-in: Java class, method, arguments (maps as string dictionaries) and the frame.</summary>
public sealed record SdkCall(string ClassName, string Method, IReadOnlyList<object?> Arguments, int Frame);

/// <summary>A native message the stand-in sent.</summary>
public sealed record SdkMessage(string Target, string Method, string Payload);

/// <summary>
/// The desktop's stand-in for the device SDK: the Java classes of the native SDK in the engine's Java-object
/// bridge, answering as a device would (settings decide how), sending native messages back on later frames, and
/// putting adverts, toasts and dialogs up as <see cref="Overlays"/> for the window to draw. Analytics events and
/// exceptions go to a JSON-lines file in the data folder. Every call is recorded in <see cref="Calls"/>.
/// </summary>
public sealed class DesktopSdk : EngineSystem
{
    public const string LogCategory = "NATIVESDK";
    /// <summary>Where a device's SDK sends its answers until the app names another object.</summary>
    public const string HubObject = "[PluginManager]";
    const int RecordLimit = 5000;

    readonly List<SdkCall> _calls = new();
    readonly List<SdkMessage> _sent = new();
    readonly List<Timer> _timers = new();
    StreamWriter? _eventLog;
    JavaBridge? _bridge;

    public DesktopSdk(DesktopSdkSettings settings, FolderLayout folders)
    {
        Settings = settings;
        Folders = folders;
    }

    /// <summary>Adds the stand-in (and, when missing, the Java-object bridge) to an engine.</summary>
    public static DesktopSdk Install(Engine engine, DesktopSdkSettings settings, FolderLayout folders)
    {
        if (engine.GetSystem<JavaBridge>() is null) engine.AddSystem(new JavaBridge());
        return engine.AddSystem(new DesktopSdk(settings, folders));
    }

    public DesktopSdkSettings Settings { get; }
    public FolderLayout Folders { get; }
    public SdkOverlays Overlays { get; } = new();

    /// <summary>The calls received, oldest first (the latest few thousand).</summary>
    public IReadOnlyList<SdkCall> Calls => _calls;

    /// <summary>The native messages sent, oldest first (the latest few thousand).</summary>
    public IReadOnlyList<SdkMessage> SentMessages => _sent;

    public JavaBridge Bridge => _bridge ?? throw new InvalidOperationException("the desktop SDK is not attached to an engine");

    internal InternalServices Internal { get; private set; } = null!;
    internal Adverts Ads { get; private set; } = null!;
    DeviceBasics _device = null!;

    /// <summary>The pictures the album was told about ("refreshDCIM"), oldest first.</summary>
    public IReadOnlyList<string> AlbumFiles => Internal.AlbumFiles;

    /// <summary>What the app last told the activity ("setCanShowAd").</summary>
    public bool CanShowInterstitialAd => _device.CanShowAd;

    /// <summary>The full path of the event log in the data folder.</summary>
    public string EventLogPath => SafePath.Combine(Folders.DataFolder, Settings.EventLogFile);

    /// <summary>Whether the device reports a network: the setting, else the engine's reachability.</summary>
    internal bool NetworkAvailable => Settings.NetworkAvailable ?? PlatformInfo.Reachability != InternetReachability.NotReachable;

    internal double Now => Engine.Time.RealtimeSinceStartup;

    protected override void OnAttach()
    {
        _bridge = Engine.GetSystem<JavaBridge>() ?? throw new InvalidOperationException("the desktop SDK needs the engine's JavaBridge: use DesktopSdk.Install");
        Internal = new InternalServices(this);
        Ads = new Adverts(this);
        new AnalyticsCenter(this);
        new MoreGames(this);
        new Permissions(this);
        _device = new DeviceBasics(this);
    }

    /// <summary>Tells the app it came back to the foreground (the window regained focus).</summary>
    public void AppWillEnterForeground() => Send("[GlobalManager]", "OnApplicationWillEnterForeground", "");

    public override void Update()
    {
        double now = Now;
        var due = _timers.Where(t => t.At <= now).ToList();
        // A timer that runs may cancel others that are due too.
        foreach (var timer in due)
        {
            if (timer.Cancelled) continue;
            _timers.Remove(timer);
            timer.Run();
        }
        Overlays.Expire(now);
    }

    // ---- for the managers ----

    /// <summary>Runs <paramref name="run"/> on the first frame at least <paramref name="seconds"/> of real time from now.</summary>
    internal void After(double seconds, object owner, Action run) => _timers.Add(new Timer(Now + seconds, owner, run));

    internal void CancelTimers(object owner)
    {
        foreach (var timer in _timers.Where(t => ReferenceEquals(t.Owner, owner))) timer.Cancelled = true;
        _timers.RemoveAll(t => t.Cancelled);
    }

    sealed class Timer(double at, object owner, Action run)
    {
        public double At { get; } = at;
        public object Owner { get; } = owner;
        public Action Run { get; } = run;
        public bool Cancelled { get; set; }
    }

    /// <summary>Sends a native message to the object a manager was told to report to.</summary>
    internal void Send(string? target, string method, string payload)
    {
        if (string.IsNullOrEmpty(target))
        {
            Log.Warning(LogCategory, $"{method} not sent: no scene object name was registered for it");
            return;
        }
        Keep(_sent, new SdkMessage(target, method, payload));
        Bridge.SendNativeMessage(target, method, payload);
    }

    /// <summary>A manager class with its singleton in the static field "instance".</summary>
    internal JavaClassDefinition DefineManager(string className, Action<JavaClassDefinition> methods)
    {
        var definition = new JavaClassDefinition(className);
        definition.StaticField("instance", JavaType.Class(className), definition.NewInstance());
        methods(definition);
        Bridge.DefineClass(definition);
        return definition;
    }

    /// <summary>Declares a method whose every call is recorded (and, with <paramref name="logged"/>, appended to the event log).</summary>
    internal void Method(JavaClassDefinition javaClass, string name, JavaType result, JavaParameter[] parameters, Func<object?[], object?> body, bool logged = false)
    {
        javaClass.Method(name, result, parameters, (_, args) =>
        {
            var call = new SdkCall(javaClass.Name, name, args.Select(Readable).ToArray(), Engine.Time.FrameCount);
            Keep(_calls, call);
            if (logged) AppendEvent(call, parameters);
            return body(args);
        });
    }

    internal void Method(JavaClassDefinition javaClass, string name, JavaType result, Func<object?[], object?> body, bool logged = false) =>
        Method(javaClass, name, result, [], body, logged);

    /// <summary>A void method.</summary>
    internal void Action(JavaClassDefinition javaClass, string name, JavaParameter[] parameters, Action<object?[]> body, bool logged = false) =>
        Method(javaClass, name, JavaType.Void, parameters, args => { body(args); return null; }, logged);

    /// <summary>
    /// Opens an http or https page with the settings' browser, the address passed as one argument and no shell in
    /// between; without a browser, or for any other kind of address, the address is only logged and toasted.
    /// </summary>
    internal void OpenWebPage(string? url)
    {
        bool web = Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
        if (web && Settings.Browser is { Length: > 0 } browser)
        {
            try
            {
                var start = new System.Diagnostics.ProcessStartInfo(browser) { UseShellExecute = false };
                start.ArgumentList.Add(uri!.AbsoluteUri);
                System.Diagnostics.Process.Start(start)?.Dispose();
                Log.Message(LogCategory, $"opened {uri.AbsoluteUri} with {browser}");
                return;
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning(LogCategory, $"{browser} cannot open pages here ({ex.Message})");
            }
        }
        Log.Message(LogCategory, web ? $"would open the page {url}" : $"not a web address, not opened: \"{url}\"");
        Toast("Would open " + url);
    }

    internal void Toast(string text) =>
        Overlays.Show(SdkOverlayKind.Toast, "", text, [], Now, Now + Settings.ToastSeconds);

    internal void Alert(string title, string text, Action<string>? onPress = null, params string[] buttons) =>
        Overlays.Show(SdkOverlayKind.Alert, title, text, buttons.Length == 0 ? ["OK"] : buttons, Now, onPress: onPress);

    static void Keep<T>(List<T> list, T item)
    {
        if (list.Count >= RecordLimit) list.RemoveRange(0, RecordLimit / 10);
        list.Add(item);
    }

    static object? Readable(object? value) => value is JavaInstance { Class.Name: JavaStandardLibrary.HashMapClass } map
        ? JavaStandardLibrary.MapEntries(map).ToDictionary(e => JavaStandardLibrary.TextOf(e.Key), e => e.Value is null ? null : JavaStandardLibrary.TextOf(e.Value))
        : value;

    void AppendEvent(SdkCall call, JavaParameter[] parameters)
    {
        try
        {
            if (_eventLog is null)
            {
                string path = EventLogPath;
                FileSystem.CreateParentFolder(path);
                _eventLog = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            var line = new Dictionary<string, object?>
            {
                ["time"] = DateTimeOffset.UtcNow.ToString("O"),
                ["manager"] = call.ClassName,
                ["method"] = call.Method,
                ["args"] = parameters.Select((p, i) => (p.Name, call.Arguments[i])).ToDictionary(a => a.Name, a => a.Item2),
            };
            _eventLog.WriteLine(JsonSerializer.Serialize(line));
        }
        catch (IOException ex)
        {
            Log.Warning(LogCategory, $"event log \"{Settings.EventLogFile}\" cannot be written: {ex.Message}");
        }
    }

    public override void Dispose()
    {
        _eventLog?.Dispose();
        _eventLog = null;
    }
}

/// <summary>Parameters of the stand-in's Java methods.</summary>
static class Param
{
    public static JavaParameter Text(string name) => new(name, JavaType.String);
    public static JavaParameter Int(string name) => new(name, JavaType.Int);
    public static JavaParameter Long(string name) => new(name, JavaType.Long);
    public static JavaParameter Bool(string name) => new(name, JavaType.Boolean);
    public static JavaParameter Map(string name) => new(name, JavaType.Class(JavaStandardLibrary.MapInterface));
}
