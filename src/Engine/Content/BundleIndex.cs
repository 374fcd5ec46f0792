using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pinwheel.Content;

/// <summary>
/// The index entry of an asset bundle ("bundle.json"): the bundle's own name and, for each asset, its name,
/// its type name, the archive entry holding its bytes and the type's settings.
/// </summary>
public sealed record BundleIndex
{
    public const string EntryName = "bundle.json";
    public const string CurrentFormat = "pinwheel-bundle/1";

    [JsonPropertyName("format")] public string Format { get; init; } = CurrentFormat;
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("assets")] public List<BundleIndexEntry> Assets { get; init; } = [];
}

public sealed record BundleIndexEntry
{
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("type")] public string Type { get; init; } = "";
    [JsonPropertyName("entry")] public string Entry { get; init; } = "";
    [JsonPropertyName("settings")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public JsonElement? Settings { get; init; }
}
