/*
 * Runs the picture comparison in temporary folders and checks both its verdict and the files it
 * leaves. The table test stores a flat 4x3 reference, compares one picture with it, then reads
 * back the actual and diff pictures that a failure writes. The second test starts without a
 * reference, accepts the written picture by renaming it, and compares again.
 */
using Pinwheel.Rendering;
using Xunit.Sdk;

namespace Pinwheel.Tests.Rendering;

/// <summary>The reference-picture comparison that the GL tests use, on pictures made here.</summary>
public class ReferenceImageFixtureTests
{
    /// <summary>
    /// Only red varies; green and blue are 0 and alpha is 255, so the distance between two flat
    /// pictures is the difference of their red values.
    /// </summary>
    static RgbaImage Flat(byte r, int width = 4, int height = 3) =>
        new(width, height, Enumerable.Range(0, width * height).SelectMany(_ => new[] { r, (byte)0, (byte)0, (byte)255 }).ToArray());

    static RgbaImage WithPixel(RgbaImage image, int x, int y, byte r)
    {
        // The array is cloned because the record copy made by "with" would otherwise share its
        // pixels with the source picture.
        var copy = (byte[])image.Rgba.Clone();
        copy[(y * image.Width + x) * 4] = r;
        return image with { Rgba = copy };
    }

    /// <summary>
    /// The reference is Flat(100), so with tolerance 2 red 102 is the last value to pass and 103
    /// fails on all 12 pixels.
    /// </summary>
    public static TheoryData<string, RgbaImage, int, int, string?> Cases => new()
    {
        { "the same picture", Flat(100), 0, 0, null },
        { "every pixel within the tolerance", Flat(102), 2, 0, null },
        { "one pixel off, one allowed", WithPixel(Flat(100), 3, 2, 200), 2, 1, null },
        { "one pixel off, none allowed", WithPixel(Flat(100), 3, 2, 200), 2, 0, "1 of 12 pixels differ by more than 2" },
        { "every pixel just past the tolerance", Flat(103), 2, 0, "12 of 12 pixels differ" },
        { "another size", Flat(100, 3, 3), 2, 0, "expected 4x3, got 3x3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_passes_within_tolerance_and_count_and_otherwise_leaves_its_actual_and_diff_beside_the_reference(
        string @case, RgbaImage actual, int tolerance, int allowed, string? failure)
    {
        // The label only names the case in test results.
        _ = @case;
        using var folder = new TempFolder();
        // This file is never created; its path just tells the comparison which folder holds
        // reference-images.
        string testFile = folder.File("SomeTests.cs");
        Directory.CreateDirectory(folder.File(ReferenceImage.Folder));
        File.WriteAllBytes(folder.File("reference-images/flat.png"), Flat(100).EncodePng());
        string actualPath = folder.File("reference-images/flat.actual.png"), diffPath = folder.File("reference-images/flat.diff.png");

        // Recording the exception lets passing and failing cases share one body.
        var thrown = Record.Exception(() => ReferenceImage.AssertMatches(actual, "flat", tolerance, allowed, testFile));

        if (failure is null)
        {
            Assert.Null(thrown);
            Assert.False(File.Exists(actualPath));
            return;
        }
        var error = Assert.IsType<FailException>(thrown);
        Assert.Contains(failure, error.Message);
        Assert.Contains(actualPath, error.Message);
        var written = PngCodec.Decode(File.ReadAllBytes(actualPath));
        Assert.Equal(actual.Rgba, written.Rgba);
        // The diff is checked only when both pictures have the same size.
        if (actual.Width != 4 || actual.Height != 3) return;
        Assert.Contains(diffPath, error.Message);
        var diff = new RgbaImage(4, 3, PngCodec.Decode(File.ReadAllBytes(diffPath)).Rgba);
        // Differing pixels are pure red; the rest a pale grey.
        Assert.Equal(new Color32(255, 0, 0, 255), diff.At(3, 2));
        // Only the single-pixel case leaves (0, 0) unchanged.
        if (failure.StartsWith("1 of")) Assert.True(diff.At(0, 0).G > 180, $"unchanged pixels are pale, got {diff.At(0, 0)}");
    }

    [Fact]
    public void A_missing_reference_fails_with_the_actual_picture_written_and_a_passing_run_removes_old_leftovers()
    {
        using var folder = new TempFolder();
        string testFile = folder.File("SomeTests.cs");

        var error = Assert.Throws<FailException>(() => ReferenceImage.AssertMatches(Flat(100), "new", testFile: testFile));
        Assert.Contains("there is no reference picture", error.Message);
        Assert.True(File.Exists(folder.File("reference-images/new.actual.png")));

        // Renaming the actual picture makes it the reference, so the next comparison matches.
        File.Move(folder.File("reference-images/new.actual.png"), folder.File("reference-images/new.png"));
        File.WriteAllText(folder.File("reference-images/new.diff.png"), "left from an earlier run");
        ReferenceImage.AssertMatches(Flat(100), "new", testFile: testFile);
        // The planted diff must be gone after the pass, leaving only the reference.
        Assert.Equal(["new.png"], Directory.GetFiles(folder.File("reference-images")).Select(Path.GetFileName));
    }
}
