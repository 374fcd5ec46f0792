/*
 * Runs nginx as a child process for benchmarks to compare against. Start picks a port, writes a
 * configuration into a fresh temporary folder, launches the process and polls until the port
 * accepts a connection. The caller owns the returned instance and must dispose it, which ends the
 * process and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pinwheel.Bench;

/// <summary>
/// nginx serving a folder on loopback, as the peer server beside our content server. It runs in the
/// foreground as one process of the current user, with its own configuration and logs in a temporary folder.
/// </summary>
public sealed class NginxServer : IDisposable
{
    readonly Process _process;
    readonly string _prefix;

    public Uri BaseUrl { get; }

    NginxServer(Process process, string prefix, Uri baseUrl) => (_process, _prefix, BaseUrl) = (process, prefix, baseUrl);

    /// <summary>Starts nginx on a free port, or returns null (after saying so) when it is missing or does not start.</summary>
    public static NginxServer? Start(string root)
    {
        if (Peers.Tool("nginx") is not { } nginx) return null;
        string prefix = Directory.CreateTempSubdirectory("pinwheel-bench-nginx-").FullName;
        int port = FreePort();
        // With two dollar signs, only doubled braces interpolate, so nginx's own single braces
        // stay literal. Daemon and master mode are off so that the started process is the server
        // itself: HasExited and Kill then act on it directly, with no worker left behind.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            error_log {{prefix}}/error.log;
            pid {{prefix}}/nginx.pid;
            events { worker_connections 1024; }
            http {
                access_log off;
                sendfile on;
                tcp_nopush on;
                keepalive_requests 100000;
                client_body_temp_path {{prefix}}/body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        var process = Process.Start(new ProcessStartInfo(nginx, ["-p", prefix, "-c", Path.Combine(prefix, "nginx.conf")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var server = new NginxServer(process, prefix, new Uri($"http://127.0.0.1:{port}/"));
        // Up to 100 tries with 50 ms sleeps give nginx about 5 seconds; an early exit ends the
        // wait at once.
        for (int i = 0; i < 100 && !process.HasExited; i++)
        {
            if (Listening(port)) return server;
            Thread.Sleep(50);
        }
        // The log must be read before Dispose, which deletes its folder.
        string why = File.Exists(Path.Combine(prefix, "error.log")) ? File.ReadAllText(Path.Combine(prefix, "error.log")).Trim() : "no log";
        Console.WriteLine($"!!! PEER MISSING: nginx did not start ({why}); its figures are NOT measured in this run");
        server.Dispose();
        return null;
    }

    static int FreePort()
    {
        // Port 0 lets the system choose an unused port; disposing the listener on return releases
        // it for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// A refused connection means not ready yet, so it gives false instead of throwing.
    /// </summary>
    static bool Listening(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        // Kill does not wait for the end, so this holds back the folder's deletion until nginx has
        // gone.
        _process.WaitForExit();
        _process.Dispose();
        Directory.Delete(_prefix, recursive: true);
    }
}
