namespace Pinwheel.ContentTool;

/// <summary>A problem in the content source, naming the file at fault (relative to the source tree).</summary>
public sealed class ContentBuildException(string file, string problem) : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}
