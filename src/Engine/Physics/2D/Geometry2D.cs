/*
 * Answers point, circle, convex polygon and ray queries against 2D shapes, without keeping any
 * state. The public shape tests first reject by bounding box, then branch on circle or polygon.
 * Polygon work rests on PolygonContains, which picks a fast half-plane test or a general one by
 * the winding value, and on SegmentDistanceSquared for contact with edges. Outlines are closed
 * implicitly: loops start with j at the last vertex, so the edge from last to first is included.
 */
using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>
/// Containment, overlap and ray tests on <see cref="Shape2D"/> outlines. Boundaries count as inside:
/// shapes closer than <see cref="Tolerance"/> world units touch, so a point on an edge is in the shape.
/// Concave polygons are handled throughout (edge tests plus an even-odd crossing test).
/// </summary>
static class Geometry2D
{
    public const float Tolerance = 1e-4f;

    /// <summary>
    /// Positive when b lies counterclockwise from a, as (1, 0) and (0, 1) give 1; the winding and
    /// side tests rely on this sign.
    /// </summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool BoundsOverlap(Shape2D s, Vector2 min, Vector2 max) =>
        s.Min.X <= max.X + Tolerance && s.Max.X >= min.X - Tolerance &&
        s.Min.Y <= max.Y + Tolerance && s.Max.Y >= min.Y - Tolerance;

    public static bool ContainsPoint(Shape2D s, Vector2 p)
    {
        if (!BoundsOverlap(s, p, p)) return false;
        // Squared distances avoid a square root; the tolerance is added before squaring so that it
        // stays a length.
        if (s.IsCircle) return Vector2.DistanceSquared(p, s.Center) <= Square(s.Radius + Tolerance);
        return PolygonContains(s.Outline, s.ConvexWinding, p);
    }

    public static bool OverlapsCircle(Shape2D s, Vector2 center, float radius)
    {
        if (!BoundsOverlap(s, center - new Vector2(radius), center + new Vector2(radius))) return false;
        if (s.IsCircle) return Vector2.DistanceSquared(center, s.Center) <= Square(s.Radius + radius + Tolerance);
        return PolygonTouchesCircle(s.Outline, s.ConvexWinding, center, radius);
    }

    /// <summary>Overlap with a convex query polygon (the rotated box of a box query).</summary>
    public static bool OverlapsConvexPolygon(Shape2D s, Shape2D query)
    {
        if (!BoundsOverlap(s, query.Min, query.Max)) return false;
        var box = query.Outline;
        // The roles swap here: the query polygon is tested against the shape's circle.
        if (s.IsCircle) return PolygonTouchesCircle(box, query.ConvexWinding, s.Center, s.Radius);
        var outline = s.Outline;
        // Corner tests find one polygon lying wholly inside the other, where no edges cross. The
        // edge tests below find overlaps such as a plus sign, where neither has a corner inside
        // the other.
        foreach (var p in outline)
            if (PolygonContains(box, query.ConvexWinding, p)) return true;
        foreach (var q in box)
            if (PolygonContains(outline, s.ConvexWinding, q)) return true;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            for (int k = 0, l = box.Length - 1; k < box.Length; l = k++)
                if (SegmentsTouch(outline[j], outline[i], box[l], box[k])) return true;
        return false;
    }

