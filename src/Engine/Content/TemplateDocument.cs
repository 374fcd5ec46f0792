using System.Numerics;
using System.Text.Json;

namespace Pinwheel.Content;

/// <summary>
/// Object templates and scenes as JSON. A template is <c>{"format": "pinwheel-template/1", "root": NODE}</c>,
/// a scene <c>{"format": "pinwheel-scene/1", "name": "Menu", "objects": [NODE, ...]}</c>, and a node:
/// <code>
/// {"name": "Block", "active": true, "layer": 5, "tag": "Untagged",
///  "transform": {"position": [x, y, z], "rotation": [x, y, z] (degrees), "scale": [x, y, z]},
///  "components": [{"type": "Image", "enabled": true, "fields": {"color": [1, 1, 1, 1], ...}}],
///  "children": [NODE, ...]}
/// </code>
/// Field values follow the field's type: numbers, booleans, strings, arrays for vectors, colours and lists,
/// objects for nested records, enum names; <c>{"$ref": "Panel/Button"}</c> (with <c>"$component": "Type"</c>)
/// for an object or component of the same template by path from its root ("" is the root),
/// <c>{"$asset": "Name", "$bundle": "package/bundle.unity3d"}</c> for a bundle asset (the template's own bundle
/// when "$bundle" is left out) and <c>{"$builtin": "Folder/Name"}</c> for a built-in resource; either asset form
/// takes <c>"$subAsset": "up"</c> for one named part of the asset, such as a sprite of a sprite sheet.
/// </summary>
public static class TemplateDocument
{
    public const string TemplateFormat = "pinwheel-template/1";
    public const string SceneFormat = "pinwheel-scene/1";

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly string[] NodeKeys = ["name", "active", "layer", "tag", "transform", "components", "children"];
    static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    /// <summary>Reads a template; the message of the exception lists every problem with the path of its node.</summary>
    public static TemplateNode ParseTemplate(byte[] json, string name)
    {
        using var document = Open(json, name);
        var root = document.RootElement;
        var problems = new List<string>();
        CheckKeys(root, ["format", "root"], name, problems);
        ExpectFormat(root, TemplateFormat, name, problems);
        TemplateNode? node = root.TryGetProperty("root", out var rootNode) ? ReadNode(rootNode, "", problems) : null;
        if (node is null && problems.Count == 0) problems.Add("a template has a \"root\" object");
        return problems.Count == 0 ? node! : throw Problems(name, problems);
    }

    /// <summary>Reads a scene: its name and root objects.</summary>
    public static (string Name, IReadOnlyList<TemplateNode> Objects) ParseScene(byte[] json, string source)
    {
        using var document = Open(json, source);
        var root = document.RootElement;
        var problems = new List<string>();
        CheckKeys(root, ["format", "name", "objects"], source, problems);
        ExpectFormat(root, SceneFormat, source, problems);
        string sceneName = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (sceneName.Length == 0) problems.Add("a scene has a \"name\"");
        var objects = new List<TemplateNode>();
        if (root.TryGetProperty("objects", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) problems.Add("\"objects\" is an array of objects");
            else
                foreach (var item in list.EnumerateArray())
                    if (ReadNode(item, "", problems) is { } node) objects.Add(node);
        }
        return problems.Count == 0 ? (sceneName, objects) : throw Problems(source, problems);
    }

    static JsonDocument Open(byte[] json, string name)
    {
        try
        {
            var document = JsonDocument.Parse(json, Options);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
            document.Dispose();
            throw new ContentFormatException($"{name}: not a JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"{name}: not valid JSON (line {e.LineNumber + 1}): {e.Message.Split(" Path:")[0]}", e);
        }
    }

    static ContentFormatException Problems(string name, List<string> problems) => new($"{name}: {string.Join("; ", problems)}");

    static void ExpectFormat(JsonElement root, string format, string name, List<string> problems)
    {
        if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != format)
            problems.Add($"\"format\" must be \"{format}\"");
    }

