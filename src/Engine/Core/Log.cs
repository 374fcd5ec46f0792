using System.Diagnostics;
using System.Text;

namespace Pinwheel;

public enum LogLevel { Message, Warning, Error, Exception }

/// <summary>One line of the log. <see cref="StackTrace"/> is empty for plain messages.</summary>
public readonly record struct LogEntry(LogLevel Level, string Category, string Text, string StackTrace, int ThreadId)
{
    public override string ToString() => Category.Length == 0 ? $"[{Tag}] {Text}" : $"[{Tag}] {Category}: {Text}";

    string Tag => Level switch
    {
        LogLevel.Message => "I",
        LogLevel.Warning => "W",
        LogLevel.Error => "E",
        _ => "X",
    };
}

/// <summary>
/// The one log of the process: three levels plus exception entries, delivered to subscribers,
/// the console and any number of log files. Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<StreamWriter> FileSinks = new();
    static int _handlersInstalled;

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? EntryWritten;

    /// <summary>Entries below this level are not printed to the console (subscribers still get them).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Message;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Message(string text) => Write(LogLevel.Message, "", text, "");
    public static void Message(string category, string text) => Write(LogLevel.Message, category, text, "");
    public static void Warning(string text) => Write(LogLevel.Warning, "", text, Trace());
    public static void Warning(string category, string text) => Write(LogLevel.Warning, category, text, Trace());
    public static void Error(string text) => Write(LogLevel.Error, "", text, Trace());
    public static void Error(string category, string text) => Write(LogLevel.Error, category, text, Trace());

    /// <summary>An exception entry: the text is the exception's message (after the context, when given).</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        string text = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, "", text, exception.StackTrace ?? "");
    }

    /// <summary>An exception entry for errors that carry their own trace (a Lua traceback, say).</summary>
    public static void Exception(string text, string stackTrace) => Write(LogLevel.Exception, "", text, stackTrace);

    public static void AddFileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        lock (Gate) FileSinks.Add(writer);
    }

    public static void CloseFileSinks()
    {
        lock (Gate)
        {
            foreach (var w in FileSinks) w.Dispose();
            FileSinks.Clear();
        }
    }

    /// <summary>Turns unhandled exceptions of the process and of unobserved tasks into exception entries.</summary>
    public static void InstallUnhandledExceptionHandlers()
    {
        if (Interlocked.Exchange(ref _handlersInstalled, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Exception(ex, "unhandled");
        };
        System.Threading.Tasks.TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Exception(e.Exception, "unobserved task");
            e.SetObserved();
        };
    }

    /// <summary>Collects entries written while it lives; by default only those of the calling thread.</summary>
    public static LogCapture Capture(bool allThreads = false) => new(allThreads);

    static string Trace() => new StackTrace(2, false).ToString();

    static void Write(LogLevel level, string category, string text, string stackTrace)
    {
        var entry = new LogEntry(level, category, text, stackTrace, Environment.CurrentManagedThreadId);
        try
        {
            EntryWritten?.Invoke(entry);
        }
        catch (Exception ex)
        {
            // A broken subscriber must not take the log down with it.
            Console.Error.WriteLine($"[X] log subscriber failed: {ex.Message}");
        }
        lock (Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var stream = level >= LogLevel.Warning ? Console.Error : Console.Out;
                stream.WriteLine(entry.ToString());
                if (level == LogLevel.Exception && stackTrace.Length > 0) stream.WriteLine(stackTrace);
            }
            foreach (var w in FileSinks)
            {
                w.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry}");
                if (level == LogLevel.Exception && stackTrace.Length > 0) w.WriteLine(stackTrace);
            }
        }
    }
}

/// <summary>Entries collected by <see cref="Log.Capture"/>; dispose to stop collecting.</summary>
public sealed class LogCapture : IDisposable
{
    readonly int _threadId = Environment.CurrentManagedThreadId;
    readonly bool _allThreads;
    readonly List<LogEntry> _entries = new();

    internal LogCapture(bool allThreads)
    {
        _allThreads = allThreads;
        Log.EntryWritten += OnEntry;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Texts(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Text);

    public bool Contains(string fragment, LogLevel? level = null) => Texts(level).Any(t => t.Contains(fragment, StringComparison.Ordinal));

    void OnEntry(LogEntry e)
    {
        if (!_allThreads && e.ThreadId != _threadId) return;
        lock (_entries) _entries.Add(e);
    }

    public void Dispose() => Log.EntryWritten -= OnEntry;
}
