/*
 * Wraps one JSON object and hands out its values by key, checked for kind and size. The
 * constructor refuses keys outside the caller's list, and each typed getter either returns a valid
 * value or throws the exception built by Problem. An object nested in a recipe gets a reader of
 * its own, whose place name prefixes its messages.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pinwheel.ContentTool;

/// <summary>Reads the values of one object of a recipe file, with errors that name the file and the object.</summary>
public sealed class RecipeReader
{
    readonly JsonObject _json;

    public RecipeReader(JsonObject json, string sourcePath, string[] keys, string where = "")
    {
        _json = json;
        SourcePath = sourcePath;
        Where = where.Length == 0 ? "" : where + ": ";
        // Runs after the assignments because Problem reads SourcePath and Where. Keys must match
        // in exact case.
        foreach (var (key, _) in json)
            if (!keys.Contains(key)) throw Problem($"unknown key \"{key}\" (the keys are {string.Join(", ", keys)})");
    }

    public string SourcePath { get; }
    public string Where { get; }

    public ContentBuildException Problem(string text) => new(SourcePath, Where + text);

    public bool Has(string key) => _json.ContainsKey(key);

    /// <summary>
    /// Null for a missing key and also for a JSON null, although Has is true for the latter.
    /// </summary>
    public JsonNode? Node(string key) => _json[key];

    public float Float(string key, float fallback)
    {
        var node = _json[key];
        if (node is null) return fallback;
        return node.GetValueKind() == JsonValueKind.Number ? node.GetValue<float>() : throw Problem($"\"{key}\" is a number");
    }

    /// <summary>
    /// The fallback is returned without a range check. With no fallback, a missing key ends in the
    /// same error as 2.5 or a value outside min to max, both of which are inclusive.
    /// </summary>
    public int Int(string key, int min, int max, int? fallback = null)
    {
        var node = _json[key];
        if (node is null && fallback is { } f) return f;
        if (node?.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int value) && value >= min && value <= max) return value;
        throw Problem($"\"{key}\" is a whole number from {min} to {max}");
    }

    public string Text(string key, string fallback)
    {
        var node = _json[key];
        if (node is null) return fallback;
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : throw Problem($"\"{key}\" is a text");
    }

    public float[] Floats(string key, int count)
    {
        if (_json[key] is JsonArray a && a.Count == count && a.All(n => n?.GetValueKind() == JsonValueKind.Number))
            return a.Select(n => n!.GetValue<float>()).ToArray();
        throw Problem($"\"{key}\" is an array of {count} numbers");
    }

    public System.Numerics.Vector2[] Points(string key)
    {
        if (_json[key] is JsonArray a && a.Count >= 3 && a.All(p => p is JsonArray { Count: 2 } xy && xy.All(n => n?.GetValueKind() == JsonValueKind.Number)))
            return a.Select(p => new System.Numerics.Vector2(p![0]!.GetValue<float>(), p[1]!.GetValue<float>())).ToArray();
        throw Problem($"\"{key}\" is an array of at least 3 points [x, y]");
    }
}
