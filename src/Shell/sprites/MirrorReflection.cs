using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Makes a flat mesh a planar mirror. Each time a camera is about to draw the mirror's renderer, the scene as
/// <see cref="copyCamera"/> sees it in the mirror is rendered into a texture by a hidden reflection camera (the
/// view reflected about the mirror plane, an oblique near plane cutting away what lies behind the mirror, face
/// culling inverted), and the mirror's materials get "_ReflectionTex" and "_ProjMatrix" to look it up. The plane
/// passes through the object's position with the object's up direction as normal. No reflections inside
/// reflections: one guard is shared by all mirrors. The texture and reflection cameras are made on the first pass
/// and destroyed when the component is disabled. Scripts set its fields; the pass itself runs only for the renderer.
/// </summary>
public class MirrorReflection : Behaviour, IRendererListener
{
    static readonly int ReflectionTex = ShaderPropertyIds.Get("_ReflectionTex");
    static readonly int ProjMatrix = ShaderPropertyIds.Get("_ProjMatrix");
    // Layer 4 carries the mirrors themselves; the reflection never shows it.
    const int MirrorLayer = 4;

    /// <summary>The camera whose view is mirrored; without it nothing happens.</summary>
    public Camera? copyCamera;
    /// <summary>Render the reflection without per-pixel lights (kept for scene data: the engine has no such lights).</summary>
    public bool m_DisablePixelLights = true;
    /// <summary>Side of the square reflection texture in pixels.</summary>
    public int m_TextureSize = 512;
    /// <summary>How far the mirror and clip planes are moved along the normal.</summary>
    public float m_ClipPlaneOffset = 0.07f;
    /// <summary>Layers the reflection shows (layer 4, the mirrors', never).</summary>
    public int m_ReflectLayers = -1;

    readonly Dictionary<Camera, Camera> _reflectionCameras = new();
    RenderTexture? _reflectionTexture;
    int _oldReflectionTextureSize;
    MeshRenderer? _renderer;
    [ThreadStatic] static bool _insideRendering;

    /// <summary>The reflection texture, once a pass made it.</summary>
    public RenderTexture? reflectionTexture => _reflectionTexture;
    /// <summary>The reflection camera made for <paramref name="camera"/>, if any.</summary>
    public Camera? ReflectionCameraFor(Camera camera) => _reflectionCameras.GetValueOrDefault(camera);

    protected override void OnStart() => _renderer = SceneObject.GetComponent<MeshRenderer>();

    public void OnWillRenderObject()
    {
        _renderer ??= SceneObject.GetComponent<MeshRenderer>();
        if (!IsActiveAndEnabled || _renderer is not { Enabled: true, SharedMaterial: not null } renderer || copyCamera is null || copyCamera.IsDestroyed) return;
        if (_insideRendering) return;
        _insideRendering = true;
        try { RenderReflection(renderer, copyCamera); }
        finally { _insideRendering = false; }
    }

    void RenderReflection(MeshRenderer renderer, Camera source)
    {
        var reflection = CreateMirrorObjects(source);
        var p = Transform.Position;
        var n = Transform.Up;
        CopyCameraModes(source, reflection);

        float w = -Vector3.Dot(n, p) - m_ClipPlaneOffset;
        var r = ReflectionMatrix(new Vector4(n, w));
        var oldPos = source.Transform.Position;
        var newPos = Vector3.Transform(oldPos, r);
        reflection.WorldToCameraMatrix = r * source.WorldToCameraMatrix;

        var clipPlane = CameraSpacePlane(reflection.WorldToCameraMatrix, p, n, m_ClipPlaneOffset);
        reflection.ProjectionMatrix = ObliqueProjection(source.ProjectionMatrix, clipPlane);
        reflection.CullingMask = m_ReflectLayers & ~(1 << MirrorLayer);
        reflection.TargetTexture = _reflectionTexture;

        bool inverted = GL.InvertCulling;
        GL.InvertCulling = true;
        try
        {
            reflection.Transform.Position = newPos;
            var euler = source.Transform.EulerAngles;
            reflection.Transform.EulerAngles = new Vector3(0, euler.Y, euler.Z);
            reflection.Render();
            reflection.Transform.Position = oldPos;
        }
        finally { GL.InvertCulling = inverted; }

        var projection = MirrorProjection(source, Transform);
        foreach (var material in renderer.SharedMaterials)
        {
            if (material is null || material.IsDestroyed) continue;
            if (material.HasProperty("_ReflectionTex")) material.SetTexture(ReflectionTex, _reflectionTexture);
            material.SetMatrix(ProjMatrix, projection);
        }
    }

