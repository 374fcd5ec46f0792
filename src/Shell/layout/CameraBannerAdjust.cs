using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Keeps the banner advert from covering the game: while the banner shows, the camera on this object draws its
/// picture into the screen's top share above the banner (its projection squeezed vertically and shifted up), easing
/// into and out of that state, and one black bar shared by all instances fills the strip below. Works on Android and
/// iOS, elsewhere only with <see cref="debug"/>. The shift is exact only for orthographic cameras (a perspective
/// projection's shift scales with depth); the games' cameras are orthographic. The projection is rewritten only on
/// frames in which the applied share changes.
/// </summary>
public class CameraBannerAdjust : Behaviour
{
    // Added to the banner's height on a device with a display notch.
    const float NotchPixels = 34;
    const float EaseRate = 3;

    [ThreadStatic] static RectTransform? _bottom;
    [ThreadStatic] static List<CameraBannerAdjust>? _instances;
    static List<CameraBannerAdjust> Listed => _instances ??= new();

    /// <summary>Work also when not running as Android or iOS.</summary>
    public bool debug;
    Camera? _camera;
    float _heightScale = 1;
    float _currHeightScale = 1;
    float _offsetY;

    public Camera? cam => _camera;
    /// <summary>The share of the screen height the picture is easing to.</summary>
    public float heightScale => _heightScale;
    /// <summary>The share applied now.</summary>
    public float currHeightScale => _currHeightScale;
    /// <summary>The share of the screen height given to the bar.</summary>
    public float offsetY => _offsetY;

    /// <summary>The shared bar, once a projection was applied.</summary>
    public static RectTransform? bottomBar => _bottom is { IsDestroyed: false } bar ? bar : null;

    protected override void OnStart()
    {
        if (!debug && !PlatformInfo.IsMobile) return;
        _camera = SceneObject.GetComponent<Camera>();
        Listed.Add(this);
    }

    /// <summary>Shows the bar and puts every listed camera back into its squeezed projection.</summary>
    public static void Enable()
    {
        if (bottomBar is { } bar) bar.SceneObject.SetActive(true);
        foreach (var adjust in Listed.ToArray())
        {
            if (adjust._camera is null) continue;
            adjust.Enabled = true;
            adjust.ApplyProjection();
        }
    }

    /// <summary>Switches every listed camera back to its default projection and hides the bar.</summary>
    public static void Disable()
    {
        foreach (var adjust in Listed.ToArray())
        {
            if (adjust._camera is null) continue;
            adjust.Enabled = false;
            adjust._camera.ResetProjectionMatrix();
        }
        bottomBar?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_camera is null || _camera.IsDestroyed) return;
        var hub = PluginManager.Instance;
        if (!hub.CheckAdIsShowed(AdType.AdTypeBannerAds)) _heightScale = 1;
        else if (_heightScale == 1)
        {
            float banner = hub.adsPlugin.GetBannerSize().Y + (hub.internalSDk.hasNotch() ? NotchPixels : 0);
            _heightScale = TargetShare(banner, Screen.Height);
        }
        if (_currHeightScale != _heightScale)
        {
            _currHeightScale += (_heightScale - _currHeightScale) * Math.Clamp(Time.Delta * EaseRate, 0, 1);
            ApplyProjection();
        }
    }

    /// <summary>The share of the screen height left above a banner of this many pixels.</summary>
    public static float TargetShare(float bannerPixels, float screenPixels) => 1 - bannerPixels / screenPixels;

    /// <summary>
    /// The camera's default projection with clip-space y scaled by the share s and moved up by 1 − s: the picture
    /// covers the band from 1 − 2s to 1, the top share of the screen.
    /// </summary>
    public static System.Numerics.Matrix4x4 Squeezed(System.Numerics.Matrix4x4 projection, float share)
    {
        // Row 1 of the column-vector matrix is the second column here: [1][1] is M22, [1][3] is M42.
        projection.M22 *= share;
        projection.M42 += 1 - share;
        return projection;
    }

    void ApplyProjection()
    {
        if (_camera is null) return;
        _camera.ResetProjectionMatrix();
        var projection = _camera.ProjectionMatrix;
        _offsetY = 1 - _currHeightScale;
        _camera.ProjectionMatrix = Squeezed(projection, _currHeightScale);
        var bar = bottomBar ?? CreateBar();
        bar.SizeDelta = new System.Numerics.Vector2(Screen.Width, _offsetY * Screen.Height);
    }

    static RectTransform CreateBar()
    {
        var root = new SceneObject("__BottomCanvas__");
        SceneObject.KeepAlive(root);
        root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        root.Transform.LocalScale = System.Numerics.Vector3.One;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 9999;
        // The raycaster makes the bar swallow touches.
        root.AddComponent<GraphicRaycaster>();
        var image = new SceneObject("__Img__");
        var rect = image.AddComponent<RectTransform>();
        rect.SetParent(root.Transform, false);
        rect.LocalPosition = System.Numerics.Vector3.Zero;
        rect.LocalScale = System.Numerics.Vector3.One;
        image.AddComponent<Image>().Color = Color.Black;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = new System.Numerics.Vector2(1, 0);
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        return _bottom = rect;
    }

    protected override void OnDestroy() => Listed.RemoveAll(a => a == this || a.IsDestroyed);
}
