using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Pinwheel.Net.Tests;

/// <summary>
/// A Kestrel server on 127.0.0.1 (ephemeral port) with the answers the transfer tests need: bodies with and without
/// a length, in chunks, error statuses, a partial answer, a connection dropped mid-body, and answers that never end.
/// </summary>
public sealed class TestHttpServer : IAsyncDisposable
{
    readonly WebApplication _app;
    int _abortedRequests;
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _completedTags = new();

    public string BaseUrl { get; private set; } = "";

    /// <summary>Requests whose connection the client closed before the answer ended.</summary>
    public int AbortedRequests => Volatile.Read(ref _abortedRequests);

    /// <summary>Whether the "/bytes" answer asked for with "tag=<paramref name="tag"/>" was written to the end.</summary>
    public bool Completed(string tag) => _completedTags.ContainsKey(tag);

    public static byte PatternByte(long index) => (byte)(index * 7 % 251);

    public static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => PatternByte(i)).ToArray();

    TestHttpServer(WebApplication app) => _app = app;

    public string Url(string path) => BaseUrl + path;

    public static async Task<TestHttpServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new TestHttpServer(app);
        server.MapRoutes();
        await app.StartAsync();
        server.BaseUrl = app.Urls.First().TrimEnd('/');
        return server;
    }

    void MapRoutes()
    {
        // /bytes/N?chunk=C&length=false: N pattern bytes in writes of C bytes, each flushed.
        _app.MapGet("/bytes/{length:int}", async (HttpContext context, int length, int? chunk, bool? announce, string? tag) =>
        {
            if (announce ?? true) context.Response.ContentLength = length;
            await WritePatternAsync(context, 0, length, chunk ?? 65536);
            if (tag != null) _completedTags[tag] = true;
        });
        _app.MapGet("/status/{code:int}", async (HttpContext context, int code) =>
        {
            context.Response.StatusCode = code;
            await context.Response.WriteAsync($"status {code}");
        });
        _app.MapGet("/partial", async context =>
        {
            context.Response.StatusCode = StatusCodes.Status206PartialContent;
            context.Response.Headers.ContentRange = "bytes 0-9/100";
            context.Response.ContentLength = 10;
            await WritePatternAsync(context, 0, 10, 10);
        });
        // Announces a length, sends only part of it, then ends the answer (Kestrel closes the connection) or,
        // with abort=true, resets the connection.
        _app.MapGet("/drop/{sent:int}/{announced:int}", async (HttpContext context, int sent, int announced, bool? abort) =>
        {
            context.Response.ContentLength = announced;
            await WritePatternAsync(context, 0, sent, 4096);
            if (abort == true) context.Abort();
        });
        // Redirects to /bytes/1000 on the same server, by a relative address.
        _app.MapGet("/redirect-bytes", context =>
        {
            context.Response.StatusCode = StatusCodes.Status302Found;
            context.Response.Headers.Location = "/bytes/1000";
            return Task.CompletedTask;
        });
        // Redirects to a scheme the client does not follow.
        _app.MapGet("/redirect-ftp", context =>
        {
            context.Response.StatusCode = StatusCodes.Status302Found;
            context.Response.Headers.Location = "ftp://127.0.0.1/file.bin";
            return Task.CompletedTask;
        });
        // Never answers.
        _app.MapGet("/hang", context => WaitForAbortAsync(context));
        // Sends a little of a large body, then waits until the client goes away.
        _app.MapGet("/trickle", async context =>
        {
            context.Response.ContentLength = 1 << 20;
            await WritePatternAsync(context, 0, 1024, 1024);
            await WaitForAbortAsync(context);
        });
    }

    static async Task WritePatternAsync(HttpContext context, long start, long length, int chunk)
    {
        var buffer = new byte[Math.Min(chunk, Math.Max(1, length))];
        for (long offset = 0; offset < length; offset += buffer.Length)
        {
            int count = (int)Math.Min(buffer.Length, length - offset);
            for (int i = 0; i < count; i++) buffer[i] = PatternByte(start + offset + i);
            await context.Response.Body.WriteAsync(buffer.AsMemory(0, count));
            await context.Response.Body.FlushAsync();
        }
    }

    async Task WaitForAbortAsync(HttpContext context)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            Interlocked.Increment(ref _abortedRequests);
        }
    }

    /// <summary>Polls (bounded, 10 s) for something the server does on its own threads.</summary>
    public static bool Eventually(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(5);
        return condition();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
