using System.Collections.Concurrent;

namespace Pinwheel.Net.Tests;

/// <summary>
/// Drives "frames" for transfer tests: each frame runs the work the network side posted since the last one, on
/// the test's thread. Waiting blocks on posted work (bounded), never on elapsed time.
/// </summary>
public sealed class NetworkFrames : IDisposable
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly SemaphoreSlim _signal = new(0);

    public NetworkFrames()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        MainThreadQueue.Use(Post);
    }

    public int MainThreadId { get; }

    public int FrameCount { get; private set; }

    private void Post(Action action)
    {
        _posted.Enqueue(action);
        _signal.Release();
    }

    public void RunFrame()
    {
        for (int pending = _posted.Count; pending > 0 && _posted.TryDequeue(out var action); pending--) action();
        FrameCount++;
    }

    /// <summary>Blocks until the network side posts work (bounded, 10 s), without running it.</summary>
    public bool WaitForPostedWork() => _signal.Wait(TimeSpan.FromSeconds(10));

    /// <summary>Runs frames as posted work arrives until <paramref name="condition"/> holds; false after 10 s without it.</summary>
    public bool RunUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_signal.Wait(left)) return condition();
            RunFrame();
        }
        return true;
    }

    public void Dispose() => MainThreadQueue.Use(null);
}

/// <summary>Remembers every call it gets, with the thread it came on.</summary>
public sealed class RecordingHandler(int bufferSize) : ReceiveHandler(new byte[bufferSize])
{
    public readonly List<string> Calls = [];
    public readonly MemoryStream Body = new();
    public readonly HashSet<int> Threads = [];
    public int LargestChunk;
    public Func<int, bool> Accept = _ => true;
    public bool Disposed;

    protected override void OnContentLength(long length)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Calls.Add($"length {length}");
    }

    protected override bool OnData(byte[] data, int length)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        if (Calls.Count == 0 || Calls[^1] != "data") Calls.Add("data");
        Body.Write(data, 0, length);
        LargestChunk = Math.Max(LargestChunk, length);
        return Accept(length);
    }

    protected override void OnComplete()
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Calls.Add("complete");
    }

    public override void Dispose()
    {
        Disposed = true;
        base.Dispose();
    }
}
