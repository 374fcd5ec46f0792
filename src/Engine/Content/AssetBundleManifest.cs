using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pinwheel.Content;

/// <summary>
/// The dependencies of every bundle of one folder, by file name within that folder ("mainapp_comm.unity3d").
/// Stored as the asset "AssetBundleManifest" of the bundle named after the folder ("mainapp/mainapp").
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    readonly Dictionary<string, BundleDependencies> _bundles;

    AssetBundleManifest(IEnumerable<BundleDependencies> bundles)
    {
        _bundles = new Dictionary<string, BundleDependencies>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
            if (!_bundles.TryAdd(bundle.Name, bundle))
                throw new ContentFormatException($"the manifest lists the bundle \"{bundle.Name}\" twice");
    }

    /// <summary>Builds a manifest from each bundle's direct dependencies; the full lists are worked out here.</summary>
    public static AssetBundleManifest FromDirectDependencies(IReadOnlyDictionary<string, IReadOnlyList<string>> direct)
    {
        foreach (var (bundle, dependencies) in direct)
            foreach (var dependency in dependencies)
                if (!direct.ContainsKey(dependency))
                    throw new ArgumentException($"bundle \"{bundle}\" depends on \"{dependency}\", which is not a bundle of this folder");
        var records = direct.Keys.Order(StringComparer.Ordinal).Select(name => new BundleDependencies
        {
            Name = name,
            Dependencies = direct[name].Distinct().Order(StringComparer.Ordinal).ToList(),
            AllDependencies = AllDependenciesOf(name, direct),
        });
        return new AssetBundleManifest(records);
    }

    // Deepest first, so a loader that follows the list opens each bundle after what it needs.
    static List<string> AllDependenciesOf(string root, IReadOnlyDictionary<string, IReadOnlyList<string>> direct)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { root };
        void Visit(string bundle)
        {
            foreach (var dependency in direct[bundle].Distinct().Order(StringComparer.Ordinal))
            {
                if (!seen.Add(dependency)) continue;
                Visit(dependency);
                order.Add(dependency);
            }
        }
        Visit(root);
        return order;
    }

    public string[] GetAllAssetBundles() => _bundles.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The bundles this one names itself; empty for a bundle the manifest does not know.</summary>
    public string[] GetDirectDependencies(string bundle) =>
        _bundles.TryGetValue(bundle, out var b) ? b.Dependencies.ToArray() : [];

    /// <summary>Every bundle this one needs, directly or through others, deepest first.</summary>
    public string[] GetAllDependencies(string bundle) =>
        _bundles.TryGetValue(bundle, out var b) ? b.AllDependencies.ToArray() : [];

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(
        new ManifestDocument { Bundles = _bundles.Values.OrderBy(b => b.Name, StringComparer.Ordinal).ToList() },
        ContentJson.Indented);

    public static AssetBundleManifest FromJson(byte[] json)
    {
        ManifestDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<ManifestDocument>(json);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"the bundle manifest is not valid JSON: {e.Message}", e);
        }
        return new AssetBundleManifest(document?.Bundles ?? []);
    }

    sealed record ManifestDocument
    {
        [JsonPropertyName("bundles")] public List<BundleDependencies> Bundles { get; init; } = [];
    }

    sealed record BundleDependencies
    {
        [JsonPropertyName("name")] public string Name { get; init; } = "";
        [JsonPropertyName("dependencies")] public List<string> Dependencies { get; init; } = [];
        [JsonPropertyName("allDependencies")] public List<string> AllDependencies { get; init; } = [];
    }
}

public sealed class AssetBundleManifestLoader : AssetLoader
{
    public override string TypeName => AssetTypeNames.Manifest;
    public override Type AssetClass => typeof(AssetBundleManifest);
    public override object Decode(AssetData data) => AssetBundleManifest.FromJson(data.Bytes);
    public override object Create(object decoded, AssetData data) => decoded;
}
