using System.Net;

namespace Pinwheel.Net;

/// <summary>
/// The one HttpClient of the process, so connections are pooled across requests. No automatic decompression:
/// callers want the raw bytes and lengths the server sends. Time-outs are per request, not per client.
/// </summary>
internal static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 32,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
