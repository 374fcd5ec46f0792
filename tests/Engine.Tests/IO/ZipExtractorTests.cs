/*
 * Runs ZipExtractor on archives built on the fly and checks both the returned result and the files
 * on disk. Problems are reported through the result and the log, not by exceptions: a refused
 * entry is listed and skipped while the rest is extracted, but an unreadable archive makes the
 * whole extraction fail. Archives and target share one temporary root, which Dispose deletes with
 * its contents.
 */
using System.IO.Compression;
using Pinwheel.IO;

namespace Pinwheel.Tests.IO;

public class ZipExtractorTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pinwheel-unzip-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    string MakeArchive(params (string Name, string Text)[] entries)
    {
        var path = Path.Combine(_root, $"a{Guid.NewGuid():N}.zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var e = zip.CreateEntry(name);
            // A name ending in a slash is a folder entry and gets no content.
            if (name.EndsWith('/')) continue;
            // The writer is disposed at the end of each pass, which matters because an archive in
            // Create mode allows only one open entry stream at a time.
            using var w = new StreamWriter(e.Open());
            w.Write(text);
        }
        return path;
    }

    [Fact]
    public void Entries_land_in_their_folders_and_replace_what_was_there()
    {
        var target = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(target, "mainapp"));
        File.WriteAllText(Path.Combine(target, "mainapp", "a.txt"), "old");
        var zip = MakeArchive(("mainapp/", ""), ("mainapp/a.txt", "new"), ("mainapp/deep/b.txt", "b"), ("Android/Lua/Main.lua", "print(1)"));
        var result = ZipExtractor.Extract(zip, target);
        Assert.True(result.Succeeded);
        // Four entries go in, but the folder entry "mainapp/" is not counted, which leaves 3.
        Assert.Equal(3, result.Extracted);
        Assert.Equal("new", File.ReadAllText(Path.Combine(target, "mainapp", "a.txt")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(target, "mainapp", "deep", "b.txt")));
        Assert.True(File.Exists(Path.Combine(target, "Android", "Lua", "Main.lua")));
        // No "*.unzip" working file may remain beside the extracted ones.
        Assert.Empty(Directory.GetFiles(target, "*.unzip", SearchOption.AllDirectories));
    }

    [Fact]
    public void Entries_that_would_leave_the_folder_or_are_links_are_refused_and_the_rest_goes_on()
    {
        var target = Path.Combine(_root, "data");
        var zip = MakeArchive(("../escape.txt", "x"), ("/etc/rooted.txt", "x"), ("C:/drive.txt", "x"), ("a/../../up.txt", "x"), ("ok.txt", "fine"));
        // The archive is reopened to add the link, so it comes last, matching its place in the
        // Refused list below.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Update))
        {
            var link = archive.CreateEntry("link");
            // The Unix mode sits in the upper 16 bits of the attributes: 0xA000 marks a symbolic
            // link and 0x1FF grants all permissions (octal 777). The entry's text is the link's
            // target.
            link.ExternalAttributes = (0xA000 | 0x1FF) << 16;
            using var w = new StreamWriter(link.Open());
            w.Write("/etc/passwd");
        }
        using var log = Log.Capture();
        var result = ZipExtractor.Extract(zip, target);
        // Refused entries do not make the extraction a failure.
        Assert.True(result.Succeeded);
        Assert.Equal(["../escape.txt", "/etc/rooted.txt", "C:/drive.txt", "a/../../up.txt", "link"], result.Refused);
        Assert.Equal("fine", File.ReadAllText(Path.Combine(target, "ok.txt")));
        Assert.False(File.Exists(Path.Combine(_root, "escape.txt")));
        Assert.False(File.Exists(Path.Combine(_root, "up.txt")));
        Assert.Equal(5, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("refused archive entry")));
    }

    [Fact]
    public void A_corrupt_archive_fails_with_its_reason_and_changes_nothing()
    {
        var target = Path.Combine(_root, "data");
        var bad = Path.Combine(_root, "bad.zip");
        File.WriteAllText(bad, "this is not a zip");
        using var log = Log.Capture();
        var result = ZipExtractor.Extract(bad, target);
        Assert.False(result.Succeeded);
        Assert.NotNull(result.Error);
        // GetFileSystemEntries throws for a missing folder, so this also requires that the target
        // was created despite the failure.
        Assert.Empty(Directory.GetFileSystemEntries(target));
        Assert.True(log.Contains("bad.zip", LogLevel.Error));
        Assert.False(ZipExtractor.Extract(Path.Combine(_root, "missing.zip"), target).Succeeded);
    }
}
