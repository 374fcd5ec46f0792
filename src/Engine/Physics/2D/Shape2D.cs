using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>
/// The outline of one 2D collider in some space (world space for queries, body space for the
/// simulation): a circle, or a simple polygon that may be concave and wound either way.
/// </summary>
sealed class Shape2D
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    Vector2[] _points = new Vector2[4];
    public int Count;
    /// <summary>+1 or -1 for a convex outline wound counter-clockwise or clockwise; 0 for a concave (or flat) one.</summary>
    public int ConvexWinding;
    public Vector2 Min, Max;

    public ReadOnlySpan<Vector2> Outline => _points.AsSpan(0, Count);

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Count = 0;
        Center = center;
        Radius = radius;
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
    }

    /// <summary>Room for <paramref name="count"/> outline points; call <see cref="EndPolygon"/> after writing them.</summary>
    public Span<Vector2> BeginPolygon(int count)
    {
        if (_points.Length < count) _points = new Vector2[count];
        IsCircle = false;
        Count = count;
        return _points.AsSpan(0, count);
    }

    public void EndPolygon()
    {
        var outline = Outline;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Min = min;
        Max = max;
        ConvexWinding = Geometry2D.ConvexWinding(outline);
    }
}
