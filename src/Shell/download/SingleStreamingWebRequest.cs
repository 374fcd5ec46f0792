using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Streams one body straight into a local file, reporting progress each frame. Only a 200 answer is a
/// success; the caller disposes before it looks at the file, so the file is complete and closed by then.
/// </summary>
public sealed class SingleStreamingWebRequest : BaseCustomWebRequest
{
    public const int BufferSize = 262144;

    FileStream? _fs;
    WebRequest? _request;
    readonly SingleStreamingDownloader _downloader;

    public SingleStreamingWebRequest(string webUrl, string localFile, int totalSize)
    {
        FileSystem.DeleteFile(localFile);
        _fs = FileSystem.CreateNew(localFile);
        _downloader = new SingleStreamingDownloader(_fs, new byte[BufferSize], totalSize);
        _request = Downloads.CreateRequest(webUrl, _downloader, totalSize);
        _request.Send();
    }

    /// <summary>A download into <paramref name="localFile"/> (its folder made), or null (logged) when the file cannot be created.</summary>
    public static SingleStreamingWebRequest? TryStart(string webUrl, string localFile, int totalSize)
    {
        try
        {
            FileSystem.CreateParentFolder(localFile);
            return new SingleStreamingWebRequest(webUrl, localFile, totalSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("SingleStreamingWebRequest: cannot write " + localFile + ": " + ex.Message);
            return null;
        }
    }

    public override float Progress => _downloader.Progress;

    public override bool KeepWaiting
    {
        get
        {
            OnProgress?.Invoke(Progress);
            var request = _request;
            if (request is null) return false;
            int status = request.StatusCode;
            if (!request.IsHttpError && status is 0 or 200)
            {
                if (!request.IsDone) return true;
                if (!request.IsTransportError) return false;
            }
            Log.Error("SingleStreamingWebRequest:" + status);
            Log.Error($"SingleStreamingWebRequest: {request.Url} failed after {request.ReceivedBytes} of {(request.ContentLength >= 0 ? request.ContentLength.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unknown")} bytes: {request.Error ?? "status " + status}");
            _isError = true;
            return false;
        }
    }

    public override void Dispose()
    {
        Downloads.Release(ref _fs);
        Downloads.Release(ref _request);
    }
}

/// <summary>Writes each chunk to the stream as it arrives; the response's announced length replaces the expected size.</summary>
public sealed class SingleStreamingDownloader : ReceiveHandler
{
    readonly FileStream _fs;
    int _total;
    int _receivedLen;

    public SingleStreamingDownloader(FileStream fs, byte[] buffer, int totalSize) : base(buffer)
    {
        _fs = fs;
        _total = totalSize;
    }

    public override float Progress => DownloadProgress.Of(_receivedLen, _total);
    public bool IsComplete => _total > 0 && _receivedLen >= _total;

    protected override void OnContentLength(long length) => _total = DownloadProgress.ToInt32(length);

    protected override bool OnData(byte[] data, int length)
    {
        if (data is null || length <= 0) return false;
        _fs.Write(data, 0, length);
        _receivedLen += length;
        return true;
    }

    protected override void OnComplete() => _receivedLen = _total;
}

/// <summary>The progress arithmetic shared by the streaming and ranged handlers.</summary>
static class DownloadProgress
{
    public static float Of(int received, int total) =>
        total == 0 ? 0f : received < total ? (float)received / total : 1f;

    public static int ToInt32(long length) => (int)Math.Clamp(length, 0, int.MaxValue);
}
