/*
 * Pins down the camera's conversions between world, screen and viewport space, its two overridable
 * matrices, and the lookup of the main camera. MakeCamera builds the tagged camera, and each test
 * opens a headless host first, whose screen size the expected pixel numbers rest on. Screen points
 * carry the distance from the camera in z, and both screen and viewport y grow upwards. An
 * assigned matrix stays in force until its reset method is called, after which it is again
 * computed from the camera's properties.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Tests.Rendering;

public class CameraTests
{
    // The headless screen is 1280x720.
    static Camera MakeCamera(bool orthographic, Vector3 position)
    {
        var camera = new SceneObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Orthographic = orthographic;
        // Half the visible height in world units: 720 pixels over 7.2 units gives 100 pixels a
        // unit.
        camera.OrthographicSize = 3.6f;
        return camera;
    }

    [Fact]
    public void An_orthographic_camera_of_half_height_3_6_maps_100_screen_pixels_to_a_world_unit()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(true, new Vector3(1, 2, -10));
        Near.Equal(new Vector3(1, 2, 0), camera.ScreenToWorldPoint(new Vector3(640, 360, 10)), 1e-3f);
        // 790 is 150 pixels right of the centre and 260 is 100 below it, so the point lies at (1 +
        // 1.5, 2 - 1). Depth 10 from z = -10 lands on z = 0.
        Near.Equal(new Vector3(2.5f, 1, 0), camera.ScreenToWorldPoint(new Vector3(790, 260, 10)), 1e-3f);
        Near.Equal(new Vector3(790, 260, 10), camera.WorldToScreenPoint(new Vector3(2.5f, 1, 0)), 1e-3f);
        var ray = camera.ScreenPointToRay(new Vector3(0, 0, 0));
        Near.Equal(new Vector3(0, 0, 1), ray.Direction, 1e-3f);
        // The ray starts at the bottom left corner, half the view (6.4 by 3.6) from the centre,
        // and on the near plane 0.3 ahead of the camera.
        Near.Equal(new Vector3(1 - 6.4f, 2 - 3.6f, -10 + 0.3f), ray.Origin, 1e-3f);
    }

    [Fact]
    public void A_perspective_camera_places_screen_points_at_their_distance_and_back()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(false, new Vector3(0, 0, -10));
        // The turn separates the camera's forward from the world z axis, so a mix-up of the two
        // would show.
        camera.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var world = camera.ScreenToWorldPoint(new Vector3(100, 600, 7));
        Near.Equal(new Vector3(100, 600, 7), camera.WorldToScreenPoint(world), 1e-3f);
        // The third screen coordinate is depth along the forward axis, not the straight-line
        // distance to an off-centre point.
        Assert.Equal(7, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 3);
        var centre = camera.ScreenPointToRay(new Vector3(640, 360, 0));
        Near.Equal(camera.Transform.Forward, centre.Direction, 1e-3f);
        Near.Equal(new Vector3(0.5f, 0.5f, 5), camera.WorldToViewportPoint(camera.Transform.Position + camera.Transform.Forward * 5), 1e-3f);
    }

    [Fact]
    public void A_written_projection_stays_until_reset_and_can_squeeze_the_picture_upwards()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(true, new Vector3(0, 0, -10));
        // Matrix4x4 is a struct, so this is a copy; the edits take effect when it is assigned
        // back.
        var p = camera.ProjectionMatrix;
        // Keep the picture in the top 80 % of the screen: vertical scale 0.8, shifted up by 0.2.
        p.M22 *= 0.8f;
        p.M42 += 0.2f;
        camera.ProjectionMatrix = p;
        // Has no effect while the written projection is in force; it shows up after the reset.
        camera.OrthographicSize = 10;
        // The bottom edge goes from -1 to -1 × 0.8 + 0.2 = -0.6 in clip space, which is (-0.6 + 1)
        // / 2 = 0.2 of the viewport. The top edge stays at 1.
        Assert.Equal(0.2f, camera.WorldToViewportPoint(new Vector3(0, -3.6f, 0)).Y, 3);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0, 3.6f, 0)).Y, 3);
        camera.ResetProjectionMatrix();
        Assert.Equal(0.5f - 3.6f / 20, camera.WorldToViewportPoint(new Vector3(0, -3.6f, 0)).Y, 3);
    }

    [Fact]
    public void The_world_to_camera_matrix_looks_down_minus_z_and_can_be_overridden()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(false, new Vector3(0, 5, -10));
        // The point is 10 units ahead of the camera, and ahead is negative z in camera space,
        // although the camera faces positive z in the world.
        Near.Equal(new Vector3(0, 0, -10), Vector3.Transform(new Vector3(0, 5, 0), camera.WorldToCameraMatrix), 1e-3f);
        // A mirror about y = 0 flips what the camera sees.
        var reflect = Matrix4x4.CreateScale(1, -1, 1);
        // Vectors multiply from the left, so the mirror acts first, in world space: y = 5 becomes
        // -5, then 10 below the camera. The other order would flip camera space and leave y at 0.
        camera.WorldToCameraMatrix = reflect * camera.WorldToCameraMatrix;
        Near.Equal(new Vector3(0, -10, -10), Vector3.Transform(new Vector3(0, 5, 0), camera.WorldToCameraMatrix), 1e-3f);
        camera.ResetWorldToCameraMatrix();
        Near.Equal(new Vector3(0, 0, -10), Vector3.Transform(new Vector3(0, 5, 0), camera.WorldToCameraMatrix), 1e-3f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_so_and_its_absence_is_logged_once_a_stretch()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // Queries the log anew at each call, so later calls include later warnings.
        IEnumerable<string> Warnings() => log.Entries.Where(e => e.Level == LogLevel.Warning && e.Category == "RENDER").Select(e => e.Text);
        Assert.Null(Camera.Main);
        Assert.Null(Camera.Main);
        Assert.Equal(["Camera.Main is nil: no enabled camera is tagged \"MainCamera\" (there is no enabled camera)"], Warnings());
        var other = new SceneObject("other").AddComponent<Camera>();
        var main = MakeCamera(true, Vector3.Zero);
        // A successful lookup ends the first stretch of absence, which is why the misses below log
        // a second warning, again just one for two calls.
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Null(Camera.Main);
        // The disabled camera drops out of this list too.
        Assert.Equal([other], Camera.AllCameras);
        Assert.Equal(2, Warnings().Count());
        Assert.EndsWith("(enabled: \"other\"); set the main one's SceneObject.Tag to \"MainCamera\"", Warnings().Last());
    }
}
