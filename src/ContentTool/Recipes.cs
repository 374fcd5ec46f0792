using System.Text.Json.Nodes;
using Pinwheel.Content;

namespace Pinwheel.ContentTool;

/// <summary>
/// Source files that are made at build time rather than stored: a picture recipe becomes a PNG, a tone recipe a
/// WAV and a lathe recipe a mesh, under the same name with the real ending, so the rest of the build (import settings included) sees the
/// made file. Made files are kept in a cache keyed by the recipe's bytes and this tool's build.
/// </summary>
public static class Recipes
{
    static readonly (string Suffix, string Ending, Func<JsonObject, string, byte[]> Render)[] Kinds =
    [
        (PictureRecipe.Suffix, ".png", PictureRecipe.Render),
        (ToneRecipe.Suffix, ".wav", ToneRecipe.Render),
        (LatheRecipe.Suffix, ".mesh.json", LatheRecipe.Render),
    ];

    static readonly string CacheFolder = Path.Combine(Path.GetTempPath(), "pinwheel-content-recipes",
        typeof(Recipes).Assembly.ManifestModule.ModuleVersionId.ToString("N"));

    /// <summary>The file as the build sees it: a recipe's made file, anything else unchanged.</summary>
    public static SourceFile Resolve(SourceFile file)
    {
        foreach (var (suffix, ending, render) in Kinds)
        {
            if (!file.OutputPath.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) || file.OutputPath.Length == suffix.Length) continue;
            byte[] recipe = File.ReadAllBytes(file.FullPath);
            string made = Path.Combine(CacheFolder, ContentDigest.OfBytes(recipe) + ending);
            if (!File.Exists(made))
            {
                var json = ContentSource.ParseJson(recipe, file.SourcePath) as JsonObject
                    ?? throw new ContentBuildException(file.SourcePath, "a recipe is one JSON object");
                byte[] bytes = render(json, file.SourcePath);
                Directory.CreateDirectory(CacheFolder);
                // Written aside and moved, so a parallel build never reads half a file.
                string partial = made + "." + Guid.NewGuid().ToString("N");
                File.WriteAllBytes(partial, bytes);
                File.Move(partial, made, overwrite: true);
            }
            return file with { FullPath = made, OutputPath = file.OutputPath[..^suffix.Length] + ending };
        }
        return file;
    }
}
