using System.IO.Compression;
using System.Text;

namespace Pinwheel.Net;

/// <summary>
/// Reads a whole resource by URL, asynchronously: "http://" and "https://" URLs, "file://" URLs, plain paths, and
/// "jar:file://ARCHIVE!/ENTRY" (an entry of a ZIP archive such as an Android installation package, or a file
/// below ARCHIVE when that is an unpacked folder). Poll it once per frame or wait on it in a task; it is done, with
/// its bytes or an error text, on a frame after it started. Nothing is thrown into the frame: a missing file is
/// an error text. URLs are taken literally (no percent-decoding), as the engine builds them from plain paths.
/// Decoders for pictures and sounds read <see cref="Bytes"/>.
/// </summary>
public sealed class UrlReader : WaitCondition, IDisposable
{
    const string JarPrefix = "jar:file://";
    const string FilePrefix = "file://";

    WebRequest? _request;
    byte[] _bytes = [];
    bool _isDone;
    bool _disposed;

    UrlReader(string url) => Url = url;

    public string Url { get; }

    /// <summary>Starts reading <paramref name="url"/>. Call on the main thread of a running engine.</summary>
    public static UrlReader Read(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var engine = Engine.Current ?? throw new InvalidOperationException($"cannot read {url}: no engine runs on this thread");
        engine.CheckMainThread($"read {url}");
        var reader = new UrlReader(url);
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            reader._request = WebRequest.Get(url);
            reader._request.Send();
        }
        else
        {
            engine.RunOutside(reader.ReadLocal);
        }
        return reader;
    }

    public bool IsDone => _request?.IsDone ?? _isDone;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Why the read failed, or null (also while it runs).</summary>
    public string? Error => _request is { IsDone: true } request ? request.Error : LocalError;

    string? LocalError { get; set; }

    /// <summary>The content once done without error; empty otherwise.</summary>
    public byte[] Bytes => _request is { IsDone: true, Error: null } request ? request.Data : _bytes;

    /// <summary>The content as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            var bytes = Bytes.AsSpan();
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            return Encoding.UTF8.GetString(bytes);
        }
    }

    /// <summary>Releases the content; a read still running is stopped or its result dropped.</summary>
    public void Dispose()
    {
        _disposed = true;
        _request?.Dispose();
        _bytes = [];
    }

    // Worker thread: read, then hand the outcome to the main thread between frames.
    Action ReadLocal()
    {
        byte[] bytes = [];
        string? error = null;
        try
        {
            bytes = ReadLocalBytes(Url);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot read '{Url}': {Describe(e)}";
        }
        return () =>
        {
            if (_disposed) return;
            _bytes = bytes;
            LocalError = error;
            _isDone = true;
        };
    }

    static string Describe(Exception e) => e switch
    {
        FileNotFoundException { FileName: null } => e.Message,
        FileNotFoundException or DirectoryNotFoundException => "file not found",
        InvalidDataException => "not a readable archive (" + e.Message + ")",
        _ => e.Message,
    };

    static byte[] ReadLocalBytes(string url)
    {
        if (url.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase))
        {
            string rest = url[JarPrefix.Length..];
            int bang = rest.IndexOf("!/", StringComparison.Ordinal);
            if (bang < 0) throw new ArgumentException("a jar URL names its entry after \"!/\"");
            string archive = LocalPath(rest[..bang]), entry = rest[(bang + 2)..];
            if (Directory.Exists(archive)) return File.ReadAllBytes(Path.Combine(archive, entry));
            using var zip = ZipFile.OpenRead(archive);
            var found = zip.GetEntry(entry) ?? throw new FileNotFoundException($"no entry '{entry}' in '{archive}'");
            using var stream = found.Open();
            var bytes = new byte[found.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        string path = url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase) ? LocalPath(url[FilePrefix.Length..]) : url;
        return File.ReadAllBytes(path);
    }

    // "file:///C:/x" names C:/x on Windows; "file:///home/x" names /home/x elsewhere.
    static string LocalPath(string afterScheme) =>
        afterScheme.Length >= 3 && afterScheme[0] == '/' && afterScheme[2] == ':' && char.IsAsciiLetter(afterScheme[1])
            ? afterScheme[1..]
            : afterScheme;
}
