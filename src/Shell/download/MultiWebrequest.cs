using Pinwheel.IO;

namespace Pinwheel.Shell;

/// <summary>
/// Downloads one file of known size as parallel byte ranges written into the same local file.
/// Block layout for S bytes in N blocks: B = S / N rounded up; block i starts at i × B and delivers B bytes,
/// the last S − B × (N − 1). When that would leave a block without a byte (5 bytes in 4 blocks), as many
/// blocks are used as can each deliver one; an empty file is one request without a range.
/// A server that ignores the range (a 200 answer, or a 206 whose Content-Range does not start at the
/// block's offset) fails the download instead of writing the file's beginning at every block's offset.
/// </summary>
public sealed class MultiWebrequest : BaseCustomWebRequest
{
    public const int BlockBufferSize = 65536;

    FileStream? _fs;
    List<WebRequest>? _requests = new();
    readonly List<MultiCustomDownloader> _downloaders = new();
    readonly int _blockCount;

    public MultiWebrequest(string webUrl, string localFile, int totalSize, int blockCount)
    {
        if (totalSize < 0) throw new ArgumentOutOfRangeException(nameof(totalSize), totalSize, "a file size is >= 0");
        if (blockCount < 1) throw new ArgumentOutOfRangeException(nameof(blockCount), blockCount, "at least one block");
        FileSystem.DeleteFile(localFile);
        _fs = FileSystem.CreateNew(localFile);

        var blocks = Layout(totalSize, blockCount);
        _blockCount = blocks.Count;
        foreach (var block in blocks)
        {
            var downloader = new MultiCustomDownloader(_fs, block.Start, block.Count, new byte[BlockBufferSize]);
            var request = Downloads.CreateRequest(webUrl, downloader, block.RangeEnd >= 0 ? block.RangeEnd - block.Start + 1 : 0);
            if (block.RangeEnd >= 0) request.SetRequestHeader("Range", $"bytes={block.Start}-{block.RangeEnd}");
            downloader.Watch(request, ranged: block.RangeEnd >= 0);
            _downloaders.Add(downloader);
            _requests.Add(request);
            request.Send();
        }
    }

    public int BlockCount => _blockCount;

    /// <summary>One block: its offset, the bytes it must deliver, and the end of the range it asks for (-1: no range).</summary>
    public readonly record struct Block(int Start, int Count, long RangeEnd);

    public static IReadOnlyList<Block> Layout(int size, int blockCount)
    {
        if (size == 0) return [new Block(0, 0, -1)];
        int n = Math.Min(blockCount, size);
        int b;
        while (true)
        {
            b = (int)Math.Ceiling((double)size / n);
            if (size - (long)b * (n - 1) >= 1) break;
            n--;
        }
        var blocks = new List<Block>(n);
        for (int i = 0; i < n; i++)
        {
            int start = i * b;
            bool last = i == n - 1;
            // A non-last block asks for the rest of the file and is cut off once its share has arrived.
            blocks.Add(new Block(start, last ? size - b * (n - 1) : b, last ? size - 1 : (long)b * n - 1));
        }
        return blocks;
    }

    /// <summary>The mean of the blocks' progress values.</summary>
    public override float Progress
    {
        get
        {
            if (_requests is null || _downloaders.Count == 0) return 1f;
            float sum = 0;
            foreach (var d in _downloaders) sum += d.Progress;
            return sum / _downloaders.Count;
        }
    }

    public override bool KeepWaiting
    {
        get
        {
            OnProgress?.Invoke(Progress);
            if (_requests is null) return false;
            for (int i = 0; i < _downloaders.Count; i++)
                if (_downloaders[i].IsComplete && !_requests[i].IsDone) _requests[i].Abort();
            for (int i = 0; i < _downloaders.Count; i++)
            {
                var downloader = _downloaders[i];
                if (downloader.IsComplete) continue;
                var request = _requests[i];
                if (downloader.RangeError is { } rangeError)
                    Log.Error("MultiWebRequest:" + rangeError);
                else if (!request.IsHttpError || request.Error == WebRequest.AbortedError)
                {
                    int status = request.StatusCode;
                    if (status is 0 or 200 or 206)
                    {
                        if (!request.IsDone) return true;
                        // Finished without its share: this block can no longer complete.
                        Log.Error("MultiWebRequest:" + status + "  " + (request.Error ?? "ended early"));
                    }
                    else Log.Error("MultiWebRequest:" + status);
                }
                else Log.Error("MultiWebRequest:" + request.Error + "  " + (downloader.IsComplete ? "True" : "False"));
                _isError = true;
                return false;
            }
            return false;
        }
    }

    public override void Dispose()
    {
        Downloads.Release(ref _fs);
        var requests = _requests;
        _requests = null;
        if (requests is not null)
            foreach (var r in requests) Downloads.Quietly(r.Dispose);
    }
}

/// <summary>The receive handler of one block: seeks to the block's next offset before every write.</summary>
public sealed class MultiCustomDownloader : ReceiveHandler
{
    readonly FileStream _fs;
    readonly int _total;
    int _receivedLen;
    int _start;
    bool _bodyComplete;
    WebRequest? _request;
    bool _ranged;
    readonly int _blockStart;

    public MultiCustomDownloader(FileStream fs, int start, int total, byte[] buffer) : base(buffer)
    {
        _fs = fs;
        _start = start;
        _blockStart = start;
        _total = total;
        Log.Message("   start:" + start + "  total:" + total);
    }

    public override float Progress => IsComplete ? 1f : DownloadProgress.Of(_receivedLen, _total);

    /// <summary>The block's share has arrived (an empty file's single request: its body is complete).</summary>
    public bool IsComplete => _total > 0 ? _receivedLen >= _total : _bodyComplete;

    /// <summary>Why the server's answer does not fit the range asked for, or null.</summary>
    public string? RangeError { get; private set; }

    internal void Watch(WebRequest request, bool ranged)
    {
        _request = request;
        _ranged = ranged;
    }

    protected override bool OnData(byte[] data, int length)
    {
        if (data is null || length <= 0) return false;
        if (_receivedLen == 0 && _ranged && _request is not null && !CheckRange(_request)) return false;
        int wanted = Math.Min(length, _total - _receivedLen);
        if (wanted > 0)
        {
            _fs.Seek(_start, SeekOrigin.Begin);
            _fs.Write(data, 0, wanted);
            _start += wanted;
            _receivedLen += wanted;
        }
        // Once the share is in, refusing the rest ends this block's transfer at once.
        return _receivedLen < _total;
    }

    bool CheckRange(WebRequest request)
    {
        if (request.StatusCode == 200)
            RangeError = $"the server ignored the range and answered 200 with the whole file (block at {_blockStart})";
        else if (request.StatusCode == 206 && !(request.GetResponseHeader("Content-Range") ?? "").StartsWith($"bytes {_blockStart}-", StringComparison.Ordinal))
            RangeError = $"the server answered the range for {_blockStart} with Content-Range '{request.GetResponseHeader("Content-Range")}'";
        return RangeError is null;
    }

    protected override void OnComplete()
    {
        // The body of an error answer is not this block's share; and a body that ended (a 204, or a 2xx cut short)
        // has not delivered the bytes it did not send: only what arrived counts.
        if (_request is { IsHttpError: true }) return;
        _bodyComplete = true;
    }
}
