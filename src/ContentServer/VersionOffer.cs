using System.Globalization;

namespace Pinwheel.ContentServer;

/// <summary>
/// The content version a server offers. An installation asks for the version folder its configuration names
/// ("android/test/1/…", its wrapVersion) and gets the files of the offered version there: that is how a new version
/// is published to installed apps, which never learn another folder's number. The tree keeps every version in its
/// own numbered folder; a request for any version folder of a platform and tree is answered from the offered one.
/// </summary>
/// <param name="Version">The offered version, or null for the newest version folder of the request's platform and tree.</param>
public sealed record VersionOffer(int? Version)
{
    public static VersionOffer Newest { get; } = new((int?)null);

    /// <summary>"newest" or a version number.</summary>
    /// <exception cref="FormatException">Neither.</exception>
    public static VersionOffer Parse(string text) =>
        text == "newest" ? Newest
        : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int version) ? new VersionOffer(version)
        : throw new FormatException($"the offered version is a whole number or \"newest\"; got \"{text}\"");

    /// <summary>The request path with its version folder replaced by the offered version's; other paths unchanged.</summary>
    /// <param name="root">The served folder, to find the newest version in.</param>
    public string Apply(string path, string root)
    {
        // "", platform, tree, version, the rest
        var parts = path.Split('/', 5);
        if (parts.Length < 5 || parts[0].Length != 0 || !IsPlainName(parts[1]) || !IsPlainName(parts[2]) || !IsNumber(parts[3])) return path;
        int? offered = Version ?? NewestIn(Path.Combine(root, parts[1], parts[2]));
        if (offered is null) return path;
        parts[3] = offered.Value.ToString(CultureInfo.InvariantCulture);
        return string.Join('/', parts);
    }

    /// <summary>The highest numbered folder of a platform's tree ("android/test"), or null when it has none.</summary>
    public static int? NewestIn(string treeFolder) =>
        !Directory.Exists(treeFolder) ? null
        : Directory.GetDirectories(treeFolder).Select(Path.GetFileName).Where(n => IsNumber(n!))
            .Select(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : (int?)null)
            .Max();

    // Only names that stay inside the folder they are looked up in.
    static bool IsPlainName(string segment) =>
        segment.Length > 0 && segment.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    static bool IsNumber(string segment) => segment.Length is > 0 and < 10 && segment.All(char.IsAsciiDigit);

    public override string ToString() => Version is { } v ? $"version {v}" : "the newest version";
}
