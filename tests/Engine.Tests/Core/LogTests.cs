/*
 * Checks what the static Log passes on to captures and file sinks. One test writes an entry of
 * each kind, then compares the captured entries with the text in a temporary file. The other logs
 * from a second thread to tell a thread-bound capture from one for all threads.
 */
namespace Pinwheel.Tests.Core;

public class LogTests
{
    [Fact]
    public void Entries_reach_subscribers_and_log_files_with_level_category_and_trace()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pinwheel-log-{Guid.NewGuid():N}.txt");
        using var capture = Log.Capture();
        Log.AddFileSink(path);
        try
        {
            Log.Message("plain");
            Log.Warning("AUDIO", "no device");
            Log.Error("加载失败");
            try { throw new InvalidDataException("bad data"); }
            catch (Exception ex) { Log.Exception(ex, "loading"); }
        }
        finally
        {
            // Closed before the file is read back, and in a finally block so that a failed step
            // does not leave the sink attached to the shared log.
            Log.CloseFileSinks();
        }
        var e = capture.Entries;
        Assert.Equal([LogLevel.Message, LogLevel.Warning, LogLevel.Error, LogLevel.Exception], e.Select(x => x.Level));
        Assert.Equal("AUDIO", e[1].Category);
        Assert.Equal("", e[0].StackTrace);
        Assert.Contains(nameof(Entries_reach_subscribers_and_log_files_with_level_category_and_trace), e[2].StackTrace);
        Assert.Equal("loading: InvalidDataException: bad data", e[3].Text);
        var file = File.ReadAllText(path);
        Assert.Contains("[W] AUDIO: no device", file);
        Assert.Contains("[E] 加载失败", file);
        File.Delete(path);
    }

    [Fact]
    public void A_capture_sees_only_its_own_thread_unless_asked()
    {
        using var mine = Log.Capture();
        using var all = Log.Capture(allThreads: true);
        var t = new Thread(() => Log.Message("from a worker"));
        t.Start();
        // Join makes sure the message has been logged before either capture is checked.
        t.Join();
        Assert.False(mine.Contains("from a worker"));
        Assert.True(all.Contains("from a worker"));
    }
}
