namespace Pinwheel.Shell;

/// <summary>Fetches a whole body into memory; for the small files of a batch.</summary>
public sealed class SimpleDownload : BaseDownloader
{
    bool _isLoading;
    WebRequest? _request;

    /// <param name="OnProgress">Accepted and not used.</param>
    public SimpleDownload(string url, Action<float>? OnProgress = null)
    {
        _isLoading = true;
        _request = Downloads.CreateRequest(url, new MemoryReceiveHandler());
        _request.Send();
    }

    public bool IsLoading => _isLoading;

    /// <summary>What went wrong once finished with an error: the transport error or the status line, and the bytes received.</summary>
    public string Failure => _request is { } r ? $"{r.Error ?? "status " + r.StatusCode} ({r.ReceivedBytes} bytes received)" : "";

    /// <summary>The received body, once finished.</summary>
    public byte[] Data => _request?.Data ?? [];

    public override bool KeepWaiting
    {
        get
        {
            if (_request is null) return false;
            if (!_request.IsDone && !_request.IsHttpError) return true;
            if (_request.IsHttpError || _request.IsTransportError) _isError = true;
            _isLoading = false;
            return false;
        }
    }

    public override void Dispose() => Downloads.Release(ref _request);
}