    /// <summary>
    /// The first point where the ray (unit <paramref name="direction"/>) meets the shape within
    /// <paramref name="maxDistance"/>. A ray that starts inside hits at distance 0 with the normal against it.
    /// </summary>
    public static bool Raycast(Shape2D s, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        // These serve the start-inside hit, and are also what the caller receives on a miss.
        distance = 0;
        normal = -direction;
        if (ContainsPoint(s, origin)) return true;
        if (!RayMeetsBounds(s, origin, direction, maxDistance)) return false;
        if (s.IsCircle)
        {
            var m = origin - s.Center;
            float b = Vector2.Dot(m, direction);
            // Solves t² + 2bt + c = 0, which needs a unit direction. From (-3, 0) along (1, 0) to
            // a unit circle at the origin, b is -3, c is 8 and disc is 1, so t is 3 - 1 = 2.
            float disc = b * b - (m.LengthSquared() - s.Radius * s.Radius);
            if (disc < 0) return false;
            float t = -b - MathF.Sqrt(disc);
            // The start is known to be outside, so a negative near root means the circle lies
            // behind the ray and the far root need not be tried.
            if (t < 0 || t > maxDistance) return false;
            distance = t;
            normal = SafeNormalize(origin + direction * t - s.Center, -direction);
            return true;
        }
        var outline = s.Outline;
        float best = float.PositiveInfinity;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            Vector2 a = outline[j], e = outline[i] - a;
            float denom = Cross(direction, e);
            // An edge parallel to the ray, or of no length, has no single crossing point; the
            // neighbouring edges supply the hit.
            if (MathF.Abs(denom) < 1e-12f) continue;
            var ao = a - origin;
            // Solves origin + t * direction = a + u * e. From (0, 0) along (1, 0), the edge (2,
            // -1) to (2, 1) gives denom 2, t = 2 and u = 0.5, its middle.
            float t = Cross(ao, e) / denom;
            float u = Cross(ao, direction) / denom;
            // Turns the tolerance into a fraction of this edge, so that a ray aimed at a corner
            // does not slip between two edges.
            float slack = Tolerance / MathF.Max(e.Length(), 1e-12f);
            if (t < 0 || t > maxDistance || u < -slack || u > 1 + slack || t >= best) continue;
            best = t;
            var n = SafeNormalize(new Vector2(-e.Y, e.X), -direction);
            // Flipped to face the ray's start, which makes the result independent of the outline's
            // winding.
            normal = Vector2.Dot(n, direction) > 0 ? -n : n;
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// Returns 1 when the corners turn counterclockwise, -1 when clockwise, and 0 when turns are
    /// mixed, there are fewer than three points or there is no area. The square (0, 0), (1, 0), (1,
    /// 1), (0, 1) turns by +1 at each corner and gives 1.
    /// </summary>
    public static int ConvexWinding(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        if (n < 3) return 0;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            var c = polygon[(i + 2) % n];
            float turn = Cross(b - a, c - b);
            // Points along a straight edge and repeated points do not turn, so they have no say in
            // the sign.
            if (MathF.Abs(turn) < 1e-12f) continue;
            int s = turn > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return 0;
        }
        // A zero-area outline is a line, not a region: sign stays 0.
        return sign;
    }

    /// <param name="convexWinding">As <see cref="Shape2D.ConvexWinding"/>: 0 takes the general (concave) test.</param>
    public static bool PolygonContains(ReadOnlySpan<Vector2> polygon, int convexWinding, Vector2 p)
    {
        int n = polygon.Length;
        if (convexWinding != 0)
        {
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                var e = polygon[i] - polygon[j];
                float length = e.Length();
                // Repeated points make an edge without a direction, and dividing by its length
                // would fail.
                if (length < 1e-12f) continue;
                // Signed distance from the edge, positive inside for either winding.
                if (Cross(e, p - polygon[j]) / length * convexWinding < -Tolerance) return false;
            }
            return true;
        }
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = polygon[j], b = polygon[i];
            // Must come before the crossing count, which can go either way for points on the
            // boundary.
            if (SegmentDistanceSquared(p, a, b) <= Tolerance * Tolerance) return true;
            // Counts edges crossed to the right of p; an odd count is inside. Comparing both ends
            // with the same strict test counts a shared vertex consistently and skips horizontal
            // edges, so b.Y - a.Y is never 0 in the division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        return inside;
    }

    static bool PolygonTouchesCircle(ReadOnlySpan<Vector2> polygon, int convexWinding, Vector2 center, float radius)
    {
        // Covers a circle lying inside the polygon away from its edges; every other contact brings
        // an edge within reach of the centre.
        if (PolygonContains(polygon, convexWinding, center)) return true;
        float reach = Square(radius + Tolerance);
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            if (SegmentDistanceSquared(center, polygon[j], polygon[i]) <= reach) return true;
        return false;
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (3, 1) and a segment (0, 0) to
        // (2, 0), t is 1.5, becomes 1, and the result is 2. A segment of almost no length counts
        // as the point a.
        float t = lengthSquared < 1e-24f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        // A true crossing: each segment's ends lie strictly on opposite sides of the other's line.
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // Collinear or end-point contacts.
        float t2 = Tolerance * Tolerance;
        // Segments that do not cross are closest at an end point of one of them, so these four
        // distances suffice.
        return SegmentDistanceSquared(c, a, b) <= t2 || SegmentDistanceSquared(d, a, b) <= t2 ||
               SegmentDistanceSquared(a, c, d) <= t2 || SegmentDistanceSquared(b, c, d) <= t2;
    }

    static bool RayMeetsBounds(Shape2D s, Vector2 origin, Vector2 direction, float maxDistance)
    {
        // Narrows the stretch of ray inside both the x and y ranges of the box. Starting at 0
        // rejects boxes behind the origin. From x = -3 along (1, 0), a box from -1 to 1 leaves
        // about 2 to 4.
        float tMin = 0, tMax = maxDistance;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y;
            float d = axis == 0 ? direction.X : direction.Y;
            float lo = (axis == 0 ? s.Min.X : s.Min.Y) - Tolerance;
            float hi = (axis == 0 ? s.Max.X : s.Max.Y) + Tolerance;
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray that does not move along this axis stays in the range or outside it, and
                // dividing by d is not possible.
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }

    static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : fallback;
    }

    static float Square(float x) => x * x;
}
