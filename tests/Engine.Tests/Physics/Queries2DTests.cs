/*
 * Checks the 2D physics queries (point, circle, box and ray) on small scenes whose answers can be
 * worked out by hand. Box and Build create the colliders, the query runs on Physics2D.Current, and
 * Names turns the result into one string that shows both which colliders were found and in what
 * order. Each test makes its own HeadlessHost before any scene object, and disposing it ends that
 * scene. The tables sit close to the borders of the shapes, because touching counts as overlapping
 * throughout.
 */
using System.Numerics;
using Pinwheel.Physics;

namespace Pinwheel.Tests.Physics;

public class Queries2DTests
{
    /// <summary>
    /// The z of the position is the depth by which queries sort and filter, and the angle is in
    /// degrees about the z axis. Scale is nullable because Vector3.One is no constant and cannot be
    /// a default value.
    /// </summary>
    static SceneObject Box(string name, Vector3 position, Vector2 size, float angle = 0, Vector3? scale = null, Vector2 offset = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        return obj;
    }

    /// <summary>
    /// Keeps the order of the result, so comparing the string also checks the sorting.
    /// </summary>
    static string Names(IEnumerable<Collider2D> colliders) => string.Join(",", colliders.Select(c => c.Name));
    static string Names(IEnumerable<RaycastHit2D> hits) => string.Join(",", hits.Select(h => h.Collider.Name));

