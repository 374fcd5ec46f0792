using System.Net;

namespace Pinwheel.ContentServer;

public sealed class ContentServerOptions
{
    /// <summary>The folder served as the server's root: a content tree such as "android/test/3/...".</summary>
    public required string Root { get; init; }

    /// <summary>Loopback unless told otherwise: the server is for a desktop, tests and demos.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port; the bound one is in <see cref="StaticContentServer.Port"/>.</summary>
    public int Port { get; init; }

    /// <summary>
    /// A socket already bound (see <see cref="StaticContentServer.BindLoopback"/>), which the server takes over instead
    /// of binding <see cref="Address"/> and <see cref="Port"/> itself: its address is known before the server starts,
    /// and connections made meanwhile wait in its queue.
    /// </summary>
    public System.Net.Sockets.Socket? BoundSocket { get; init; }

    /// <summary>How long clients may keep content files; lists and meta files ("*.txt") are always revalidated.</summary>
    public TimeSpan FileMaxAge { get; init; } = TimeSpan.FromHours(1);

    public IEnumerable<FaultRule> Faults { get; init; } = [];

    /// <summary>The version answered at every version folder; null serves each folder as it is (as nginx would).</summary>
    public VersionOffer? Offer { get; init; }

    /// <summary>Called with every request log entry, on the request's thread.</summary>
    public Action<RequestLogEntry>? OnRequest { get; init; }
}
