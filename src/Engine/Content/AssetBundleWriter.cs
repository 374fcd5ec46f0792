using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>Writes one asset bundle: the index entry and one archive entry per asset, reproducibly.</summary>
public sealed class AssetBundleWriter
{
    readonly string _name;
    readonly SortedDictionary<string, (BundleIndexEntry Entry, byte[] Bytes)> _assets = new(StringComparer.Ordinal);

    /// <param name="name">The bundle's name as games open it, such as "mainapp/mainapp_comm.unity3d".</param>
    public AssetBundleWriter(string name) => _name = name;

    public IEnumerable<string> AssetNames => _assets.Keys;

    /// <param name="extension">The source file's extension with its dot (".png"), or "" when the name carries it.</param>
    public void Add(string assetName, string typeName, string extension, byte[] bytes, JsonElement? settings = null)
    {
        if (assetName.Length == 0 || assetName.Contains('/'))
            throw new ArgumentException($"an asset name must be non-empty and hold no \"/\": \"{assetName}\"");
        if (_assets.ContainsKey(assetName))
            throw new ArgumentException($"bundle \"{_name}\" already has an asset named \"{assetName}\"");
        var entry = new BundleIndexEntry
        {
            Name = assetName,
            Type = typeName,
            Entry = "assets/" + assetName + extension,
            Settings = settings,
        };
        _assets.Add(assetName, (entry, bytes));
    }

    public byte[] ToBytes()
    {
        var index = new BundleIndex { Name = _name, Assets = _assets.Values.Select(a => a.Entry).ToList() };
        var zip = new ReproducibleZip();
        zip.Add(BundleIndex.EntryName, JsonSerializer.SerializeToUtf8Bytes(index, ContentJson.Indented));
        foreach (var (entry, bytes) in _assets.Values) zip.Add(entry.Entry, bytes);
        return zip.ToBytes();
    }
}
