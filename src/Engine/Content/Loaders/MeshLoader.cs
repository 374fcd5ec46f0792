using System.Numerics;
using System.Text.Json;
using Pinwheel.Rendering;

namespace Pinwheel.Content;

/// <summary>
/// "mesh": triangle geometry as JSON, flat arrays of numbers:
/// <code>
/// {"vertices": [x, y, z, ...], "uv": [u, v, ...], "normals": [x, y, z, ...], "triangles": [a, b, c, ...]}
/// </code>
/// Positions in local units; texture coordinates from the bottom left; triangles clockwise as seen from their front
/// (the engine's front faces). "uv" and "normals" are optional (normals are computed from the triangles when
/// missing); when given they have one entry per vertex.
/// </summary>
public sealed class MeshLoader : AssetLoader
{
    static readonly string[] Keys = ["vertices", "uv", "normals", "triangles"];

    public override string TypeName => AssetTypeNames.Mesh;
    public override Type AssetClass => typeof(Mesh);

    /// <summary>The geometry of a mesh file, checked whole.</summary>
    public sealed record Geometry(Vector3[] Vertices, Vector2[]? UV, Vector3[]? Normals, int[] Triangles);

    public override object Decode(AssetData data) => Parse(data.Bytes);

    public override object Create(object decoded, AssetData data)
    {
        var g = (Geometry)decoded;
        var mesh = new Mesh { Name = data.Name, Vertices = g.Vertices };
        if (g.UV != null) mesh.UV = g.UV;
        mesh.Triangles = g.Triangles;
        if (g.Normals != null) mesh.Normals = g.Normals;
        else mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <exception cref="ContentFormatException">The bytes are not a mesh file, or its arrays do not fit together.</exception>
    public static Geometry Parse(byte[] bytes)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"the mesh is not valid JSON (line {e.LineNumber + 1}): {e.Message.Split(" Path:")[0]}", e);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new ContentFormatException("a mesh is one JSON object");
        foreach (var property in root.EnumerateObject())
            if (!Keys.Contains(property.Name)) throw new ContentFormatException($"unknown key \"{property.Name}\" (allowed: {string.Join(", ", Keys)})");
        var positions = Numbers(root, "vertices", 3) ?? throw new ContentFormatException("a mesh has \"vertices\": [x, y, z, ...]");
        int count = positions.Length / 3;
        if (count > Mesh.MaxVertices) throw new ContentFormatException($"a mesh holds at most {Mesh.MaxVertices} vertices, not {count}");
        var uv = Numbers(root, "uv", 2);
        var normals = Numbers(root, "normals", 3);
        if (uv != null && uv.Length / 2 != count) throw new ContentFormatException($"\"uv\" has {uv.Length / 2} entries for {count} vertices");
        if (normals != null && normals.Length / 3 != count) throw new ContentFormatException($"\"normals\" has {normals.Length / 3} entries for {count} vertices");
        var triangles = Numbers(root, "triangles", 3) ?? throw new ContentFormatException("a mesh has \"triangles\": [a, b, c, ...]");
        var indices = new int[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            float t = triangles[i];
            if (t != MathF.Floor(t) || t < 0 || t >= count)
                throw new ContentFormatException($"triangle index {t} (entry {i}) is not one of the {count} vertices");
            indices[i] = (int)t;
        }
        return new Geometry(
            Enumerable.Range(0, count).Select(i => new Vector3(positions[3 * i], positions[3 * i + 1], positions[3 * i + 2])).ToArray(),
            uv == null ? null : Enumerable.Range(0, count).Select(i => new Vector2(uv[2 * i], uv[2 * i + 1])).ToArray(),
            normals == null ? null : Enumerable.Range(0, count).Select(i => new Vector3(normals[3 * i], normals[3 * i + 1], normals[3 * i + 2])).ToArray(),
            indices);
    }

    // A flat array of finite numbers whose length is a multiple of the group; null when the key is absent.
    static float[]? Numbers(JsonElement root, string key, int group)
    {
        if (!root.TryGetProperty(key, out var array)) return null;
        if (array.ValueKind != JsonValueKind.Array) throw new ContentFormatException($"\"{key}\" is an array of numbers");
        var values = new float[array.GetArrayLength()];
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
                throw new ContentFormatException($"\"{key}\" entry {i} is not a finite number");
            values[i++] = item.GetSingle();
        }
        if (values.Length % group != 0) throw new ContentFormatException($"\"{key}\" has {values.Length} numbers, not a multiple of {group}");
        return values;
    }
}