    /// <summary>Builds one collider from a short description, for the tables below.</summary>
    static void Build(string shape)
    {
        // The first word picks the shape and also names the object, so a test can find the
        // collider by the same text.
        var parts = shape.Split(' ');
        var obj = new SceneObject(parts[0]);
        switch (parts[0])
        {
            // Centred on the origin, so it covers x from -1 to 1 and y from -0.5 to 0.5.
            case "box": obj.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1); break;
            // A box of the default size 1x1 stands on its corner when turned by 45 degrees, and
            // the corners lie 0.707 from the centre.
            case "box45": obj.AddComponent<BoxCollider2D>(); obj.Transform.LocalEulerAngles = new Vector3(0, 0, 45); break;
            case "boxOffsetScaled":
                // local box x in [0.5, 1.5] scaled by 2 and moved by 10: world x in [11, 13], y in [-0.5, 0.5]
                obj.Transform.LocalPosition = new Vector3(10, 0, 0);
                obj.Transform.LocalScale = new Vector3(2, 1, 1);
                obj.AddComponent<BoxCollider2D>().Offset = new Vector2(1, 0);
                break;
            case "mirroredBox":
                obj.Transform.LocalScale = new Vector3(-2, 1, 1);
                obj.AddComponent<BoxCollider2D>().Offset = new Vector2(1, 0); // world x in [-3, -1]
                break;
            case "circleScaled":
                obj.Transform.LocalScale = new Vector3(3, 1, 1); // radius 0.5 grows by the larger scale: 1.5
                obj.AddComponent<CircleCollider2D>();
                break;
            case "circleOffsetTurned":
                obj.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                obj.AddComponent<CircleCollider2D>().Offset = new Vector2(1, 0); // centre at (0, 1)
                break;
            case "L":
            case "Lclockwise":
                // Listed counter-clockwise. The square from (1, 1) to (2, 2) is the notch and lies
                // outside the shape.
                Vector2[] l = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
                // The same outline in the other direction must give the same answers, so inside
                // and outside may not depend on the winding.
                if (parts[0] == "Lclockwise") Array.Reverse(l);
                obj.AddComponent<PolygonCollider2D>().Points = l;
                break;
            case "childOfTurnedParent":
                // The parent doubles the child's offset (1, 0) to (2, 0), turns it to (0, 2) and
                // moves it by (5, 5), which gives (5, 7). The parent has no collider and so cannot
                // be found itself.
                var parent = new SceneObject("parent");
                parent.Transform.LocalPosition = new Vector3(5, 5, 0);
                parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                parent.Transform.LocalScale = new Vector3(2, 2, 1);
                obj.Transform.SetParent(parent.Transform, false);
                obj.Transform.LocalPosition = new Vector3(1, 0, 0); // world centre (5, 7); box 1x1 becomes 2x2
                obj.AddComponent<BoxCollider2D>();
                break;
            // A misspelt row fails here and does not quietly test an empty scene.
            default: throw new ArgumentException(shape);
        }
    }

    /// <summary>
    /// Pairs of rows close in on a border from both sides. For box45 the corner is at 0.707, so 0.7
    /// is inside and 0.72 outside. The child of the turned parent covers x from 4 to 6 and y from 6
    /// to 8.
    /// </summary>
    public static TheoryData<string, float, float, bool> PointCases => new()
    {
        { "box", 1, 0.5f, true },            // corner: edges count
        { "box", -1, -0.5f, true },
        { "box", 1.001f, 0, false },
        { "box", 0, 0.501f, false },
        { "box45", 0.7f, 0, true },
        { "box45", 0.72f, 0, false },
        { "box45", 0.5f, 0.5f, false },      // inside the unturned square, outside the turned one
        { "boxOffsetScaled", 12.9f, 0.4f, true },
        { "boxOffsetScaled", 11, 0, true },
        { "boxOffsetScaled", 10.9f, 0, false },
        { "mirroredBox", -2, 0, true },
        { "mirroredBox", 2, 0, false },
        { "circleScaled", 1.4f, 0, true },
        { "circleScaled", 0, 1.4f, true },
        { "circleScaled", 1.5f, 0, true },
        { "circleScaled", 1.6f, 0, false },
        { "circleOffsetTurned", 0, 1.4f, true },
        { "circleOffsetTurned", 1, 0, false },
        { "L", 0.5f, 1.5f, true },
        { "L", 1.5f, 0.5f, true },
        { "L", 1.5f, 1.5f, false },          // the notch
        { "L", 1, 1.5f, true },              // on the inner edge
        { "Lclockwise", 1.5f, 1.5f, false },
        { "Lclockwise", 0.5f, 1.5f, true },
        { "childOfTurnedParent", 5.9f, 7.9f, true },
        { "childOfTurnedParent", 6.1f, 7, false },
        { "childOfTurnedParent", 7, 5, false },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void Point_queries_follow_shape_offset_rotation_scale_and_parents(string shape, float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        Build(shape);
        var found = Physics2D.Current.OverlapPointAll(new Vector2(x, y)).Where(c => c.Name == shape.Split(' ')[0]);
        Assert.Equal(inside, found.Any());
    }

    [Fact]
    public void Overlapping_colliders_come_by_depth_then_creation_and_the_lowest_depth_wins()
    {
        using var host = new HeadlessHost();
        Box("far", new Vector3(0, 0, 5), Vector2.One);
        Box("near", new Vector3(0.2f, 0, -1), Vector2.One);
        Box("middle", new Vector3(0, 0.2f, 2), Vector2.One);
        // Has the same depth as "middle", so only the order of creation can put it second.
        Box("middle twin", new Vector3(0, -0.2f, 2), Vector2.One);
        var physics = Physics2D.Current;

        Assert.Equal("near,middle,middle twin,far", Names(physics.OverlapPointAll(Vector2.Zero)));
        Assert.Equal("near", physics.OverlapPoint(Vector2.Zero)!.Name);
        // The last two arguments are the lowest and highest depth, and "near" at -1 falls outside
        // 0 to 10.
        Assert.Equal("middle,middle twin,far", Names(physics.OverlapPointAll(Vector2.Zero, LayerMask.Everything, 0, 10)));
        // A range from 2 to 2 still finds the box at depth 2, so both ends belong to the range.
        Assert.Equal("middle", physics.OverlapPoint(Vector2.Zero, LayerMask.Everything, 2, 2)!.Name);
        Assert.Null(physics.OverlapPoint(Vector2.Zero, LayerMask.Everything, 6, 10));
        // A range with its ends swapped is empty. It neither throws nor is put in order, which
        // would find the boxes at depth 2.
        Assert.Empty(physics.OverlapPointAll(Vector2.Zero, LayerMask.Everything, 3, 1));

        // The list starts with a leftover entry, and the query has to clear it before filling in
        // its own results.
        var results = new List<Collider2D> { null! };
        // The point is left of "near", which starts at x = -0.3, and above "middle twin", which
        // ends at y = 0.3.
        Assert.Equal(2, physics.OverlapPointAll(new Vector2(-0.4f, 0.45f), results));
        Assert.Equal("middle,far", Names(results));
    }

    [Fact]
    public void Layer_masks_select_by_the_objects_current_layer()
    {
        using var host = new HeadlessHost();
        var a = Box("a", Vector3.Zero, Vector2.One);
        var b = Box("b", Vector3.Zero, Vector2.One);
        var c = Box("c", Vector3.Zero, Vector2.One);
        b.Layer = 3;
        c.Layer = 8;
        var physics = Physics2D.Current;

        Assert.Equal("b,c", Names(physics.OverlapPointAll(Vector2.Zero, LayerMask.Of(3, 8))));
        Assert.Equal("a", Names(physics.OverlapPointAll(Vector2.Zero, LayerMask.Of(0))));
        Assert.Empty(physics.OverlapPointAll(Vector2.Zero, LayerMask.Nothing));
        Assert.Null(physics.OverlapCircle(Vector2.Zero, 1, LayerMask.Nothing));
        // The layer changes after queries have already run, so the mask must be compared with the
        // layer of the moment. The order stays that of creation.
        a.Layer = 8;
        Assert.Equal("a,c", Names(physics.OverlapPointAll(Vector2.Zero, LayerMask.Of(8))));
    }

    [Fact]
    public void Only_enabled_colliders_on_active_objects_are_found_and_triggers_unless_switched_off()
    {
        using var host = new HeadlessHost();
        var disabled = Box("disabled", Vector3.Zero, Vector2.One);
        var inactive = Box("inactive", Vector3.Zero, Vector2.One);
        var trigger = Box("trigger", Vector3.Zero, Vector2.One);
        var destroyed = Box("destroyed", Vector3.Zero, Vector2.One);
        // Four objects lie on the same spot, and each of the next lines takes one of them out of
        // the normal case in a different way.
        disabled.GetComponent<BoxCollider2D>()!.Enabled = false;
        inactive.SetActive(false);
        trigger.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        SceneObject.DestroyImmediate(destroyed);
        var physics = Physics2D.Current;

        Assert.Equal("trigger", Names(physics.OverlapPointAll(Vector2.Zero)));
        physics.QueriesHitTriggers = false;
        Assert.Empty(physics.OverlapPointAll(Vector2.Zero));
        physics.QueriesHitTriggers = true;
        disabled.GetComponent<BoxCollider2D>()!.Enabled = true;
        inactive.SetActive(true);
        // Switching a collider or its object back on returns it to its old place in the order and
        // does not move it to the end.
        Assert.Equal("disabled,inactive,trigger", Names(physics.OverlapPointAll(Vector2.Zero)));
        // The destroyed collider is no longer counted.
        Assert.Equal(3, physics.ColliderCount);
    }

    [Fact]
    public void Queries_see_moves_and_setting_changes_made_since_the_last_query()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var obj = Box("box", Vector3.Zero, Vector2.One);
        obj.Transform.SetParent(parent.Transform);
        var physics = Physics2D.Current;
        // This query comes first so that anything the physics keeps from it would be out of date
        // after the changes below.
        Assert.NotNull(physics.OverlapPoint(Vector2.Zero));

        // Only the parent moves, and the collider on the child has to follow.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        Assert.NotNull(physics.OverlapPoint(new Vector2(10, 0)));

        // The box is centred on x = 10 and now spans -5 to 25, so it reaches the origin again.
        obj.GetComponent<BoxCollider2D>()!.Size = new Vector2(30, 1);
        Assert.NotNull(physics.OverlapPoint(Vector2.Zero));

        // The box still covers the point, but its depth of 7 is outside the range of -1 to 1.
        obj.Transform.Position = new Vector3(10, 0, 7);
        Assert.Null(physics.OverlapPoint(new Vector2(10, 0), LayerMask.Everything, -1, 1));
    }

    [Fact]
    public void An_instantiated_copy_keeps_the_collider_settings_and_is_found_where_it_is_put()
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("original");
        var polygon = original.AddComponent<PolygonCollider2D>();
        polygon.Points = [new(0, 0), new(2, 0), new(0, 2)];
        polygon.Offset = new Vector2(1, 1);
        polygon.IsTrigger = true;
        var copy = SceneObject.Instantiate(original);
        copy.Name = "copy";
        // Moves only the copy, so the two queries below can tell whether each collider follows its
        // own transform.
        copy.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copied = copy.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(polygon.Points, copied.Points);
        Assert.Equal((polygon.Offset, true), (copied.Offset, copied.IsTrigger));
        // With the offset, the triangle's corners are (1, 1), (3, 1) and (1, 3), and the copy's
        // lie 10 further right. Each point is therefore inside just one of the two.
        Assert.Equal("copy", Names(Physics2D.Current.OverlapPointAll(new Vector2(11.5f, 1.5f))));
        Assert.Equal("original", Names(Physics2D.Current.OverlapPointAll(new Vector2(1.5f, 1.5f))));
    }

    /// <summary>
    /// The corner (1, 0.5) is √0.5 = 0.7071 from (1.5, 1), so a radius of 0.70711 reaches it and
    /// 0.7 does not. The scaled circle has radius 1.5 and touches a circle of radius 1 at a
    /// distance of 2.5.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> CircleCases => new()
    {
        // shape, circle centre x, y, radius, overlaps
        { "box", 2, 0, 1, true },            // touches the right edge (x = 1)
        { "box", 2.001f, 0, 1, false },
        { "box", 1.5f, 1, 0.70711f, true },  // reaches the corner (1, 0.5)
        { "box", 1.5f, 1, 0.7f, false },
        { "box", 0, 0, 0.01f, true },        // inside
        { "box", 0, 0, 100, true },          // contains the box
        { "circleScaled", 2.5f, 0, 1, true },
        { "circleScaled", 2.51f, 0, 1, false },
        { "L", 1.6f, 1.6f, 0.6f, true },     // reaches the inner edges x = 1 and y = 1
        { "L", 1.6f, 1.6f, 0.59f, false },
    };

    [Theory]
    [MemberData(nameof(CircleCases))]
    public void Circle_queries_include_touching_shapes(string shape, float x, float y, float radius, bool overlaps)
    {
        using var host = new HeadlessHost();
        Build(shape);
        // Build makes one collider, so the result holds either that one or nothing.
        Assert.Equal(overlaps, Physics2D.Current.OverlapCircleAll(new Vector2(x, y), radius).Length == 1);
    }

    /// <summary>
    /// A 1x1 box turned by 45 degrees reaches 0.7071 sideways. In the notch of the L, a box of 0.5
    /// around 1.6 goes down to 1.35 and misses the edges at 1, while one of 1.3 goes down to 0.95
    /// and overlaps. For the last row, the box centre is 2.121 from the circle's centre and its
    /// near side 1 closer, so the gap of 1.121 is within the radius of 1.5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool> BoxCases => new()
    {
        // shape, box centre x, y, size x, y, angle, overlaps
        { "box", 2, 0, 2, 2, 0, true },                  // edges touch at x = 1
        { "box", 2.01f, 0, 2, 2, 0, false },
        { "box", 1 + 0.70711f, 0, 1, 1, 45, true },     // turned box: its corner touches the edge
        { "box", 1 + 0.72f, 0, 1, 1, 45, false },
        { "box", 2.2f, 0, 2, 0.1f, 0, false },
        { "box", 2.2f, 0, 2, 0.1f, 90, false },
        { "box", 1.9f, 0, 2, 0.1f, 0, true },
        { "box", 0, 0, 0.1f, 0.1f, 30, true },          // inside the collider, no edge crossings
        { "box", 0, 0, 10, 10, 10, true },              // around the collider
        { "L", 1.6f, 1.6f, 0.5f, 0.5f, 0, false },      // in the notch
        { "L", 1.6f, 1.6f, 0.5f, 0.5f, 45, false },
        { "L", 1.6f, 1.6f, 1.3f, 1.3f, 0, true },
        { "circleScaled", 0, 2, 4, 1, 0, true },        // box bottom y = 1.5 touches the radius 1.5
        { "circleScaled", 0, 2.01f, 4, 1, 0, false },
        { "circleScaled", 2, 2, 2, 2, 45, false },      // corner at (2, 2 - 1.414) is 1.62 from the centre
        { "circleScaled", 1.5f, 1.5f, 2, 2, 45, true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Box_queries_turn_the_box_by_the_angle(string shape, float x, float y, float width, float height, float angle, bool overlaps)
    {
        using var host = new HeadlessHost();
        Build(shape);
        Assert.Equal(overlaps, Physics2D.Current.OverlapBoxAll(new Vector2(x, y), new Vector2(width, height), angle).Length == 1);
    }

    [Fact]
    public void Ray_casts_return_hits_by_distance_with_points_and_normals()
    {
        using var host = new HeadlessHost();
        Box("box", new Vector3(0, 0, 0), Vector2.One);
        var circle = new SceneObject("circle");
        circle.Transform.LocalPosition = new Vector3(3, 0, 4);
        circle.AddComponent<CircleCollider2D>();
        // Turned by 45 degrees, this box points a corner at the ray, at x = 6 - 0.7071.
        Box("turned", new Vector3(6, 0, -2), Vector2.One, 45);
        Box("off the line", new Vector3(0, 5, 0), Vector2.One);
        var physics = Physics2D.Current;

        // The direction has length 2, yet the distances below are in world units, so its length
        // must not scale them. The origin is at x = -5 and the box begins at -0.5, which makes
        // 4.5.
        var hits = physics.RaycastAll(new Vector2(-5, 0), new Vector2(2, 0));
        Assert.Equal("box,circle,turned", Names(hits));
        Assert.Equal(4.5f, hits[0].Distance, 4);
        Assert.Equal(new Vector2(-0.5f, 0), hits[0].Point);
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal);
        Assert.Equal(7.5f, hits[1].Distance, 4);
        Assert.Equal(11 - 0.70711f, hits[2].Distance, 3);
        // The ray meets the corner exactly, where two sides join. Either side's normal is
        // accepted, so the sign of Y is left open.
        var turnedNormal = hits[2].Normal;
        Assert.True(MathF.Abs(turnedNormal.X + 0.70711f) < 1e-3f && MathF.Abs(MathF.Abs(turnedNormal.Y) - 0.70711f) < 1e-3f, $"{turnedNormal}");

        // The turned box is first met at 10.29, beyond the maximum distance of 8.
        Assert.Equal("box,circle", Names(physics.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 8)));
        // The maximum equals the distance to the box, and a hit exactly at the limit still counts.
        Assert.Equal("box", Names(physics.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 4.5f)));
        Assert.Equal("turned", Names(physics.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 100, LayerMask.Everything, -3, -1)));
        // Coming from the right, the ray meets the turned box first, but its depth of -2 is
        // outside 0 to 10, so the circle at depth 4 is the nearest hit.
        Assert.Equal("circle", physics.Raycast(new Vector2(10, 0), -Vector2.UnitX, 100, LayerMask.Everything, 0, 10)!.Value.Collider.Name);
        Assert.Null(physics.Raycast(new Vector2(-5, 0), -Vector2.UnitX));

        // A ray that starts inside a collider hits it at once: the distance is 0, the point is the
        // origin, and the normal points against the ray because no edge was crossed.
        var fromInside = physics.Raycast(new Vector2(0.2f, 0), Vector2.UnitX)!.Value;
        Assert.Equal(("box", 0f, new Vector2(0.2f, 0), new Vector2(-1, 0)), (fromInside.Collider.Name, fromInside.Distance, fromInside.Point, fromInside.Normal));
    }

    [Fact]
    public void A_zero_length_ray_finds_the_colliders_at_its_origin_by_depth()
    {
        using var host = new HeadlessHost();
        Box("back", new Vector3(0, 0, 3), new Vector2(4, 4));
        Box("front", new Vector3(0.5f, 0, -3), Vector2.One);
        Box("elsewhere", new Vector3(9, 0, -5), Vector2.One);
        var physics = Physics2D.Current;

        // The distance is 0 for each hit, so depth decides the order. A zero direction is allowed
        // and acts as a point query.
        Assert.Equal("front,back", Names(physics.RaycastAll(new Vector2(0.5f, 0.2f), Vector2.Zero)));
        // A real direction with a maximum distance of 0 must give the same result as the zero
        // direction above.
        var hits = physics.RaycastAll(new Vector2(0.5f, 0.2f), Vector2.UnitY, 0);
        Assert.Equal("front,back", Names(hits));
        Assert.All(hits, h => Assert.Equal((0f, new Vector2(0.5f, 0.2f)), (h.Distance, h.Point)));
        // "front" ends at x = 1, so only the larger box covers this point.
        Assert.Equal("back", Names(physics.RaycastAll(new Vector2(1.5f, 0), Vector2.Zero)));
        Assert.Empty(physics.RaycastAll(new Vector2(5, 5), Vector2.Zero));
    }

    [Fact]
    public void Bad_query_arguments_are_refused_with_the_reason()
    {
        using var host = new HeadlessHost();
        var physics = Physics2D.Current;
        // Assert.Throws wants the exact exception type, so a negative radius or distance must give
        // ArgumentOutOfRangeException, while NaN must give a plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapCircleAll(Vector2.Zero, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.RaycastAll(Vector2.Zero, Vector2.UnitX, -1));
        Assert.Throws<ArgumentException>(() => physics.OverlapPoint(new Vector2(float.NaN, 0)));
        Assert.Throws<ArgumentException>(() => physics.OverlapPointAll(Vector2.Zero, LayerMask.Everything, float.NaN));
        var polygon = new SceneObject().AddComponent<PolygonCollider2D>();
        // Two points enclose no area. The setter refuses them at once, so the error appears at the
        // assignment and not in a later query.
        Assert.Throws<ArgumentException>(() => polygon.Points = [Vector2.Zero, Vector2.One]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject().AddComponent<BoxCollider2D>().Size = new Vector2(-1, 1));
    }
}
