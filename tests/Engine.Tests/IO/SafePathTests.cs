/*
 * Checks that SafePath resolves a relative path in its text form and refuses one that ends outside
 * the base, with Combine throwing and TryCombine returning false for the same inputs.
 */
namespace Pinwheel.IO.Tests;

public sealed class SafePathTests
{
    const string Base = "/data/app";

    [Theory]
    [InlineData("a/b.txt", "/data/app/a/b.txt")]
    [InlineData("a\\b.txt", "/data/app/a/b.txt")]
    [InlineData("./a//b.txt", "/data/app/a/b.txt")]
    [InlineData("a/../b.txt", "/data/app/b.txt")]
    [InlineData("a/b/../../c", "/data/app/c")]
    [InlineData("..name/x", "/data/app/..name/x")]
    [InlineData("", "/data/app")]
    public void Paths_inside_the_base_are_joined(string relative, string expected)
    {
        Assert.Equal(expected, SafePath.Combine(Base, relative));
        Assert.True(SafePath.TryCombine(Base, relative, out var full));
        Assert.Equal(expected, full);
    }

    /// <summary>
    /// Climbing is judged by depth: in "a/../../x" the first ".." returns to the base and the
    /// second leaves it. Rooted, drive-prefixed and NUL-containing paths are refused too, on any
    /// platform.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("a\\..\\..\\x")]
    [InlineData("/etc/passwd")]
    [InlineData("\\server\\share")]
    [InlineData("C:/Windows/x")]
    [InlineData("c:x")]
    [InlineData("a\0b")]
    public void Paths_that_leave_the_base_are_refused(string relative)
    {
        var error = Assert.Throws<UnsafePathException>(() => SafePath.Combine(Base, relative));
        Assert.Contains(Base, error.Message);
        Assert.False(SafePath.TryCombine(Base, relative, out _));
    }
}
