using Pinwheel.Rendering;

namespace Pinwheel.Backends.Raylib.Tests;

/// <summary>Pictures of what GL tests drew, in "screenshots" beside the test assembly, for a person to look at.</summary>
static class Screenshots
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static void Save(RenderTexture target, string name)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        var copy = new Texture2D(target.Width, target.Height);
        copy.ReadPixels(new RectInt(0, 0, target.Width, target.Height), 0, 0);
        RenderTexture.Active = previous;
        // Blending leaves alpha below 1 where things overlap; the picture shows what a screen would.
        copy.SetPixels32(copy.GetPixels32().Select(c => c with { A = 255 }).ToArray());
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, name), copy.EncodeToPng());
        copy.Dispose();
    }
}