    static void CheckKeys(JsonElement obj, string[] allowed, string where, List<string> problems)
    {
        foreach (var property in obj.EnumerateObject())
            if (!allowed.Contains(property.Name))
                problems.Add($"{where}: unknown key \"{property.Name}\" (allowed: {string.Join(", ", allowed)})");
    }

    static TemplateNode? ReadNode(JsonElement element, string parentPath, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{(parentPath.Length == 0 ? "an object" : parentPath + ": a child")} is not a JSON object");
            return null;
        }
        string name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (name.Length == 0 || name.Contains('/')) problems.Add($"{(parentPath.Length == 0 ? "an object" : "a child of " + parentPath)} needs a \"name\" without \"/\"");
        CheckKeys(element, NodeKeys, path, problems);

        var node = new TemplateNode { Name = name, Path = path };
        if (element.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = active.GetBoolean();
            else problems.Add($"{path}: \"active\" is true or false");
        }
        if (element.TryGetProperty("layer", out var layer))
        {
            if (layer.TryGetInt32(out int l) && l is >= 0 and <= 31) node.Layer = l;
            else problems.Add($"{path}: \"layer\" is a whole number from 0 to 31");
        }
        if (element.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) node.Tag = tag.GetString()!;
            else problems.Add($"{path}: \"tag\" is a string");
        }
        if (element.TryGetProperty("transform", out var transform)) ReadTransform(transform, node, problems);
        if (element.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) problems.Add($"{path}: \"components\" is an array");
            else foreach (var c in components.EnumerateArray()) ReadComponent(c, node, problems);
        }
        if (element.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) problems.Add($"{path}: \"children\" is an array");
            else
                foreach (var child in children.EnumerateArray())
                    if (ReadNode(child, path, problems) is { } childNode) node.Children.Add(childNode);
        }
        return node;
    }

    static void ReadTransform(JsonElement transform, TemplateNode node, List<string> problems)
    {
        if (transform.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{node.Path}: \"transform\" is an object");
            return;
        }
        CheckKeys(transform, TransformKeys, node.Path + " transform", problems);
        Vector3? Read(string key)
        {
            if (!transform.TryGetProperty(key, out var value)) return null;
            if (FieldValues.TryReadFloats(value, out var f) && f.Length is 2 or 3) return new Vector3(f[0], f[1], f.Length == 3 ? f[2] : 0);
            problems.Add($"{node.Path}: transform \"{key}\" is [x, y, z]");
            return null;
        }
        node.Position = Read("position");
        node.Rotation = Read("rotation");
        node.Scale = Read("scale");
    }

    static void ReadComponent(JsonElement element, TemplateNode node, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            problems.Add($"{node.Path}: a component is {{\"type\": \"Name\", \"fields\": {{...}}}}");
            return;
        }
        CheckKeys(element, ComponentKeys, $"{node.Path} {type.GetString()}", problems);
        var component = new TemplateComponent { Type = type.GetString()! };
        if (element.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = enabled.GetBoolean();
            else problems.Add($"{node.Path} {component.Type}: \"enabled\" is true or false");
        }
        if (element.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) problems.Add($"{node.Path} {component.Type}: \"fields\" is an object");
            else foreach (var field in fields.EnumerateObject()) component.Fields.Add((field.Name, field.Value.Clone()));
        }
        node.Components.Add(component);
    }
}

/// <summary>One scene object of a template or scene, as read.</summary>
public sealed class TemplateNode
{
    public string Name { get; init; } = "";
    /// <summary>Names from the template's root to this node, joined by "/".</summary>
    public string Path { get; init; } = "";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Vector3? Position { get; set; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<TemplateComponent> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];
}

public sealed class TemplateComponent
{
    public string Type { get; init; } = "";
    public bool? Enabled { get; set; }
    public List<(string Name, JsonElement Value)> Fields { get; } = [];
}
