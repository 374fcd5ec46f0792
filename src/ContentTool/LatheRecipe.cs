using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Pinwheel.ContentTool;

/// <summary>
/// A round model turned at build time from a recipe file "NAME.lathe.json", which becomes the mesh "NAME.mesh.json":
/// <code>
/// {"profile": [[radius, y], ...], "segments": 48}
/// </code>
/// The profile runs from the bottom of the model to its top in local units (a radius of 0 closes the model there)
/// and is turned about the y axis in segments steps. Texture coordinates: u once around (0 and 1 at the seam, which
/// has its own vertices), v along the profile by its length from 0 at the first point to 1 at the last. Normals
/// come from the profile, so the model is smooth across the seam; faces look outwards where the profile climbs.
/// </summary>
public static class LatheRecipe
{
    public const string Suffix = ".lathe.json";
    const int MaxSegments = 512;

    public static byte[] Render(JsonObject recipe, string sourcePath)
    {
        var reader = new RecipeReader(recipe, sourcePath, ["profile", "segments"]);
        int segments = reader.Int("segments", 3, MaxSegments, 32);
        var profile = Profile(reader);
        int rows = profile.Length, columns = segments + 1;
        if (rows * columns > Rendering.Mesh.MaxVertices)
            throw reader.Problem($"{rows} profile points × {columns} make more than {Rendering.Mesh.MaxVertices} vertices");

        var length = new float[rows];
        for (int k = 1; k < rows; k++) length[k] = length[k - 1] + Vector2.Distance(profile[k], profile[k - 1]);
        if (length[^1] <= 0) throw reader.Problem("the profile has no length");

        var vertices = new List<float>();
        var uv = new List<float>();
        var normals = new List<float>();
        for (int k = 0; k < rows; k++)
        {
            // The profile's normal in the (radius, y) plane: the tangent turned outwards.
            var tangent = profile[Math.Min(k + 1, rows - 1)] - profile[Math.Max(k - 1, 0)];
            var n = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            for (int j = 0; j < columns; j++)
            {
                double angle = 2 * Math.PI * j / segments - Math.PI / 2;
                float c = (float)Math.Cos(angle), s = (float)Math.Sin(angle);
                vertices.AddRange([profile[k].X * c, profile[k].Y, profile[k].X * s]);
                uv.AddRange([(float)j / segments, length[k] / length[^1]]);
                normals.AddRange([n.X * c, n.Y, n.X * s]);
            }
        }
        var triangles = new List<int>();
        for (int k = 0; k + 1 < rows; k++)
            for (int j = 0; j < segments; j++)
            {
                int a = k * columns + j, b = a + 1, d = a + columns, c = d + 1;
                // Clockwise as seen from outside: upper left, upper right, lower right; lower right, lower left, upper left.
                triangles.AddRange([d, c, b, b, a, d]);
            }
        return Write(vertices, uv, normals, triangles);
    }

    static Vector2[] Profile(RecipeReader reader)
    {
        if (reader.Node("profile") is not JsonArray a || a.Count < 2)
            throw reader.Problem("\"profile\" is an array of at least 2 points [radius, y]");
        var points = new Vector2[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonArray { Count: 2 } p || p.Any(n => n is not JsonValue v || !v.TryGetValue(out float _)))
                throw reader.Problem($"profile point {i + 1} is [radius, y]");
            points[i] = new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>());
            if (points[i].X < 0) throw reader.Problem($"profile point {i + 1} has a negative radius");
        }
        return points;
    }

    static byte[] Write(List<float> vertices, List<float> uv, List<float> normals, List<int> triangles)
    {
        static string Join(IEnumerable<float> values) => string.Join(",", values.Select(v => MathF.Round(v, 5).ToString("R", CultureInfo.InvariantCulture)));
        var text = new StringBuilder();
        text.Append("{\"vertices\":[").Append(Join(vertices)).Append("],\n\"uv\":[").Append(Join(uv))
            .Append("],\n\"normals\":[").Append(Join(normals)).Append("],\n\"triangles\":[")
            .Append(string.Join(",", triangles)).Append("]}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
