using System.Numerics;
using System.Text.Json;
using Pinwheel.Rendering;

namespace Pinwheel.Content;

/// <summary>
/// "material": a shader reference plus property values, as JSON:
/// <code>
/// {"shader": {"$asset": "Glow"},
///  "properties": {"_Color": [1, 0.5, 0, 1], "_Strength": 2, "_MainTex": {"$asset": "icons", "$bundle": "mainapp/mainapp_comm.unity3d"}}}
/// </code>
/// References take the forms of templates ("$asset" with an optional "$bundle", by default the material's own;
/// "$builtin" for the engine's shaders such as "Pinwheel/Sprite" and for built-in resources). Values follow the
/// property's kind in the shader: a number (float, int, and the header's blend and cull names), four numbers
/// (vectors and colours), sixteen (a matrix, row by row) or a texture reference. A shader that cannot be found
/// fails the material; a property the shader lacks, a value that does not fit or a missing texture is reported
/// and leaves that property at the shader's default.
/// </summary>
public sealed class MaterialLoader : AssetLoader
{
    static readonly string[] Keys = ["shader", "properties"];
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public override string TypeName => AssetTypeNames.Material;
    public override Type AssetClass => typeof(Material);

    sealed record Description(JsonElement Shader, IReadOnlyList<(string Name, JsonElement Value)> Properties);

    public override object Decode(AssetData data)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(data.Bytes, Options);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"the material is not valid JSON (line {e.LineNumber + 1}): {e.Message.Split(" Path:")[0]}", e);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new ContentFormatException("a material is one JSON object");
        foreach (var property in root.EnumerateObject())
            if (!Keys.Contains(property.Name))
                throw new ContentFormatException($"unknown key \"{property.Name}\" (allowed: {string.Join(", ", Keys)})");
        if (!root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.Object)
            throw new ContentFormatException("a material names its shader: \"shader\": {\"$asset\": ...} or {\"$builtin\": ...}");
        var properties = new List<(string, JsonElement)>();
        if (root.TryGetProperty("properties", out var values))
        {
            if (values.ValueKind != JsonValueKind.Object) throw new ContentFormatException("\"properties\" is an object of property names and values");
            foreach (var value in values.EnumerateObject()) properties.Add((value.Name, value.Value));
        }
        return new Description(shader, properties);
    }

    public override object Create(object decoded, AssetData data)
    {
        var description = (Description)decoded;
        var references = new MaterialReferences(new AssetReferences(data.Library, data.BundleName, $"material \"{data.Name}\""));
        if (FieldValues.Convert(description.Shader, typeof(Shader), references, out var problem) is not Shader shader)
            throw new ContentFormatException($"its shader cannot be found: {problem ?? "no shader given"}");
        var material = new Material(shader) { Name = data.Name };
        foreach (var (name, value) in description.Properties)
        {
            string? failure = shader.Properties.FirstOrDefault(p => p.Name == name) is { } property
                ? Set(material, property, value, references)
                : $"the shader \"{shader.Name}\" has no such property";
            if (failure is not null)
                Log.Warning(ContentLibrary.LogCategory, $"{data.Source}: material \"{data.Name}\": property \"{name}\": {failure}; it keeps the shader's default");
        }
        return material;
    }

    // Sets one property from its JSON value; the problem when the value does not fit.
    static string? Set(Material material, ShaderProperty property, JsonElement value, IReferenceResolver references)
    {
        var type = property.Kind switch
        {
            ShaderPropertyKind.Float or ShaderPropertyKind.Int => typeof(float),
            ShaderPropertyKind.Vector => typeof(Vector4),
            ShaderPropertyKind.Matrix => typeof(Matrix4x4),
            _ => typeof(Texture),
        };
        var converted = FieldValues.Convert(value, type, references, out var problem);
        if (problem is not null) return problem;
        switch (converted)
        {
            case float number: material.SetFloat(property.Id, number); break;
            case Vector4 vector: material.SetVector(property.Id, vector); break;
            case Matrix4x4 matrix: material.SetMatrix(property.Id, matrix); break;
            default: material.SetTexture(property.Id, (Texture?)converted); break;
        }
        return null;
    }

    // A material refers to assets only; no objects.
    sealed class MaterialReferences(AssetReferences assets) : IReferenceResolver
    {
        public SceneObject? FindObject(string path) => null;
        public AssetReferences Assets => assets;
    }
}
