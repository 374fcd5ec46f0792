/*
 * Starts a real nginx as a child process for tests to compare against. Start writes a
 * configuration for a free port, launches nginx and polls until the port accepts a connection,
 * trying up to three times. On success the process and its work folder belong to the returned
 * object, and Dispose ends both; after the last failure Start cleans up and throws with nginx's
 * own output.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pinwheel.Content.Tests.Server;

/// <summary>nginx serving a folder on a free loopback port, with its configuration and logs in a temporary folder.</summary>
sealed class NginxServer : IDisposable
{
    readonly Process _process;
    readonly TempFolder _work;

    NginxServer(Process process, TempFolder work, int port)
    {
        _process = process;
        _work = work;
        BaseUrl = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri BaseUrl { get; }

    public static NginxServer Start(string root)
    {
        var work = new TempFolder();
        // FreePort lets go of its port before nginx binds it, so another process can take it in
        // between; each attempt therefore picks a new port and rewrites the configuration.
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            // One process and no user switch, so a root test run can read its own temporary folders.
            work.Write("nginx.conf", $$"""
                daemon off;
                master_process off;
                pid {{work["nginx.pid"]}};
                error_log {{work["error.log"]}} warn;
                events { worker_connections 64; }
                http {
                    access_log {{work["access.log"]}};
                    client_body_temp_path {{work["body"]}};
                    proxy_temp_path {{work["proxy"]}};
                    fastcgi_temp_path {{work["fastcgi"]}};
                    uwsgi_temp_path {{work["uwsgi"]}};
                    scgi_temp_path {{work["scgi"]}};
                    types { text/plain txt; }
                    default_type application/octet-stream;
                    server {
                        listen 127.0.0.1:{{port}};
                        root {{root}};
                    }
                }
                """);
            // With daemon off, the process started here is nginx itself, so HasExited and Kill act
            // on the server.
            var process = Process.Start(new ProcessStartInfo("nginx", ["-p", work.Path, "-c", work["nginx.conf"]])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            if (WaitUntilListening(port, process)) return new NginxServer(process, work, port);
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            if (attempt == 3)
            {
                // The log lies in the work folder, so it is read before that folder is disposed.
                string log = File.Exists(work["error.log"]) ? File.ReadAllText(work["error.log"]) : "";
                work.Dispose();
                throw new InvalidOperationException("nginx did not start: " + process.StandardError.ReadToEnd() + log);
            }
        }
    }

    static int FreePort()
    {
        // Port 0 asks the system for an unused port; the number must be read while the listener is
        // still open.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static bool WaitUntilListening(int port, Process process)
    {
        // Makes up to 200 tries with 25 ms between them, about 5 seconds, and stops early if nginx
        // exits, for example over a bad configuration.
        for (int i = 0; i < 200 && !process.HasExited; i++)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(25);
            }
        }
        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        // Waits for the process to be gone before its work folder is removed.
        _process.WaitForExit();
        _process.Dispose();
        _work.Dispose();
    }
}
