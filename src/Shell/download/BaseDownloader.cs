namespace Pinwheel.Shell;

/// <summary>The family of downloads that fetch a whole body; a task waits on one until it has finished.</summary>
public abstract class BaseDownloader : WaitCondition, IDisposable
{
    protected bool _isError;

    public bool isError => _isError;

    public virtual void Dispose() { }
}

/// <summary>The family of downloads that stream to a file and report progress each frame.</summary>
public abstract class BaseCustomWebRequest : WaitCondition, IDisposable
{
    public Action<float>? OnProgress;
    protected bool _isError;

    public virtual bool IsError => _isError;
    public abstract float Progress { get; }
    public abstract void Dispose();
}

/// <summary>What every download does the same way: its request, and releasing what it holds.</summary>
static class Downloads
{
    /// <summary>A GET with content encoding off, so received lengths are file lengths, under the transfer limits.</summary>
    /// <param name="expectedBytes">The body's size when the caller knows it (a meta file, a block's share); 0 when not.</param>
    internal static WebRequest CreateRequest(string url, ReceiveHandler handler, long expectedBytes = 0)
    {
        var request = Limited(new WebRequest(url, handler), expectedBytes);
        request.SetRequestHeader("Accept-Encoding", "");
        return request;
    }

    /// <summary>
    /// The deployment's transfer limits on a request: connect and stall time-outs, and a body no longer than
    /// expected (the deployment's cap when no size is known).
    /// </summary>
    internal static WebRequest Limited(WebRequest request, long expectedBytes = 0)
    {
        var settings = DeploymentSettings.Current;
        request.ConnectTimeoutSeconds = settings.ConnectTimeoutSeconds;
        request.StallTimeoutSeconds = settings.StallTimeoutSeconds;
        request.MaxBodyBytes = expectedBytes > 0 ? expectedBytes : settings.MaxDownloadBytes;
        return request;
    }

    /// <summary>Closing and releasing after use must not fail the caller.</summary>
    internal static void Quietly(Action release)
    {
        try { release(); }
        catch (Exception) { }
    }

    /// <summary>Disposes what the field holds, errors ignored, and forgets it.</summary>
    internal static void Release<T>(ref T? held) where T : class, IDisposable
    {
        var h = held;
        held = null;
        if (h is not null) Quietly(h.Dispose);
    }
}
