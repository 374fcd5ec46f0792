using System.Net;

namespace Pinwheel.Net;

/// <summary>
/// The one HttpClient of the process, so connections are pooled across requests. No automatic decompression:
/// callers want the raw bytes and lengths the server sends. Time-outs and redirects are per request, not per client.
/// </summary>
static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        // Transfers follow redirects themselves, refusing those that leave http and https.
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
