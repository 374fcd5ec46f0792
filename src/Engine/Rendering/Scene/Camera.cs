using System.Numerics;

namespace Pinwheel.Rendering;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// Looks along its object's forward (+z) axis and draws the renderers of the layers in its culling mask,
/// into its target texture or the window. Screen points are pixels from the bottom left of the target,
/// with z the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    Matrix4x4? _projection, _worldToCamera;
    float? _aspect;

    public bool Orthographic { get; set; }
    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000;
    /// <summary>Cameras draw in order of increasing depth.</summary>
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0);
    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>The part of the target drawn into, as fractions of its size.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The camera being drawn now (inside render callbacks), or null.</summary>
    public static Camera? Current
    {
        get => _current;
        internal set => _current = value;
    }

    // Per thread, like the engine: engines on other threads render their own cameras at the same time.
    [ThreadStatic] static Camera? _current;

    /// <summary>The first enabled camera tagged "MainCamera" of the current engine, or null.</summary>
    public static Camera? Main => Engine.Current is { } e ? RenderWorld.Of(e).MainCamera : null;

    public static IReadOnlyList<Camera> AllCameras => Engine.Current is { } e ? RenderWorld.Of(e).Cameras : [];

    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height: of the pixel rectangle unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelRect.Height > 0 ? PixelRect.Width / PixelRect.Height : 1);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Camera space to clip space (GL convention, looking down -z); writing it overrides the settings until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    Matrix4x4 DefaultProjection()
    {
        if (!Orthographic) return Projection.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);
        float h = OrthographicSize, w = h * Aspect;
        return Projection.Orthographic(-w, w, -h, h, NearClipPlane, FarClipPlane);
    }

    /// <summary>World to camera space (camera space looks down -z); writing it overrides the transform until reset.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? DefaultWorldToCamera();
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var m) ? m : Matrix4x4.Identity;

    Matrix4x4 DefaultWorldToCamera() =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
        * Matrix4x4.CreateScale(1, 1, -1);

    Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    // ---- conversions

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var camera = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(camera, 1), ProjectionMatrix);
        float w = clip.W == 0 ? 1e-7f : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, -camera.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var clip = Vector4.Transform(new Vector4(0, 0, -viewport.Z, 1), ProjectionMatrix);
        float ndcZ = clip.W == 0 ? 0 : clip.Z / clip.W;
        return Unproject(new Vector3(viewport.X * 2 - 1, viewport.Y * 2 - 1, ndcZ));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1;
        var near = Unproject(new Vector3(x, y, -1));
        var far = Unproject(new Vector3(x, y, 1));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    Vector3 Unproject(Vector3 ndc)
    {
        if (!Matrix4x4.Invert(ViewProjection, out var inverse)) return Transform.Position;
        var p = Vector4.Transform(new Vector4(ndc, 1), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    // ---- rendering

    /// <summary>Draws this camera now, enabled or not (as the frame's render pass does for enabled ones).</summary>
    public void Render() => _ = CameraRenderer.Render(this, RenderWorld.Of(SceneObject.Engine));

    internal Frustum Frustum => Frustum.From(ViewProjection);

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Engine).Add(this);
    protected override void OnDisable() => RenderWorld.Of(SceneObject.Engine).Remove(this);
}

/// <summary>Gives a camera's object the material that <see cref="CameraClearFlags.Skybox"/> draws behind everything.</summary>
public sealed class Skybox : Behaviour
{
    public Material? Material { get; set; }
}

/// <summary>The six planes of a view volume, for culling boxes.</summary>
readonly struct Frustum
{
    readonly Vector4 _l, _r, _b, _t, _n, _f;

    Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f) { _l = l; _r = r; _b = b; _t = t; _n = n; _f = f; }

    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public bool Intersects(in Bounds b) =>
        Inside(_l, b) && Inside(_r, b) && Inside(_b, b) && Inside(_t, b) && Inside(_n, b) && Inside(_f, b);

    static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        return Vector3.Dot(n, b.Center) + p.W + Vector3.Dot(Vector3.Abs(n), b.Extents) >= 0;
    }
}
