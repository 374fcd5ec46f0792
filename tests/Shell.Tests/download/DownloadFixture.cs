using System.Net;
using Pinwheel.ContentServer;

namespace Pinwheel.Tests.Shell.Download;

/// <summary>A content server over a temporary folder, an engine to poll downloads, and a place to write.</summary>
public sealed class DownloadFixture : IDisposable
{
    public readonly string ServedFolder = TempFolder("served");
    public readonly string LocalFolder = TempFolder("local");
    public readonly HeadlessHost Host = new(1.0 / 60);
    public readonly StaticContentServer Server;
    public readonly Poller Poller;

    public DownloadFixture()
    {
        Server = StaticContentServer.StartAsync(new ContentServerOptions { Root = ServedFolder }).GetAwaiter().GetResult();
        Poller = new SceneObject("poller").AddComponent<Poller>();
    }

    static string TempFolder(string what)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pinwheel-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    public string Url(string relative) => new Uri(Server.BaseUrl, relative).ToString();
    public string Local(string relative) => Path.Combine(LocalFolder, relative);

    /// <summary>Writes a served file of deterministic bytes.</summary>
    public byte[] Serve(string relative, int size, int seed = 1)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        var path = Path.Combine(ServedFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    /// <summary>Runs frames until the wait condition stops waiting, as a task polling it would.</summary>
    public void WaitFor(WaitCondition condition) => Host.RunUntilDelivered(() => !condition.KeepWaiting, TimeSpan.FromSeconds(20));

    public void RunUntil(Func<bool> condition) => Host.RunUntilDelivered(condition, TimeSpan.FromSeconds(20));

    public void Dispose()
    {
        Host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        foreach (var f in new[] { ServedFolder, LocalFolder })
            try { Directory.Delete(f, true); } catch (IOException) { }
    }
}

/// <summary>A behaviour to run test tasks on.</summary>
public sealed class Poller : Behaviour;

/// <summary>
/// A bare HTTP server for answers the content server would never give: no content length, a 206 to a
/// plain request, a 200 with the whole file to a ranged one.
/// </summary>
public sealed class OddHttpServer : IDisposable
{
    readonly HttpListener _listener;
    readonly Func<HttpListenerContext, Task> _answer;

    public OddHttpServer(Func<HttpListenerContext, Task> answer)
    {
        _answer = answer;
        // A port that was free a moment ago; another process may still take it first, so a failed start tries
        // again, with a new listener (a listener that failed to start is closed).
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
        _ = Task.Run(Serve);
    }

    static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public int Port { get; private set; }
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";
    public List<string?> Ranges { get; } = new();

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            lock (Ranges) Ranges.Add(context.Request.Headers["Range"]);
            try { await _answer(context); }
            catch (Exception) { }
            finally { try { context.Response.Close(); } catch (Exception) { } }
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); } catch (Exception) { }
        _listener.Close();
    }
}
