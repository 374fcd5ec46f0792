namespace Pinwheel.Net.Tests;

/// <summary>
/// A headless engine for transfer tests: frames run as posted work arrives (bounded in real time), since the
/// network works outside engine time.
/// </summary>
public sealed class NetworkFrames : IDisposable
{
    readonly HeadlessHost _host = new(1.0 / 60.0);

    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public Engine Engine => _host.Engine;

    public int FrameCount => _host.Engine.Time.FrameCount;

    public void RunFrame() => _host.Step();

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after 10 s of real time.</summary>
    public void RunUntil(Func<bool> condition) => _host.RunUntilDelivered(condition, TimeSpan.FromSeconds(10));

    /// <summary>Blocks until the network side posts work (bounded, 10 s), without running it.</summary>
    public bool WaitForPostedWork() => _host.Engine.WaitForPostedWork(TimeSpan.FromSeconds(10));

    public void Dispose() => _host.Dispose();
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
