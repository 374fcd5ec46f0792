using Xunit;

namespace Pinwheel.Tests;

/// <summary>
/// Compares generated text with a checked-in file. On a difference the generated text is written beside it as
/// NAME.actual.EXT, which `scripts/update-references` then keeps; the test itself never writes the reference.
/// </summary>
public static class ReferenceText
{
    /// <param name="relativePath">The reference file, relative to the repository root.</param>
    /// <param name="testProject">The test project's folder name under tests/, for the command in the message.</param>
    public static void AssertMatches(string generated, string relativePath, string testProject)
    {
        string path = Path.Combine(Repository.Root, relativePath);
        string actualPath = Path.ChangeExtension(path, ".actual" + Path.GetExtension(path));
        File.Delete(actualPath);
        string current = File.Exists(path) ? File.ReadAllText(path) : "";
        if (current == generated) return;
        File.WriteAllText(actualPath, generated);
        Assert.Fail($"{path} is stale (the generated text is {actualPath}): run `scripts/update-references {testProject}` and commit it.");
    }
}

/// <summary>The checkout the tests run from.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pinwheel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Pinwheel.slnx above the test output");
    }
}