    /// <summary>
    /// The reflection about the plane (n, w) (n · x + w = 0): the 3 × 3 block I − 2·n·nᵀ and the translation −2·w·n,
    /// as a matrix for row vectors (<c>Vector3.Transform</c>).
    /// </summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        return new Matrix4x4(
            1 - 2 * x * x, -2 * x * y, -2 * x * z, 0,
            -2 * y * x, 1 - 2 * y * y, -2 * y * z, 0,
            -2 * z * x, -2 * z * y, 1 - 2 * z * z, 0,
            -2 * w * x, -2 * w * y, -2 * w * z, 1);
    }

    /// <summary>The plane through <paramref name="point"/> + <paramref name="normal"/> · offset in the space of <paramref name="worldToCamera"/>.</summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 point, Vector3 normal, float offset)
    {
        var c = Vector3.Transform(point + normal * offset, worldToCamera);
        var m = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera));
        return new Vector4(m, -Vector3.Dot(c, m));
    }

    /// <summary>
    /// <paramref name="projection"/> with its near plane replaced by <paramref name="clipPlane"/> (camera space). In
    /// column-vector terms: Q = P⁻¹ · (sgn Cx, sgn Cy, 1, 1), K = C · 2 / (C · Q), row 2 of P = K − row 3; here the
    /// rows of that form are the columns.
    /// </summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out var inverse);
        var q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1, 1), inverse);
        var k = clipPlane * (2 / Vector4.Dot(clipPlane, q));
        projection.M13 = k.X - projection.M14;
        projection.M23 = k.Y - projection.M24;
        projection.M33 = k.Z - projection.M34;
        projection.M43 = k.W - projection.M44;
        return projection;
    }

    /// <summary>
    /// T · P · V · L · S: from the mirror's local frame without its scale, to the mirrored camera's screen in 0..1
    /// (T scales by 0.5 and moves by 0.5). Written for row vectors, so the factors come in the reverse order.
    /// </summary>
    public static Matrix4x4 MirrorProjection(Camera source, Transform mirror)
    {
        var scale = mirror.LossyScale;
        var s = Matrix4x4.CreateScale(1 / scale.X, 1 / scale.Y, 1 / scale.Z);
        var t = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        return s * mirror.LocalToWorld * source.WorldToCameraMatrix * source.ProjectionMatrix * t;
    }

    Camera CreateMirrorObjects(Camera source)
    {
        if (_reflectionTexture is null || _reflectionTexture.IsDestroyed || _oldReflectionTextureSize != m_TextureSize)
        {
            if (_reflectionTexture is not null) DestroyImmediate(_reflectionTexture);
            _reflectionTexture = new RenderTexture(m_TextureSize, m_TextureSize, 16, RenderTextureFormat.RGB565)
            {
                Name = "__MirrorReflection" + InstanceId,
            };
            _oldReflectionTextureSize = m_TextureSize;
        }
        if (_reflectionCameras.TryGetValue(source, out var existing) && !existing.IsDestroyed) return existing;
        var obj = new SceneObject("Mirror Refl Camera id" + InstanceId + " for " + source.InstanceId);
        obj.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<Skybox>();
        // Rendered by hand only.
        camera.Enabled = false;
        _reflectionCameras[source] = camera;
        return camera;
    }

    static void CopyCameraModes(Camera source, Camera destination)
    {
        destination.ClearFlags = source.ClearFlags;
        destination.BackgroundColor = source.BackgroundColor;
        if (source.ClearFlags == CameraClearFlags.Skybox && destination.GetComponent<Skybox>() is { } sky)
        {
            if (source.GetComponent<Skybox>() is { Material: { } material }) { sky.Enabled = true; sky.Material = material; }
            else sky.Enabled = false;
        }
        destination.FarClipPlane = source.FarClipPlane;
        destination.NearClipPlane = source.NearClipPlane;
        destination.Orthographic = source.Orthographic;
        destination.FieldOfView = source.FieldOfView;
        destination.Aspect = source.Aspect;
        destination.OrthographicSize = source.OrthographicSize;
    }

    protected override void OnDisable()
    {
        if (_reflectionTexture is not null) DestroyImmediate(_reflectionTexture);
        _reflectionTexture = null;
        _oldReflectionTextureSize = 0;
        foreach (var camera in _reflectionCameras.Values)
            if (!camera.IsDestroyed) DestroyImmediate(camera.SceneObject);
        _reflectionCameras.Clear();
    }
}
