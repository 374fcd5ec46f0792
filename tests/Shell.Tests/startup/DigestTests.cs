/*
 * Checks the MD5 helpers of Util: md5 for a text, md5file for one file and md5files for a list
 * handled as a job that a task can wait on. Texts are compared with fixed digests, files with the
 * platform's own MD5 or with md5file. A file that cannot be read gives an empty digest instead of
 * an exception, and the other files are not affected. TempFolder, at the end, supplies the files
 * for these and other tests.
 */
using System.Collections;
using System.Security.Cryptography;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

public class DigestTests
{
    /// <summary>
    /// The last case fixes the encoding: it has five characters but nine bytes in UTF-8, so another
    /// encoding would give another digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文 ü", "78c5b38abc7dde9c87b789abc0383a25")]
    public void md5_of_a_text_is_its_utf8_digest_in_lower_case_hex(string text, string digest) => Assert.Equal(digest, Util.md5(text));

    [Fact]
    public void md5_of_a_long_text_is_right_too() => Assert.Equal("7aaa7dec709fa4fa82f3746abfd80bdb", Util.md5(new string('a', 5000)));

    /// <summary>
    /// The sizes lie around the buffer's edge: 131073 leaves a single byte for a second read, and
    /// the largest is 24 full buffers and 7 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(131072)]            // exactly one read buffer
    [InlineData(131073)]
    [InlineData(3 * 1024 * 1024 + 7)]
    public void md5file_streams_files_of_every_size(int size)
    {
        using var folder = new TempFolder();
        var bytes = new byte[size];
        // The size is also the seed, so a failing case has the same bytes on the next run.
        new Random(size).NextBytes(bytes);
        string path = folder.Write("f.bin", bytes);
        string digest = Util.md5file(path);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), digest);
        Assert.Matches("^[0-9a-f]{32}$", digest);
    }

    [Fact]
    public void md5file_of_a_missing_or_locked_file_is_empty_with_a_log_line_and_the_next_file_is_right()
    {
        using var folder = new TempFolder();
        string locked = folder.Write("locked.bin", [1, 2, 3]);
        string good = folder.Write("good.bin", [4, 5, 6]);
        using var log = Log.Capture();
        Assert.Equal("", Util.md5file(Path.Combine(folder.Path, "missing.bin")));
        // FileShare.None makes a second open fail for as long as this stream lives.
        using (new FileStream(locked, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal("", Util.md5file(locked));
        var failures = log.Texts(LogLevel.Warning).ToArray();
        Assert.Equal(2, failures.Length);
        Assert.All(failures, line => Assert.StartsWith("md5file() fail, error:", line));
        // A right digest after two failures shows that nothing of them is carried over into the
        // next call.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(new byte[] { 4, 5, 6 })), Util.md5file(good));
    }

    [Fact]
    public void md5files_gives_each_files_digest_in_order_to_a_waiting_task_with_progress_up_to_one()
    {
        using var folder = new TempFolder();
        var random = new Random(3);
        var paths = Enumerable.Range(0, 300).Select(i =>
        {
            var bytes = new byte[random.Next(0, 40_000)];
            random.NextBytes(bytes);
            return folder.Write($"d{i % 7}/f{i}.bin", bytes);
        }).ToList();
        // The missing file goes into the middle, so its empty digest must keep place 150 and the
        // files after it must not move up.
        paths.Insert(150, Path.Combine(folder.Path, "missing.bin"));
        using var host = new HeadlessHost();
        var progress = new List<float>();
        IReadOnlyList<string>? digests = null;
        IEnumerator Check()
        {
            var job = Util.md5files(paths, progress.Add);
            // The task sleeps here until the job is done. Setting digests afterwards is what ends
            // the stepping loop below.
            yield return job;
            digests = job.Digests;
        }
        using var log = Log.Capture(allThreads: true);
        new SceneObject("checker").AddComponent<Checker>().StartTask(Check());
        // Tasks advance only when the host steps, so the wait does the stepping itself. The limit
        // of 30 seconds turns a job that hangs into a failure.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return digests != null; }, TimeSpan.FromSeconds(30)));

        // Hashing the same paths one by one gives the expected list, so a digest in the wrong
        // place shows up.
        Assert.Equal(paths.Select(Util.md5file), digests);
        Assert.Equal("", digests![150]);
        Assert.Equal(1f, progress[^1]);
        // Equal to its own sorted copy means that progress does not fall; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
    }

    sealed class Checker : Behaviour;
}

/// <summary>
/// A folder of its own for one test, created at once and deleted with its content on Dispose. The
/// random name keeps tests that run at the same time apart.
/// </summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pinwheel-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string Write(string name, byte[] bytes)
    {
        string path = System.IO.Path.Combine(Path, name);
        // The name may contain folders, as in "d3/f10.bin", so they are created first.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed, so the folder is
        // then left behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
