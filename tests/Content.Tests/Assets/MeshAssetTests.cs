using System.Numerics;
using System.Text.Json.Nodes;
using Pinwheel.ContentTool;
using Pinwheel.Rendering;
using Pinwheel.Tests;

namespace Pinwheel.Content.Tests.Assets;

/// <summary>Meshes as content: a lathe recipe turned into a mesh file at build time, built into a bundle and loaded back.</summary>
public sealed class MeshAssetTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    // A cone standing on its tip, widening to a rim, closed at the top.
    const string Top = """{"segments": 8, "profile": [[0, -1], [1, 0], [0.5, 0.5], [0, 0.6]]}""";

    [Fact]
    public void A_lathe_recipe_becomes_a_mesh_turned_about_y_with_outward_faces_and_coordinates_around_and_along()
    {
        ArtSource.Write(_folder);
        _folder.Write("src/mainapp/bundles/mainapp_art/top.lathe.json", Top);
        ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
        var bundle = AssetBundle.Open(File.ReadAllBytes(_folder["out/build/" + ArtSource.Art]), ContentLibrary.Of(_host.Engine), ArtSource.Art);

        var mesh = bundle.LoadAsset<Mesh>("top")!;
        Assert.Equal(("top", 4 * 9, 3 * 8 * 6), (mesh.Name, mesh.VertexCount, mesh.Triangles.Length));
        var (vertices, uv, normals) = (mesh.Vertices, mesh.UV, mesh.Normals);
        // Row by row up the profile; u once around with the seam's own column, v by length along the profile.
        Near.Equal(new Vector3(0, -1, 0), vertices[0], 1e-5f);
        Near.Equal(new Vector3(0, 0, -1), vertices[9], 1e-5f);                 // the rim starts in front (-z)
        Near.Equal(new Vector3(1, 0, 0), vertices[9 + 2], 1e-5f);              // a quarter round
        Assert.Equal(new Vector2(0, 0), uv[0]);
        Assert.Equal(new Vector2(1, 1), uv[^1]);
        float first = MathF.Sqrt(2), total = first + Vector2.Distance(new(1, 0), new(0.5f, 0.5f)) + Vector2.Distance(new(0.5f, 0.5f), new(0, 0.6f));
        Near.Equal(first / total, uv[9].Y, 1e-4f);
        Near.Equal(0.25f, uv[9 + 2].X, 1e-6f);
        // The stored normals point away from the axis where the model has girth, and the triangles face the same
        // way (the engine's front faces are the clockwise side, which its own normals point out of).
        mesh.RecalculateNormals();
        var faces = mesh.Normals;
        for (int i = 9; i < 27; i++)
        {
            var outward = new Vector3(vertices[i].X, 0, vertices[i].Z);
            Assert.True(Vector3.Dot(normals[i], outward) > 0, $"normal {i} points outwards");
            Assert.True(Vector3.Dot(faces[i], normals[i]) > 0.5f, $"faces at vertex {i} look the normal's way");
        }
    }

    [Theory]
    [InlineData("""{"profile": [[1, 0]]}""", "\"profile\" is an array of at least 2 points")]
    [InlineData("""{"profile": [[1, 0], [-1, 1]]}""", "profile point 2 has a negative radius")]
    [InlineData("""{"profile": [[1, 0], [1, 0]]}""", "the profile has no length")]
    [InlineData("""{"segments": 2, "profile": [[1, 0], [1, 1]]}""", "\"segments\" is a whole number from 3")]
    [InlineData("""{"profile": [[1, 0], [1, 1]], "sides": 4}""", "unknown key \"sides\"")]
    public void A_wrong_lathe_recipe_is_refused_naming_the_file_and_the_problem(string json, string problem)
    {
        var e = Assert.Throws<ContentBuildException>(() => LatheRecipe.Render((JsonObject)JsonNode.Parse(json)!, "art/x.lathe.json"));
        Assert.StartsWith("art/x.lathe.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("""{"vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 3]}""", "triangle index 3 (entry 2) is not one of the 3 vertices")]
    [InlineData("""{"vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "uv": [0, 0, 1, 0], "triangles": [0, 1, 2]}""", "\"uv\" has 2 entries for 3 vertices")]
    [InlineData("""{"vertices": [0, 0, 0, 1, 0, 0, 0, 1], "triangles": [0, 1, 2]}""", "not a multiple of 3")]
    [InlineData("""{"vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 1.5]}""", "triangle index 1.5")]
    [InlineData("""{"vertices": [], "faces": []}""", "unknown key \"faces\"")]
    [InlineData("""{"triangles": []}""", "a mesh has \"vertices\"")]
    public void A_mesh_file_that_does_not_fit_together_fails_the_build_naming_the_file(string json, string problem)
    {
        ArtSource.Write(_folder);
        _folder.Write("src/mainapp/bundles/mainapp_art/bad.mesh.json", json);
        var e = Assert.Throws<ContentBuildException>(() =>
            ContentBuilder.Build(_folder["src"], _folder["out"], new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent));
        Assert.Contains("bad.mesh.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_mesh_file_without_normals_gets_them_from_its_triangles()
    {
        var geometry = MeshLoader.Parse("""{"vertices": [0, 0, 0, 0, 1, 0, 1, 0, 0], "uv": [0, 0, 0, 1, 1, 0], "triangles": [0, 1, 2]}"""u8.ToArray());
        var mesh = (Mesh)new MeshLoader().Create(geometry, new AssetData("tri", "mesh", ".mesh.json", [], null, "test", null, ContentLibrary.Of(_host.Engine)));
        // Clockwise seen from -z: the face looks towards -z.
        Assert.All(mesh.Normals, n => Near.Equal(new Vector3(0, 0, -1), n, 1e-6f));
        Assert.Equal(new Vector2(0, 1), mesh.UV[1]);
    }
}
