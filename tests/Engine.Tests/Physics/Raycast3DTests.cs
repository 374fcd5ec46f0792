/*
 * Checks 3D raycasts against mesh, box and sphere colliders by comparing hits with answers worked
 * out by hand or by a plain search of the triangles. Each test opens a HeadlessHost, builds its
 * scene with the static helpers and then queries Physics3D.Current. The host comes first because
 * scene objects and queries are not handed one as an argument. Pixel-based tests send screen
 * points through a camera to get their rays, while the others build rays directly, mostly along +Z
 * from z -10.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Physics;

public class Raycast3DTests
{
    /// <summary>
    /// The object keeps its default pose. Tests that need another one set it afterwards through the
    /// returned collider's Transform, and later queries must follow that change.
    /// </summary>
    static MeshCollider MeshObject(string name, Mesh mesh)
    {
        var collider = new SceneObject(name).AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    // The headless screen is 1280 x 720.
    static Camera MakeCamera(Vector3 position, bool orthographic, float size = 3.6f, float fieldOfView = 60)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Only the position is set, so the camera looks along +Z and one at z -10 faces geometry
        // around z 0.
        camera.Transform.Position = position;
        (camera.Orthographic, camera.OrthographicSize, camera.FieldOfView) = (orthographic, size, fieldOfView);
        return camera;
    }

    // Half height 3.6 over 720 pixels: 100 pixels a unit, so the 400 x 200 quad spans x 440..840, y 260..460.
    static Camera QuadCamera() => MakeCamera(new Vector3(0, 0, -10), orthographic: true);

    /// <summary>
    /// The first two rows are exact corners, so the quad's border counts as a hit. For (490, 450)
    /// the sum is u = (490 - 440) / 400 = 0.125 and v = (450 - 260) / 200 = 0.95, with screen y
    /// growing upwards like v.
    /// </summary>
    [Theory]
    [InlineData(840, 460, 1, 1)]
    [InlineData(440, 260, 0, 0)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(740, 410, 0.75f, 0.75f)]
    [InlineData(839, 261, 0.9975f, 0.005f)]
    [InlineData(490, 450, 0.125f, 0.95f)]
    public void The_quad_gives_the_texture_coordinate_under_the_screen_point(float x, float y, float u, float v)
    {
        using var host = new HeadlessHost();
        var quad = MeshObject("quad", TestMeshes.Quad(400, 200));
        // A miss comes back as null, so reading Value also fails the test when nothing is hit.
        var hit = Physics3D.Current.Raycast(QuadCamera().ScreenPointToRay(new Vector3(x, y, 0)))!.Value;
        Near.Equal(new Vector2(u, v), hit.TextureCoord, 1e-4f);
        Assert.Same(quad, hit.Collider);
        Assert.Equal(10 - 0.3f, hit.Distance, 3); // from the near plane
        Near.Equal(new Vector3((x - 640) / 100, (y - 360) / 100, 0), hit.Point, 1e-3f);
        Near.Equal(-Vector3.UnitZ, hit.Normal, 1e-4f);
        // The centre point lies on the diagonal shared by the quad's two triangles, where either
        // index is a right answer, hence a range.
        Assert.InRange(hit.TriangleIndex, 0, 1);
        Assert.Equal(1, hit.BarycentricCoordinate.X + hit.BarycentricCoordinate.Y + hit.BarycentricCoordinate.Z, 4);
    }

    /// <summary>
    /// Each row is one pixel, or 0.01 units, outside a different side of the quad.
    /// </summary>
    [Theory]
    [InlineData(841, 360)]
    [InlineData(439, 360)]
    [InlineData(640, 259)]
    [InlineData(640, 461)]
    public void A_screen_point_just_off_the_quad_misses(float x, float y)
    {
        using var host = new HeadlessHost();
        MeshObject("quad", TestMeshes.Quad(400, 200));
        Assert.Null(Physics3D.Current.Raycast(QuadCamera().ScreenPointToRay(new Vector3(x, y, 0))));
    }

    [Fact]
    public void Mesh_hits_follow_the_objects_transform_and_only_fronts_count_unless_back_faces_are_asked_for()
    {
        using var host = new HeadlessHost();
        var quad = MeshObject("quad", TestMeshes.Quad(400, 200));
        quad.Transform.LocalPosition = new Vector3(1, 0, 5);
        quad.Transform.LocalScale = new Vector3(0.5f, 2, 1);
        var physics = Physics3D.Current;

        // x 0..2 maps to u 0..1; y -2..2 to v 0..1.
        var hit = physics.Raycast(new Ray(new Vector3(1.5f, 1, -10), Vector3.UnitZ))!.Value;
        Near.Equal(new Vector2(0.75f, 0.75f), hit.TextureCoord, 1e-4f);
        // From z -10 to the quad at z 5 is 15 units, so the limit of 14.9 on the next line must
        // turn the same ray into a miss.
        Assert.Equal(15, hit.Distance, 4);
        Assert.Null(physics.Raycast(new Ray(new Vector3(1.5f, 1, -10), Vector3.UnitZ), 14.9f));

        // Turned round, the quad shows its back to the camera.
        quad.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // The half turn swaps left and right about x = 1: world x 0.5 is local x 1 on a quad that
        // runs from -2 to 2, which gives u = 3 / 4 again.
        var ray = new Ray(new Vector3(0.5f, 1, -10), Vector3.UnitZ);
        Assert.Null(physics.Raycast(ray));
        physics.QueriesHitBackfaces = true;
        hit = physics.Raycast(ray)!.Value;
        Near.Equal(new Vector2(0.75f, 0.75f), hit.TextureCoord, 1e-4f);
        // The normal stays that of the front face. It points along the ray here and is not flipped
        // to face the ray's origin.
        Near.Equal(Vector3.UnitZ, hit.Normal, 1e-4f);

        // A mirroring scale turns the fronts round too.
        physics.QueriesHitBackfaces = false;
        quad.Transform.LocalEulerAngles = Vector3.Zero;
        // The quad still covers x 0..2, so the miss can only come from the reversed winding and
        // not from the ray passing beside it.
        quad.Transform.LocalScale = new Vector3(-0.5f, 2, 1);
        Assert.Null(physics.Raycast(new Ray(new Vector3(0.5f, 1, -10), Vector3.UnitZ)));
    }

    /// <summary>
    /// At 10 units and 60 degrees, half the view height is 10 * tan(30) = 5.77 units, so the whole
    /// grid, which reaches 5.12, is on screen.
    /// </summary>
    static Camera GridCamera() => MakeCamera(new Vector3(0, 0, -10), orthographic: false);

    /// <summary>
    /// The grid runs from -5.12 to 5.12 on both axes. The point (1.3, -2.7) therefore has u = 6.42
    /// / 10.24 = 0.627 and v = 2.42 / 10.24 = 0.236.
    /// </summary>
    public static TheoryData<float, float> GridWorldPoints => new()
    {
        { 0, 0 }, { 5.12f, 5.12f }, { -5.12f, -5.12f }, { 1.3f, -2.7f }, { -4.9f, 0.256f }, { 5.1f, -5.1f },
    };

    [Theory]
    [MemberData(nameof(GridWorldPoints))]
    public void The_default_grid_gives_the_texture_coordinate_of_the_point_under_the_finger(float worldX, float worldY)
    {
        using var host = new HeadlessHost();
        MeshObject("grid", TestMeshes.Grid());
        var camera = GridCamera();
        var screen = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
        // Going from world to screen and back to a ray tests both camera conversions together with
        // the raycast. The depth in Z is dropped so that the ray depends on the pixel position
        // alone.
        var hit = Physics3D.Current.Raycast(camera.ScreenPointToRay(screen with { Z = 0 }))!.Value;
        Near.Equal(new Vector2((worldX + 5.12f) / 10.24f, (worldY + 5.12f) / 10.24f), hit.TextureCoord, 1e-3f);
        Near.Equal(new Vector3(worldX, worldY, 0), hit.Point, 1e-3f);
    }

    /// <summary>
    /// These points are only 0.01 or 0.005 units outside the grid. A pixel covers about 0.016 units
    /// here, so the screen point has to keep its fraction.
    /// </summary>
    [Theory]
    [InlineData(5.13f, 0)]
    [InlineData(0, -5.13f)]
    [InlineData(-5.125f, 3)]
    public void A_screen_point_just_off_the_grid_misses(float worldX, float worldY)
    {
        using var host = new HeadlessHost();
        MeshObject("grid", TestMeshes.Grid());
        var camera = GridCamera();
        var screen = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
        Assert.Null(Physics3D.Current.Raycast(camera.ScreenPointToRay(screen with { Z = 0 })));
    }

    [Fact]
    public void A_deforming_grid_is_hit_where_its_vertices_are_now_and_a_new_mesh_replaces_the_old()
    {
        using var host = new HeadlessHost();
        var grid = TestMeshes.Grid();
        var collider = MeshObject("grid", grid);
        var physics = Physics3D.Current;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        // Querying the flat grid before any change matters: if anything remembered from this query
        // were used later, the loop below would get 10 again.
        Assert.Equal(10, physics.Raycast(ray)!.Value.Distance, 4);

        // Press the middle vertex (row 10, column 10) one unit away, frame after frame.
        var positions = grid.Vertices;
        for (int frame = 1; frame <= 3; frame++)
        {
            // With 21 vertices in a row, this is index 220 of 441, which sits at the origin, right
            // in the path of the ray. Its texture coordinate stays (0.5, 0.5) however deep it is
            // pressed.
            positions[10 * 21 + 10].Z = frame;
            grid.SetVertices(positions);
            var hit = physics.Raycast(ray)!.Value;
            Assert.Equal(10 + frame, hit.Distance, 3);
            Near.Equal(new Vector2(0.5f, 0.5f), hit.TextureCoord, 1e-4f);
            // The triangles around the dent slope, so the exact normal depends on which of them is
            // hit. Only its unit length and its side are fixed.
            Assert.True(hit.Normal.Z < 0 && MathF.Abs(hit.Normal.Length() - 1) < 1e-4f, $"{hit.Normal}");
        }
        // Whole grid moved beyond the old boxes: the refit must grow them.
        for (int i = 0; i < positions.Length; i++) positions[i] += new Vector3(20, 0, 0);
        grid.SetVertices(positions);
        // The grid now covers x 14.88..25.12, so the old ray at x 0 has to miss and the one at x
        // 20 has to hit.
        Assert.Null(physics.Raycast(ray));
        Assert.NotNull(physics.Raycast(new Ray(new Vector3(20, 0, -10), Vector3.UnitZ)));

        // Fewer vertices than the triangles name: nothing to hit until the triangles follow.
        grid.SetVertices(new Vector3[3]);
        Assert.Null(physics.Raycast(ray));
        grid.Triangles = [0, 1, 2];

        // The ray that has just missed must hit again, which shows that the collider follows the
        // newly assigned mesh and no longer the grid.
        collider.SharedMesh = TestMeshes.Quad(100, 100);
        Assert.Equal(10, physics.Raycast(ray)!.Value.Distance, 4);
    }

    [Fact]
    public void A_ten_thousand_triangle_model_gives_texture_coordinates_on_its_surface()
    {
        using var host = new HeadlessHost();
        var sphere = TestMeshes.Sphere(2, 72, 71);
        Assert.InRange(sphere.Triangles.Length / 3, 10_000, 10_100);
        var model = MeshObject("model", sphere);
        model.Transform.LocalPosition = new Vector3(0, 0, 3);
        var camera = MakeCamera(new Vector3(0, 0, -10), orthographic: false, fieldOfView: 30);
        var physics = Physics3D.Current;

        // The four pixels all fall on the near half of the sphere, around u 0.5 and so well away
        // from the seam where u jumps from 1 to 0.
        foreach (var (x, y) in new[] { (640f, 360f), (700f, 420f), (560f, 300f), (660f, 250f) })
        {
            var hit = physics.Raycast(camera.ScreenPointToRay(new Vector3(x, y, 0)))!.Value;
            var local = hit.Point - new Vector3(0, 0, 3);
            // One decimal is enough because flat triangles cut slightly inside the true radius of
            // 2.
            Assert.Equal(2, local.Length(), 1);
            // Longitude is measured from +Z, and negative angles are wrapped into 0..1. The centre
            // pixel hits local (0, 0, -2), where the angle is half a turn and u is 0.5.
            float u = MathF.Atan2(local.X, local.Z) / (2 * MathF.PI);
            if (u < 0) u += 1;
            // v runs from 0 at the bottom pole to 1 at the top. The clamp keeps rounding from
            // pushing the ratio past 1, where Acos would return NaN.
            float v = 1 - MathF.Acos(Math.Clamp(local.Y / local.Length(), -1, 1)) / MathF.PI;
            Near.Equal(new Vector2(u, v), hit.TextureCoord, 2e-3f);
            Assert.True(Vector3.Dot(hit.Normal, Vector3.Normalize(local)) > 0.99f, $"{hit.Normal} at {local}");
        }
        Assert.Null(physics.Raycast(new Ray(new Vector3(2.01f, 0, -10), Vector3.UnitZ)));
    }

    /// <summary>
    /// The collider's answer is compared with a brute-force search over the same triangles moved
    /// into world space. Rotation and uneven scale are combined because an error in carrying the
    /// ray or its distance between local and world space would show up there.
    /// </summary>
    [Fact]
    public void Mesh_hits_match_a_search_of_every_triangle_on_a_turned_scaled_model()
    {
        using var host = new HeadlessHost();
        var mesh = TestMeshes.Sphere(1.5f, 40, 30);
        var model = MeshObject("model", mesh);
        model.Transform.LocalPosition = new Vector3(1, -2, 4);
        model.Transform.LocalEulerAngles = new Vector3(20, 40, 60);
        model.Transform.LocalScale = new Vector3(1, 2, 0.5f);
        var m = model.Transform.LocalToWorld;
        var world = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        var triangles = mesh.Triangles;
        // The fixed seed repeats the same 300 rays on each run of a given runtime.
        var random = new Random(6);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10, -15);
            // Targets are spread over a box around the model that is larger than the model in
            // places, so the rays give both hits and misses.
            var target = new Vector3(1, -2, 4) + new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 6 - 3, random.NextSingle() * 2 - 1);
            var ray = new Ray(origin, Vector3.Normalize(target - origin));
            float expected = float.PositiveInfinity;
            for (int t = 0; t < triangles.Length; t += 3)
                if (FrontHit(ray, world[triangles[t]], world[triangles[t + 1]], world[triangles[t + 2]]) is { } d && d < expected) expected = d;
            var hit = Physics3D.Current.Raycast(ray);
            if (float.IsPositiveInfinity(expected)) { Assert.Null(hit); continue; }
            hits++;
            Assert.NotNull(hit);
            Assert.Equal(expected, hit.Value.Distance, 3);
        }
        // Without a lower bound, the test could pass on misses alone.
        Assert.InRange(hits, 100, 300);

        // Plain ray against one world triangle, front faces only (those that wind clockwise towards the ray).
        static float? FrontHit(Ray ray, Vector3 a, Vector3 b, Vector3 c)
        {
            // The normal is left unnormalised: its length cancels in the division for d and does
            // not affect the signs tested below.
            var n = Vector3.Cross(b - a, c - a);
            float facing = Vector3.Dot(n, ray.Direction);
            if (facing >= 0) return null;
            // Solves for the distance at which the ray meets the triangle's plane. The direction
            // has unit length, so d is in world units and comparable with hit.Distance.
            float d = Vector3.Dot(n, a - ray.Origin) / facing;
            var p = ray.GetPoint(d);
            // The point is inside when it lies on the inner side of all three edges. Using >=
            // keeps points on a shared edge, so no gap opens between neighbours.
            bool inside = Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0 && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0;
            return d >= 0 && inside ? d : null;
        }
    }

    [Fact]
    public void Boxes_and_spheres_are_hit_from_outside_with_points_normals_and_distances_in_order()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.Transform.LocalPosition = new Vector3(0, 0, 5);
        box.Transform.LocalScale = new Vector3(2, 2, 2);        // 2 x 2 x 2 in the world
        var turned = new SceneObject("turned").AddComponent<BoxCollider>();
        turned.Transform.LocalPosition = new Vector3(0, 0, 10);
        turned.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var sphere = new SceneObject("sphere").AddComponent<SphereCollider>();
        sphere.Transform.LocalPosition = new Vector3(0, 0, 20);
        sphere.Transform.LocalScale = new Vector3(1, 4, 1);     // radius 0.5 x 4
        sphere.SceneObject.Layer = 5;
        var physics = Physics3D.Current;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        var hits = physics.RaycastAll(ray);
        Assert.Equal(["box", "turned", "sphere"], hits.Select(h => h.Collider.Name));
        Assert.Equal(14, hits[0].Distance, 4);
        Near.Equal(new Vector3(0, 0, 4), hits[0].Point, 1e-4f);
        Near.Equal(-Vector3.UnitZ, hits[0].Normal, 1e-4f);
        // The unit cube turned by 45 degrees points an edge at the ray, half a diagonal (0.707) in
        // front of its centre at z 10.
        Assert.Equal(20 - MathF.Sqrt(0.5f), hits[1].Distance, 3); // its front edge
        Assert.Equal(28, hits[2].Distance, 4);
        // Texture coordinate and triangle index belong to meshes; a sphere reports zero and -1.
        Assert.Equal((Vector2.Zero, -1), (hits[2].TextureCoord, hits[2].TriangleIndex));
        // The ray starts at z 8, behind the first box. At x 0.2 the slanted face lies 0.2 further
        // back than the edge, at z 9.493, which gives a distance of 1.493.
        var onFace = physics.Raycast(new Ray(new Vector3(0.2f, 0, 8), Vector3.UnitZ))!.Value;
        Assert.Equal("turned", onFace.Collider.Name);
        Assert.Equal(2 - MathF.Sqrt(0.5f) + 0.2f, onFace.Distance, 3);
        Near.Equal(Vector3.Normalize(new Vector3(1, 0, -1)), onFace.Normal, 1e-4f);

        // The layer mask lets the ray pass the two nearer boxes. The next two lines pin the limit:
        // the box at exactly 14 still counts, and 13.9 is too short.
        Assert.Equal("sphere", physics.Raycast(ray, 100, LayerMask.Of(5))!.Value.Collider.Name);
        Assert.Equal("box", physics.Raycast(ray, 14)!.Value.Collider.Name);
        Assert.Null(physics.Raycast(ray, 13.9f));
        // From inside the box the ray does not hit the box, only what lies beyond.
        Assert.Equal("turned", physics.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ))!.Value.Collider.Name);
        box.IsTrigger = true;
        physics.QueriesHitTriggers = false;
        Assert.Equal("turned", physics.Raycast(ray)!.Value.Collider.Name);
        turned.Enabled = false;
        Assert.Equal("sphere", physics.Raycast(ray)!.Value.Collider.Name);
    }

    /// <summary>
    /// The filter is added and given its mesh before the collider, which then reports that mesh
    /// without an assignment of its own.
    /// </summary>
    [Fact]
    public void A_mesh_collider_without_a_mesh_takes_the_one_of_its_mesh_filter()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("filtered");
        obj.AddComponent<MeshFilter>().SharedMesh = TestMeshes.Quad(200, 200);
        var collider = obj.AddComponent<MeshCollider>();
        Assert.Same(obj.GetComponent<MeshFilter>()!.SharedMesh, collider.SharedMesh);
        var physics = Physics3D.Current;
        Assert.NotNull(physics.Raycast(new Ray(new Vector3(0, 0, -1), new Vector3(0, 0, 5))));
        // The direction is 5 long, yet the distance is 1: it is measured in world units and not in
        // multiples of the direction.
        Assert.Equal(1, physics.Raycast(new Ray(new Vector3(0, 0, -1), new Vector3(0, 0, 5)))!.Value.Distance, 5);
        // Throws accepts only the exact type, so a zero direction must raise ArgumentException
        // itself and not a subclass such as the one expected for a negative limit.
        Assert.Throws<ArgumentException>(() => physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero)));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), -1));
    }
}
