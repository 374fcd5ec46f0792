using System.Collections;
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// A soft, pressable picture: builds a flat grid mesh centred on its object (100 pixels to the unit) over a few
/// frames, with a renderer, a mesh collider and a <see cref="MeshDeformer"/>; while pressed, pushes the grid away
/// from the point under the pointer.
/// </summary>
public class MeshPoints : Behaviour
{
    Vector3[]? _vertices;
    /// <summary>Grid cells across and up; even.</summary>
    public int xSize = 20, ySize = 20;
    /// <summary>Grid size in pixels.</summary>
    public int width = 1024, height = 1024;
    Mesh? _mesh;
    // A scene field: its name is the one scene data gives it.
#pragma warning disable IDE1006
    public Material? _Material;
#pragma warning restore IDE1006
    /// <summary>Build the grid as soon as the component is created.</summary>
    public bool isAutoInit;
    public float force = 10;
    /// <summary>How far off the surface, along its normal, the press pushes from.</summary>
    public float forceOffset = 0.1f;
    MeshDeformer? _meshDeformer;
    bool _isinit;
    bool _isPress;

    public float pressForce { get => force; set => force = value; }
    public float pressForceOffset { get => forceOffset; set => forceOffset = value; }
    public Mesh? getMesh => _mesh;
    public bool getIsInit => _isinit;
    public bool isPressed { get => _isPress; set => _isPress = value; }
    public Vector3[]? vertices => _vertices;
    public MeshDeformer? deformer => _meshDeformer;

    public float setMeshSpringForce { set => Deformer._springForce = value; }
    public float setMeshPressSize { set => Deformer._pressSize = value; }
    public float setMeshDamping { set => Deformer._damping = value; }

    MeshDeformer Deformer => _meshDeformer ?? throw new InvalidOperationException("the grid has no deformer yet: it comes with the grid's last frame of building");

    protected override void OnCreate()
    {
        if (isAutoInit) StartTask(Generate());
    }

    /// <summary>Builds the grid; once only.</summary>
    public void CreateMesh()
    {
        if (_isinit)
        {
            Log.Error("mesh is already init");
            return;
        }
        StartTask(Generate());
    }

    IEnumerator Generate()
    {
        if (_isinit) yield break;
        _isinit = true;
        yield return Wait.EndOfFrame;
        _mesh = new Mesh { Name = "Grid" };
        int columns = xSize + 1, rows = ySize + 1;
        _vertices = new Vector3[columns * rows];
        var uv = new Vector2[_vertices.Length];
        float stepX = width / 100f / xSize, stepY = height / 100f / ySize;
        for (int row = 0, i = 0; row < rows; row++)
            for (int column = 0; column < columns; column++, i++)
            {
                _vertices[i] = new Vector3(stepX * (column - xSize / 2), stepY * (row - ySize / 2), 0);
                uv[i] = new Vector2(column / (float)xSize, row / (float)ySize);
            }
        var triangles = new int[xSize * ySize * 6];
        for (int r = 0, t = 0; r < ySize; r++)
            for (int c = 0; c < xSize; c++, t += 6)
            {
                int i = r * columns + c;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (i, i + columns, i + 1);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (i + 1, i + columns, i + columns + 1);
            }
        _mesh.Vertices = _vertices;
        _mesh.UV = uv;
        _mesh.Triangles = triangles;
        _mesh.RecalculateBounds();
        _mesh.RecalculateNormals();
        SceneObject.AddComponent<MeshFilter>().SharedMesh = _mesh;
        yield return Wait.EndOfFrame;
        SceneObject.AddComponent<MeshRenderer>().SharedMaterial = _Material;
        yield return Wait.EndOfFrame;
        SceneObject.AddComponent<MeshCollider>().SharedMesh = _mesh;
        yield return Wait.EndOfFrame;
        _meshDeformer = SceneObject.AddComponent<MeshDeformer>();
    }

    protected override void OnUpdate()
    {
        if (_isPress) HandleInput();
    }

    /// <summary>Pushes the grid at the point under the pointer, once the deformer is there.</summary>
    public void HandleInput()
    {
        if (!_isinit || Camera.Main is not { } camera) return;
        var pointer = Pinwheel.Input.Input.PointerPosition;
        if (Physics3D.Of(SceneObject.Engine).Raycast(camera.ScreenPointToRay(new Vector3(pointer, 0))) is { } hit && _meshDeformer != null)
            _meshDeformer.AddDeformingForce(hit.Point + hit.Normal * forceOffset, force);
    }
}

/// <summary>Springs the vertices of its object's mesh back to their rest places after presses push them.</summary>
public class MeshDeformer : Behaviour
{
#pragma warning disable IDE1006
    public float _springForce = 20;
    /// <summary>Damping per second.</summary>
    public float _damping = 5;
    /// <summary>Reach of a press, relative to the grid spacing.</summary>
    public float _pressSize = 0.6f;
#pragma warning restore IDE1006
    public Mesh? deformingMesh;
    public Vector3[]? originalVertices;
    public Vector3[]? displacedVertices;
    public Vector3[]? vertexVelocities;
    /// <summary>The object's local x scale, read every frame.</summary>
    public float uniformScale = 1;
    float _twoPointSqrDistance;

    public float springForce { set => _springForce = value; }
    public float damping { set => _damping = value; }
    public float pressSize { set => _pressSize = value; }

    protected override void OnStart()
    {
        deformingMesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (deformingMesh == null) return;
        originalVertices = deformingMesh.Vertices;
        displacedVertices = (Vector3[])originalVertices.Clone();
        vertexVelocities = new Vector3[originalVertices.Length];
        _twoPointSqrDistance = originalVertices.Length > 1 ? Vector3.DistanceSquared(originalVertices[0], originalVertices[1]) : 0;
    }

    /// <summary>Pushes every vertex within reach away from a world point.</summary>
    public void AddDeformingForce(Vector3 point, float force)
    {
        if (displacedVertices == null || vertexVelocities == null || _twoPointSqrDistance <= 0) return;
        point = Transform.InverseTransformPoint(point);
        float dt = SceneObject.Engine.Time.Delta;
        for (int i = 0; i < displacedVertices.Length; i++)
        {
            var d = displacedVertices[i] - point;
            float q = d.LengthSquared();
            float f = q > 2 * _pressSize * _twoPointSqrDistance ? 0 : force;
            var e = d * (q / (_twoPointSqrDistance * _pressSize) * uniformScale);
            if (e.LengthSquared() > 0) vertexVelocities[i] += Vector3.Normalize(e) * dt * f / (e.LengthSquared() + 1);
        }
    }

    protected override void OnAfterUpdate()
    {
        if (deformingMesh == null || originalVertices == null || displacedVertices == null || vertexVelocities == null) return;
        uniformScale = Transform.LocalScale.X;
        float dt = SceneObject.Engine.Time.Delta;
        for (int i = 0; i < displacedVertices.Length; i++)
        {
            var s = (displacedVertices[i] - originalVertices[i]) * uniformScale;
            var velocity = (vertexVelocities[i] - s * _springForce * dt / 2) * (1 - _damping * dt);
            vertexVelocities[i] = velocity;
            displacedVertices[i] += velocity * dt / uniformScale;
        }
        deformingMesh.SetVertices(displacedVertices);
        deformingMesh.RecalculateNormals();
    }
}
