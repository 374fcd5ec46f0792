using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>
/// A bounding-volume tree over a mesh's triangles for ray casts. Built once per topology (middle split on
/// the longest axis of the triangle centres, up to four triangles a leaf); when only the positions move, <see cref="Refit"/>
/// recomputes the boxes bottom-up in linear time, which keeps a mesh that deforms every frame cheap.
/// </summary>
sealed class TriangleBvh
{
    const int LeafSize = 4;

    /// <summary>Depth-first: an inner node's left child follows it, <see cref="Start"/> is its right child; a leaf covers Count triangles of the order from Start.</summary>
    struct Node
    {
        public Vector3 Min;
        public int Start;
        public Vector3 Max;
        public int Count;
    }

    Node[] _nodes = [];
    int _nodeCount;
    int[] _order = [];
    readonly Stack<int> _stack = new();

    public Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : Vector3.Zero;
    public Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : Vector3.Zero;
    public bool IsEmpty => _order.Length == 0;

    public void Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        int count = triangles.Length / 3;
        _order = new int[count];
        var centroids = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            _order[i] = i;
            centroids[i] = (positions[triangles[3 * i]] + positions[triangles[3 * i + 1]] + positions[triangles[3 * i + 2]]) / 3;
        }
        _nodes = new Node[Math.Max(1, 2 * count)];
        _nodeCount = 0;
        if (count == 0) return;
        Split(0, count, centroids);
        Refit(positions, triangles);
    }

    int Split(int start, int count, Vector3[] centroids)
    {
        int index = _nodeCount++;
        if (count <= LeafSize)
        {
            _nodes[index] = new Node { Start = start, Count = count };
            return index;
        }
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, centroids[_order[i]]);
            max = Vector3.Max(max, centroids[_order[i]]);
        }
        var extent = max - min;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Split at the middle of the centres along that axis: one pass, where sorting would cost a log more.
        float middle = (min[axis] + max[axis]) * 0.5f;
        int low = start, high = start + count - 1;
        while (low <= high)
        {
            if (centroids[_order[low]][axis] < middle) low++;
            else
            {
                (_order[low], _order[high]) = (_order[high], _order[low]);
                high--;
            }
        }
        int half = low - start;
        if (half == 0 || half == count) half = count / 2; // every centre in one place
        Split(start, half, centroids);
        int right = Split(start + half, count - half, centroids);
        _nodes[index] = new Node { Start = right, Count = 0 };
        return index;
    }

    /// <summary>New boxes for moved positions; the triangles must be those the tree was built for.</summary>
    public void Refit(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        // Children come after their parent, so a backward pass sees them first.
        for (int n = _nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref _nodes[n];
            if (node.Count > 0)
            {
                Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = 3 * _order[i];
                    for (int k = 0; k < 3; k++)
                    {
                        var p = positions[triangles[t + k]];
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                }
                node.Min = min;
                node.Max = max;
            }
            else
            {
                ref var left = ref _nodes[n + 1];
                ref var right = ref _nodes[node.Start];
                node.Min = Vector3.Min(left.Min, right.Min);
                node.Max = Vector3.Max(left.Max, right.Max);
            }
        }
    }

    /// <summary>
    /// The nearest triangle the ray meets within <paramref name="maxDistance"/> (in units of <paramref name="direction"/>).
    /// With <paramref name="frontSign"/> +1 or -1 only triangles whose front (the side from which they wind clockwise,
    /// flipped by -1) faces the ray count; 0 takes both sides.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int frontSign,
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, out int triangle, out float distance, out float u, out float v)
    {
        triangle = -1;
        distance = maxDistance;
        u = v = 0;
        if (_nodeCount == 0) return false;
        var inverse = new Vector3(1 / direction.X, 1 / direction.Y, 1 / direction.Z);
        _stack.Clear();
        _stack.Push(0);
        while (_stack.Count > 0)
        {
            int n = _stack.Pop();
            ref var node = ref _nodes[n];
            if (!HitsBox(node.Min, node.Max, origin, inverse, distance, out _)) continue;
            if (node.Count == 0)
            {
                // Nearer child on top, so the hit found first shortens the search of the other.
                bool leftHit = HitsBox(_nodes[n + 1].Min, _nodes[n + 1].Max, origin, inverse, distance, out float leftEnter);
                bool rightHit = HitsBox(_nodes[node.Start].Min, _nodes[node.Start].Max, origin, inverse, distance, out float rightEnter);
                if (leftHit && rightHit)
                {
                    bool leftFirst = leftEnter <= rightEnter;
                    _stack.Push(leftFirst ? node.Start : n + 1);
                    _stack.Push(leftFirst ? n + 1 : node.Start);
                }
                else if (leftHit) _stack.Push(n + 1);
                else if (rightHit) _stack.Push(node.Start);
                continue;
            }
            for (int i = node.Start; i < node.Start + node.Count; i++)
            {
                int t = _order[i];
                if (HitTriangle(positions[triangles[3 * t]], positions[triangles[3 * t + 1]], positions[triangles[3 * t + 2]],
                        origin, direction, frontSign, distance, out float d, out float tu, out float tv))
                {
                    triangle = t;
                    distance = d;
                    u = tu;
                    v = tv;
                }
            }
        }
        return triangle >= 0;
    }

    static bool HitsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float maxDistance, out float enter)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        // NaN (a zero direction component on a box face) compares false: treat it as a hit, the triangle test decides.
        return !(enter > exit);
    }

    /// <summary>Möller–Trumbore; (u, v) weight the second and third vertex.</summary>
    static bool HitTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 origin, Vector3 direction, int frontSign, float maxDistance,
        out float distance, out float u, out float v)
    {
        distance = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 when the ray meets the front, as defined by cross(b - a, c - a) facing against it.
        if (MathF.Abs(det) < 1e-12f || det * frontSign < 0) return false;
        float inv = 1 / det;
        var s = origin - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1 + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, q) * inv;
        if (v < -1e-6f || u + v > 1 + 1e-6f) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0 && distance <= maxDistance;
    }
}
