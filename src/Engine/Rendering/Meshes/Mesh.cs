using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>
/// Triangle geometry with per-vertex texture coordinates, colours and normals, in one or more sub-meshes.
/// Arrays are copied in and out; the device copy is refreshed on the next draw after a change, so
/// rewriting the vertices every frame costs one buffer update. At most 65,535 vertices.
/// </summary>
public sealed class Mesh : EngineObject, IDisposable
{
    public const int MaxVertices = 65535;

    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];
    Vector3[] _normals = [];
    readonly List<int[]> _subMeshes = [[]];
    bool _dirty = true, _uploadPending;
    IGraphicsDevice? _device;
    DeviceMesh _deviceMesh;
    Vertex[] _interleaved = [];
    ushort[] _indices = [];
    int[] _subMeshStarts = [0];
    int[]? _allTriangles;

    public Bounds Bounds { get; set; }
    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"a mesh holds at most {MaxVertices} vertices, not {vertices.Length}");
        if (_vertices.Length != vertices.Length)
        {
            _vertices = new Vector3[vertices.Length];
            TrianglesChanged();
        }
        vertices.CopyTo(_vertices);
        GeometryVersion++;
        _dirty = true;
    }

    public Vector2[] UV
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])(value ?? []).Clone(); GeometryVersion++; _dirty = true; }
    }

    public Color[] Colors
    {
        get => Array.ConvertAll(_colors, c => (Color)c);
        set { _colors = Array.ConvertAll(value ?? [], c => (Color32)c); _dirty = true; }
    }

    public Color32[] Colors32
    {
        get => (Color32[])_colors.Clone();
        set { _colors = (Color32[])(value ?? []).Clone(); _dirty = true; }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])(value ?? []).Clone(); _dirty = true; }
    }

    /// <summary>The triangles of all sub-meshes; setting replaces them with one sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(t => t).ToArray();
        set
        {
            var triangles = value ?? [];
            CheckTriangles(triangles);
            _subMeshes.Clear();
            _subMeshes.Add([]);
            SetTriangles(triangles, 0);
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            TrianglesChanged();
            _dirty = true;
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <exception cref="ArgumentException">The count is not a multiple of 3 or an index has no vertex.</exception>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{Name}' has {_subMeshes.Count} sub-meshes");
        CheckTriangles(triangles);
        _subMeshes[subMesh] = triangles.ToArray();
        TrianglesChanged();
        _dirty = true;
    }

    void CheckTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} triangle indices is not a multiple of 3");
        foreach (int i in triangles)
            if (i < 0 || i >= _vertices.Length)
                throw new ArgumentException($"triangle index {i} refers to no vertex (mesh '{Name}' has {_vertices.Length})");
    }

    /// <summary>A copy of the geometry; the copy has its own device buffers.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh { Name = Name + " (Instance)", Bounds = Bounds };
        copy._vertices = (Vector3[])_vertices.Clone();
        copy._uv = (Vector2[])_uv.Clone();
        copy._colors = (Color32[])_colors.Clone();
        copy._normals = (Vector3[])_normals.Clone();
        copy._subMeshes.Clear();
        foreach (var t in _subMeshes) copy._subMeshes.Add((int[])t.Clone());
        return copy;
    }

    public void Clear()
    {
        _vertices = []; _uv = []; _colors = []; _normals = [];
        _subMeshes.Clear(); _subMeshes.Add([]);
        Bounds = default;
        GeometryVersion++;
        TrianglesChanged();
        _dirty = true;
    }

    // ---- what mesh colliders read (Physics/): the arrays themselves, and versions to know when to refit or rebuild

    /// <summary>Grows whenever positions or texture coordinates change.</summary>
    internal int GeometryVersion { get; private set; }
    /// <summary>Grows whenever the triangles or the vertex count change.</summary>
    internal int TopologyVersion { get; private set; }
    internal ReadOnlySpan<Vector3> PositionSpan => _vertices;
    internal ReadOnlySpan<Vector2> UVSpan => _uv;
    /// <summary>The triangles of all sub-meshes in one array, made again after a change.</summary>
    internal ReadOnlySpan<int> AllTriangles => _allTriangles ??= _subMeshes.SelectMany(t => t).ToArray();

    void TrianglesChanged()
    {
        _allTriangles = null;
        TopologyVersion++;
    }

    public void RecalculateBounds() => Bounds = Bounds.Enclosing(_vertices);

    /// <summary>Area-weighted face normals summed per vertex, facing the side from which the triangles are clockwise.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var triangles in _subMeshes)
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n; normals[b] += n; normals[c] += n;
            }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.Zero;
        _normals = normals;
        _dirty = true;
    }

    internal (int First, int Count) SubMeshRange(int subMesh)
    {
        Refresh();
        return (_subMeshStarts[subMesh], _subMeshes[subMesh].Length);
    }

    /// <summary>The device copy, refreshed when something changed.</summary>
    internal DeviceMesh GetDeviceMesh()
    {
        ThrowIfDestroyed();
        var device = GraphicsDevice.Current;
        if (_device != null && _device != device) throw new InvalidOperationException($"mesh '{Name}' belongs to another thread's graphics device");
        if (!_deviceMesh.IsValid) { _device = device; _deviceMesh = device.CreateMesh(); _dirty = true; }
        if (_dirty || _uploadPending)
        {
            Refresh();
            device.UpdateMesh(_deviceMesh, _interleaved, _indices);
            _uploadPending = false;
        }
        return _deviceMesh;
    }

    void Refresh()
    {
        if (!_dirty) return;
        int n = _vertices.Length;
        if (_interleaved.Length != n) _interleaved = new Vertex[n];
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            _interleaved[i] = new Vertex
            {
                Position = _vertices[i],
                TexCoord = i < _uv.Length ? _uv[i] : default,
                Normal = i < _normals.Length ? _normals[i] : new Vector3(0, 0, -1),
                Color = i < _colors.Length ? _colors[i] : white,
            };
        }
        int total = _subMeshes.Sum(t => t.Length);
        if (_indices.Length != total) _indices = new ushort[total];
        _subMeshStarts = new int[_subMeshes.Count];
        int at = 0;
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            _subMeshStarts[s] = at;
            foreach (int i in _subMeshes[s])
            {
                if (i >= n) throw new InvalidOperationException($"mesh '{Name}': triangle index {i} refers to no vertex after the vertices shrank to {n}");
                _indices[at++] = (ushort)i;
            }
        }
        _dirty = false;
        _uploadPending = true;
    }

    /// <summary>Frees the device copy; destroy meshes on the GL thread.</summary>
    protected internal override void DestroyNow()
    {
        if (_deviceMesh.IsValid) _device!.DestroyMesh(_deviceMesh);
        _deviceMesh = default;
        base.DestroyNow();
    }

    /// <summary>Destroys the mesh now (for using blocks).</summary>
    public void Dispose() => DestroyImmediate(this);
}
