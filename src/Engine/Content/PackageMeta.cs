using System.Globalization;

namespace Pinwheel.Content;

/// <summary>A package meta file ("name.zip.txt"): the archive's digest, "|", and its size in bytes, on one line.</summary>
public readonly record struct PackageMeta(string Digest, long Size)
{
    public static PackageMeta Parse(string text)
    {
        var parts = text.Trim().Split('|');
        if (parts.Length != 2)
            throw new ContentFormatException($"a package meta file holds \"digest|size\"; found \"{text.Trim()}\"");
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long size))
            throw new ContentFormatException($"the size in a package meta file must be a decimal integer; found \"{parts[1]}\"");
        return new PackageMeta(parts[0], size);
    }

    public static PackageMeta OfFile(string path) => new(ContentDigest.OfFile(path), new FileInfo(path).Length);

    /// <summary>The file's text: no line break after it, so a strict integer parse of the size succeeds.</summary>
    public string Format() => Digest + "|" + Size.ToString(CultureInfo.InvariantCulture);
}
