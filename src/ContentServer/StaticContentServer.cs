using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;

namespace Pinwheel.ContentServer;

/// <summary>
/// Serves a content tree as static files over HTTP (Kestrel): exact lengths, single byte ranges, ETags,
/// caching headers, no compression; logs every request and injects the faults it is given.
/// </summary>
public sealed class StaticContentServer : IAsyncDisposable
{
    const int KeptLogEntries = 10_000;
    static readonly TimeSpan DropGrace = TimeSpan.FromMilliseconds(100);

    readonly WebApplication _app;
    readonly ContentServerOptions _options;
    readonly ConcurrentQueue<RequestLogEntry> _log = new();
    readonly List<FaultRule> _faults;
    readonly RootConfinement _confinement;
    readonly object _answeringGate = new();
    int _answering;
    readonly string _root;
    volatile VersionOffer? _offer;

    StaticContentServer(WebApplication app, ContentServerOptions options, string root)
    {
        _app = app;
        _options = options;
        _faults = options.Faults.ToList();
        _confinement = new RootConfinement(root);
        _root = root;
        _offer = options.Offer;
    }

    /// <summary>The version answered at every version folder, or null for each folder as it is; can change while the server runs.</summary>
    public VersionOffer? Offer
    {
        get => _offer;
        set => _offer = value;
    }

    /// <summary>The server's address, ending with "/", such as "http://127.0.0.1:40123/".</summary>
    public Uri BaseUrl { get; private set; } = null!;

    public int Port => BaseUrl.Port;

    /// <summary>The latest requests, oldest first. A request is logged once its answer has been sent, which can be
    /// a moment after its client holds the whole body: see <see cref="RequestLogOnceAnswered"/>.</summary>
    public IReadOnlyList<RequestLogEntry> RequestLog => _log.ToArray();

    /// <summary>
    /// The request log once no request is being answered, so that every request whose answer a client has received
    /// is in it. Call it when the clients are done: a request the server holds or a client does not read keeps it waiting.
    /// </summary>
    /// <exception cref="TimeoutException">Requests are still being answered after <paramref name="patience"/>.</exception>
    public IReadOnlyList<RequestLogEntry> RequestLogOnceAnswered(TimeSpan patience)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        lock (_answeringGate)
        {
            while (_answering > 0)
            {
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero) throw new TimeoutException($"{_answering} request(s) still being answered after {patience.TotalSeconds:0.#} s");
                Monitor.Wait(_answeringGate, left);
            }
        }
        return RequestLog;
    }

    public static async Task<StaticContentServer> StartAsync(ContentServerOptions options)
    {
        string root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"the content root \"{root}\" does not exist");

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            if (options.BoundSocket is { LocalEndPoint: IPEndPoint bound }) k.Listen(bound);
            else k.Listen(options.Address, options.Port);
        });
        if (options.BoundSocket is { } socket) builder.WebHost.UseSockets(s => s.CreateBoundListenSocket = _ => socket);
        var app = builder.Build();
        var server = new StaticContentServer(app, options, root);
        server.Configure(root);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = new Uri(address.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>
    /// A listening socket on a free port of <paramref name="address"/> (loopback by default), for
    /// <see cref="ContentServerOptions.BoundSocket"/>: a server's address can be handed out before the server starts.
    /// </summary>
    public static Socket BindLoopback(IPAddress? address = null)
    {
        address ??= IPAddress.Loopback;
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Adds a fault while the server runs.</summary>
    public void AddFault(FaultRule rule)
    {
        lock (_faults) _faults.Add(rule);
    }

    public void ClearFaults()
    {
        lock (_faults) _faults.Clear();
    }

    void Configure(string root)
    {
        _app.Use(ServeRequest);
        _app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl =
                context.File.Name.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)
                    ? "no-cache"
                    : "public, max-age=" + ((long)_options.FileMaxAge.TotalSeconds).ToString(CultureInfo.InvariantCulture),
        });
    }

    async Task ServeRequest(HttpContext context, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        // The log and the faults keep the path the client asked for; the files come from the offered version.
        string target = context.Request.Path + context.Request.QueryString;
        var fault = FindFault(context.Request.Path.Value ?? "/");
        if (_offer is { } offer && context.Request.Path.Value is { } asked) context.Request.Path = offer.Apply(asked, _root);
        var tap = new ResponseBodyTap(context.Response.Body, fault?.DropAfterBytes, () => DropConnection(context));
        context.Response.Body = tap;
        lock (_answeringGate) _answering++;
        try
        {
            if (fault is { Delay: var delay } && delay > TimeSpan.Zero) await Task.Delay(delay, context.RequestAborted);
            if (fault is { Hold: true }) await fault.WaitForRelease(context.RequestAborted);
            if (IsHidden(context.Request.Path) || !_confinement.Allows(context.Request.Path.Value ?? "/"))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
            }
            else if (fault is { EndlessBody: true })
            {
                await SendEndlessBody(context);
            }
            else if (fault?.Status is { } status)
            {
                context.Response.StatusCode = status;
                context.Response.ContentLength = 0;
            }
            else
            {
                await next(context);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // The client went away, or a drop fault cut the body: nothing more to send.
        }
        finally
        {
            Record(new RequestLogEntry(DateTimeOffset.Now, context.Request.Method,
                target, context.Request.Headers.Range.FirstOrDefault(),
                context.Response.StatusCode, tap.Written, tap.Dropped, fault?.ToString(),
                Stopwatch.GetElapsedTime(started)));
            lock (_answeringGate)
                if (--_answering == 0) Monitor.PulseAll(_answeringGate);
        }
    }

    static async Task SendEndlessBody(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/octet-stream";
        var chunk = new byte[64 * 1024];
        while (!context.RequestAborted.IsCancellationRequested)
            await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
    }

    // Closes the sending side once the bytes already written have left, so the client reads the headers and the
    // partial body and then an early end of the stream, as when a real connection breaks mid-transfer. An abort
    // alone resets the connection and may take the queued bytes with it.
    static async Task DropConnection(HttpContext context)
    {
        await Task.Delay(DropGrace);
        try
        {
            context.Features.Get<IConnectionSocketFeature>()?.Socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        context.Abort();
    }

    // Dot folders (".git", editor state) sit beside content trees and are never content.
    static bool IsHidden(PathString path) =>
        (path.Value ?? "").Split('/').Any(segment => segment.StartsWith('.'));

    FaultRule? FindFault(string path)
    {
        lock (_faults) return _faults.FirstOrDefault(f => f.Matches(path) && f.TryFire());
    }

    void Record(RequestLogEntry entry)
    {
        _log.Enqueue(entry);
        while (_log.Count > KeptLogEntries) _log.TryDequeue(out _);
        _options.OnRequest?.Invoke(entry);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
