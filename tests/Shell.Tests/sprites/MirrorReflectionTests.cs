/*
 * Tests the matrices behind a planar mirror by sending known points through them. The first two
 * tests need no scene: they check the reflection about a plane raised by 0.07, then the projection
 * whose near plane is tilted onto it. The last one needs a camera and a mirror object, and
 * compares the lookup matrix with the camera's own viewport result.
 */
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell.Tests.Sprites;

public class MirrorReflectionTests
{
    /// <summary>
    /// A height y becomes 2 * 0.07 - y: 5 gives -4.86 and -2 gives 2.14, while a point on the plane
    /// stays put.
    /// </summary>
    [Theory]
    // camera position → mirrored, about the plane y = 0.07 of a flat mirror at height 0 (up = +y)
    [InlineData(0, 5, -10, 0, -4.86f, -10)]
    [InlineData(3, 0.07f, 2, 3, 0.07f, 2)]
    [InlineData(-1, -2, 0, -1, 2.14f, 0)]
    public void The_reflection_matrix_mirrors_about_the_offset_plane(float x, float y, float z, float ex, float ey, float ez)
    {
        // The plane is stored as normal and distance, with normal · p + w = 0 for points on it; w
        // = -0.07 therefore means y = 0.07.
        var plane = new Vector4(0, 1, 0, -Vector3.Dot(Vector3.UnitY, Vector3.Zero) - 0.07f);
        var mirrored = Vector3.Transform(new Vector3(x, y, z), MirrorReflection.ReflectionMatrix(plane));
        Assert.Equal(ex, mirrored.X, 4);
        Assert.Equal(ey, mirrored.Y, 4);
        Assert.Equal(ez, mirrored.Z, 4);
    }

    [Fact]
    public void The_oblique_projection_puts_its_near_plane_on_the_mirror_plane()
    {
        var source = Matrix4x4.CreateLookAt(new Vector3(0, 5, -10), Vector3.Zero, Vector3.UnitY);
        var reflect = MirrorReflection.ReflectionMatrix(new Vector4(0, 1, 0, -0.07f));
        // Vectors are rows here, so the left factor applies first: a world point is mirrored and
        // then taken into camera space.
        var view = reflect * source;
        var projection = Projection.Perspective(60, 1.5f, 0.3f, 1000);
        // The plane has to be in the space of the same mirrored view that transforms the points
        // below.
        var clipPlane = MirrorReflection.CameraSpacePlane(view, Vector3.Zero, Vector3.UnitY, 0.07f);
        var oblique = MirrorReflection.ObliqueProjection(projection, clipPlane);

        foreach (var onPlane in new[] { new Vector3(0, 0.07f, 0), new Vector3(2, 0.07f, 3), new Vector3(-4, 0.07f, 8) })
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(onPlane, view), 1), oblique);
            // Depth runs from -1 to 1, so -1 is the near plane; points far apart on the mirror
            // must all land there.
            Assert.Equal(-1, clip.Z / clip.W, 3);
        }
        // Above the plane is in front (inside the depth range), below it is cut away.
        var above = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(0, 1, 0), view), 1), oblique);
        var below = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(0, -1, 0), view), 1), oblique);
        Assert.InRange(above.Z / above.W, -1, 1);
        Assert.True(below.Z / below.W < -1, $"below: {below.Z / below.W}");
    }

    [Fact]
    public void The_lookup_matrix_maps_the_mirror_centre_to_where_the_camera_sees_it_in_0_to_1()
    {
        GraphicsDevice.Install(new HeadlessGraphicsDevice(640, 480));
        using var host = new HeadlessHost();
        try
        {
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            var mirror = new SceneObject("mirror");
            mirror.Transform.Position = new Vector3(1, 0.5f, 0);
            mirror.Transform.LocalScale = new Vector3(4, 1, 4);
            var lookup = MirrorReflection.MirrorProjection(camera, mirror.Transform);
            var at = Vector4.Transform(new Vector4(0, 0, 0, 1), lookup);
            // The camera's own projection of the mirror's centre is the reference, which the
            // matrix must match after the divide by W.
            var screen = camera.WorldToViewportPoint(new Vector3(1, 0.5f, 0));
            Assert.Equal(screen.X, at.X / at.W, 4);
            Assert.Equal(screen.Y, at.Y / at.W, 4);
            // The scale is taken out: one local unit is one world unit.
            var edge = Vector4.Transform(new Vector4(1, 0, 0, 1), lookup);
            // Local x = 1 must land at world x = 1 + 1 = 2; with the scale of 4 left in, it would
            // be 5.
            Assert.Equal(camera.WorldToViewportPoint(new Vector3(2, 0.5f, 0)).X, edge.X / edge.W, 4);
        }
        finally { GraphicsDevice.Install(null); }
    }
}
