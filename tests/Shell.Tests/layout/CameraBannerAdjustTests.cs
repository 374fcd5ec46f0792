/*
 * These tests check how CameraBannerAdjust makes room for a banner at the bottom of the screen,
 * first through its pure calculations and then in a running scene. Scene builds a portrait screen
 * with a camera and the component, and the tests then step the host and compare the projection
 * matrix and the bar. The component's bar and its Enable and Disable switches are static, as is
 * the current graphics device, so tests touching them must not run side by side. Whoever calls
 * Scene has to dispose the rig it returns.
 */
using System.Numerics;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.Tests.Shell;

namespace Pinwheel.Shell.Tests.Layout;

/// <summary>The banner-aware camera against the SDK stand-in: the banner is asked for and shown as on a device.</summary>
[Collection(ProcessStateCollection.Name)]
public class CameraBannerAdjustTests
{
    [Theory]
    [InlineData(150, 1920, false, 0.921875f)]   // 1 − 150/1920
    [InlineData(150, 1920, true, 0.904167f)]    // with a notch: 1 − 184/1920
    [InlineData(50, 1080, false, 0.953704f)]
    public void The_share_left_above_the_banner(float banner, float screen, bool notch, float expected) =>
        Assert.Equal(expected, CameraBannerAdjust.TargetShare(banner + (notch ? 34 : 0), screen), 5);

    /// <summary>
    /// The squeeze maps clip y to share · y + (1 − share). With 0.75 the top gives 0.75 + 0.25 = 1
    /// and the bottom −0.75 + 0.25 = −0.5.
    /// </summary>
    [Fact]
    public void The_squeezed_projection_puts_the_picture_into_the_top_share_of_clip_space()
    {
        var projection = Matrix4x4.CreateOrthographicOffCenter(-8, 8, -5, 5, 0.3f, 1000);
        var squeezed = CameraBannerAdjust.Squeezed(projection, 0.75f);
        // An orthographic projection leaves w at 1, so Y can be read without dividing by it.
        float Clip(float y) => Vector4.Transform(new Vector4(0, y, -10, 1), squeezed).Y;
        Assert.Equal(1, Clip(5), 5);       // the top stays at the top
        Assert.Equal(-0.5f, Clip(-5), 5);  // the bottom is at 1 − 2 · 0.75
    }

    static (ShellRig Rig, Camera Camera, CameraBannerAdjust Adjust) Scene(PlatformKind platform, bool debug = false)
    {
        var rig = new ShellRig(platform, new DesktopSdkSettings { BannerHeight = 150 });
        ((HeadlessGraphicsDevice)GraphicsDevice.Current).BackBufferWidth = 1080;
        ((HeadlessGraphicsDevice)GraphicsDevice.Current).BackBufferHeight = 1920;
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        var adjust = obj.AddComponent<CameraBannerAdjust>();
        adjust.debug = debug;
        // The first step comes after the screen size and debug are set, so the component's first
        // frame already sees both.
        rig.Host.Step();
        return (rig, camera, adjust);
    }

    [Fact]
    public void While_the_banner_shows_the_camera_eases_into_the_squeezed_projection_and_the_bar_grows_then_both_ease_back()
    {
        var (rig, camera, adjust) = Scene(PlatformKind.Android);
        using var _ = rig;
        float plain = camera.ProjectionMatrix.M22;
        Assert.Same(camera, adjust.cam);

        Assert.True(rig.Hub.adsPlugin.ShowAd(AdType.AdTypeBannerAds));
        // The banner does not show in the same call that asks for it, so the test waits for it,
        // for at most 120 frames.
        rig.Host.RunUntil(() => rig.Hub.CheckAdIsShowed(AdType.AdTypeBannerAds), 120);
        rig.Host.RunFrames(1);
        Assert.Equal(1 - 150f / 1920, adjust.heightScale, 5);
        float early = adjust.currHeightScale;
        // The upper bound just under 1 proves that the easing has begun; the lower one that it
        // does not overshoot the target.
        Assert.InRange(early, adjust.heightScale, 0.9999f);
        rig.Host.RunFrames(180);
        Assert.Equal(adjust.heightScale, adjust.currHeightScale, 3);
        Assert.Equal(plain * adjust.currHeightScale, camera.ProjectionMatrix.M22, 5);
        // Scaling alone would shrink the picture around the middle; this shift of 1 − scale keeps
        // its top edge in place.
        Assert.Equal(1 - adjust.currHeightScale, camera.ProjectionMatrix.M42, 5);
        var bar = CameraBannerAdjust.bottomBar!;
        Assert.Equal(("__Img__", "__BottomCanvas__"), (bar.Name, bar.Parent!.Name));
        // The bar fills what the camera gave up: (1 − 0.921875) · 1920 = 150.
        Assert.Equal(150, bar.SizeDelta.Y, 0);
        Assert.Equal(new Vector2(0.5f, 0), bar.Pivot);

        rig.Hub.adsPlugin.RemoveAd(AdType.AdTypeBannerAds);
        rig.Host.RunUntil(() => !rig.Hub.CheckAdIsShowed(AdType.AdTypeBannerAds), 120);
        rig.Host.RunFrames(240);
        Assert.Equal(1, adjust.heightScale);
        Assert.Equal(1, adjust.currHeightScale, 3);
        Assert.InRange(bar.SizeDelta.Y, 0, 1);

        CameraBannerAdjust.Disable();
        Assert.False(adjust.Enabled);
        Assert.False(bar.SceneObject.ActiveSelf);
        // No frame has run since Disable, so the camera's own projection must be back as soon as
        // the call returns.
        Assert.Equal(plain, camera.ProjectionMatrix.M22, 5);
        CameraBannerAdjust.Enable();
        Assert.True(adjust.Enabled && bar.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void On_the_desktop_the_camera_is_left_alone_unless_debugging(bool debug, bool adjusts)
    {
        var (rig, camera, adjust) = Scene(PlatformKind.Desktop, debug);
        using var _ = rig;
        // The component takes hold of a camera only where it will adjust one, so cam shows whether
        // it is active.
        Assert.Equal(adjusts, adjust.cam is not null);
        // No banner shows on the desktop: the projection stays the camera's own.
        var own = camera.ProjectionMatrix;
        rig.Host.RunFrames(10);
        Assert.Equal(own, camera.ProjectionMatrix);
    }
}
